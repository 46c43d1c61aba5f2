/*
 * Checks how AniMgr moves table objects through its queue, in a scene whose frames the test steps
 * itself. Each test makes named objects under the manager's own object, queues moves for them,
 * then runs single frames or a span of milliseconds and reads positions. Actions of one object
 * wait for each other, while those of different objects share the same frames. The constructor
 * gives each test a new scene and manager.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Table;

public sealed class AniMgrTests
{
    private readonly SceneHarness ui = new();
    private readonly AniMgr ani;

    public AniMgrTests()
    {
        ani = new GameObject("Table", ui.Root).AddComponent<AniMgr>();
        ui.Frame();
    }

    private GameObject Thing(string name, float x = 0) =>
        new GameObject(name, ani.GameObject) { Transform = { Position = new Vector3(x, 0, 0) } };

    [Fact]
    public void Two_moves_of_one_object_run_one_after_another_and_a_delayed_second_starts_from_the_first_target()
    {
        var card = Thing("SA");
        ani.MoveOverSeconds(card, new Vector3(100, 0, 0), 0.25f);
        ani.MoveOverSecondsAfterSeconds(card, new Vector3(100, 200, 0), 0.5f, 0.01f);

        // At 270 ms the first move of 250 ms is done and the second has barely begun. At 520 ms
        // the second is about half through its 500 ms, so y is near 100 of 200; by 920 ms it has
        // ended and left the queue.
        ui.RunFor(270);
        Assert.Equal(100, card.Transform.Position.X);
        Assert.InRange(card.Transform.Position.Y, 0, 20);
        ui.RunFor(250);
        Assert.Equal(100, card.Transform.Position.X);
        Assert.InRange(card.Transform.Position.Y, 60, 140);
        ui.RunFor(400);
        Assert.Equal(new Vector3(100, 200, 0), card.Transform.Position);
        Assert.False(ani.isAniPending());
    }

    [Fact]
    public void A_second_move_without_delay_keeps_its_clock_from_the_request_and_jumps_to_its_target()
    {
        var card = Thing("SA");
        ani.MoveOverSeconds(card, new Vector3(100, 0, 0), 0.25f);
        ani.MoveOverSeconds(card, new Vector3(100, 200, 0), 0.25f);

        // Twenty frames outlast the first move, which takes about 16. The second move's 0.25 s
        // runs out during that wait, so its first step lands on y 200.
        var ys = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            ui.Frame();
            ys.Add(card.Transform.Position.Y);
        }
        // It never stands between the two targets: it waited its whole duration behind the first move.
        Assert.All(ys, y => Assert.True(y is 0 or 200, $"y {y}"));
        Assert.Equal(new Vector3(100, 200, 0), card.Transform.Position);
    }

    [Fact]
    public void Moves_of_different_objects_run_at_the_same_time()
    {
        var a = Thing("SA");
        var b = Thing("HA");
        ani.MoveOverSeconds(a, new Vector3(100, 0, 0), 0.5f);
        ani.MoveOverSeconds(b, new Vector3(-100, 0, 0), 0.5f);

        ui.RunFor(250);
        Assert.InRange(a.Transform.Position.X, 30, 70);
        Assert.InRange(b.Transform.Position.X, -70, -30);
    }

    [Fact]
    public void A_move_reaches_its_target_exactly_and_never_passes_it()
    {
        var card = Thing("SA");
        ani.MoveOverSeconds(card, new Vector3(300, 0, 0), 0.25f);

        var frames = 0;
        // The limit of 100 frames ends the loop if the queue does not empty; a move of 0.25 s
        // needs about 16.
        while (ani.isAniPending() && frames < 100)
        {
            ui.Frame();
            frames++;
            Assert.InRange(card.Transform.Position.X, 0, 300);
        }
        Assert.InRange(frames, 15, 17);
        Assert.Equal(300, card.Transform.Position.X);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_queue_and_holds_the_later_actions_back_for_one_frame()
    {
        var gone = Thing("SA");
        var other = Thing("HA");
        ani.MoveOverSeconds(gone, new Vector3(100, 0, 0), 1f);
        ani.MoveOverSeconds(other, new Vector3(100, 0, 0), 1f);
        ui.Frame();
        var before = other.Transform.Position.X;
        ui.Scene.DestroyImmediate(gone);

        // The first frame after the destruction only drops the dead entry, so the live object
        // stands still; the next frame moves it again.
        ui.Frame();
        Assert.Equal(before, other.Transform.Position.X);
        Assert.Single(ani.aniList);
        ui.Frame();
        Assert.True(other.Transform.Position.X > before);
    }

    [Fact]
    public void Zero_duration_snaps_and_removing_by_name_drops_every_action_of_that_name()
    {
        var card = Thing("SA");
        var copy = Thing("SA");
        var other = Thing("HA");
        ani.MoveOverSeconds(card, new Vector3(10, 0, 0), 0);
        ui.Frame();
        Assert.Equal(10, card.Transform.Position.X);

        ani.MoveOverSeconds(card, new Vector3(50, 0, 0), 1);
        ani.MoveOverSeconds(copy, new Vector3(50, 0, 0), 1);
        ani.MoveOverSeconds(other, new Vector3(50, 0, 0), 1);
        // Removal goes by the object's name, so passing card also drops the action of copy, since
        // both are called SA.
        ani.removeAnimationForObj(card);
        Assert.Equal([other], ani.aniList.Select(a => a.obj));
    }
}
