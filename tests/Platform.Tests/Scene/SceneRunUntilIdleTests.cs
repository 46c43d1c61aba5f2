/*
 * Checks that SceneTree.RunUntilIdle moves a virtual clock from timer to timer, carries out
 * destroys asked for on the way and respects a time limit. The nested Waiter sleeps for 2700 from
 * its Start, records when it woke and then destroys itself.
 */
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Tests.Scene;

public class SceneRunUntilIdleTests
{
    private sealed class Waiter : Component
    {
        public List<double> Woke { get; } = new();

        protected internal override void Start() => Host.Observe(WaitAsync());

        private async Task WaitAsync()
        {
            await Host.Delay(2700);
            Woke.Add(Host.Clock.CurrentTime);
            GameObject.Scene!.Destroy(this);
        }
    }

    [Fact]
    public void Scene_jumps_to_each_due_timer_and_carries_out_destroys()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        var obj = new GameObject("Table", scene.Root);
        var waiter = obj.AddComponent<Waiter>();

        Assert.True(scene.RunUntilIdle());

        Assert.Equal(new[] { 2700d }, waiter.Woke);
        Assert.True(waiter.IsDestroyed);
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void Scene_stops_before_a_timer_beyond_the_limit()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        var waiter = new GameObject("Table", scene.Root).AddComponent<Waiter>();

        // The limit is one short of the 2700 timer. The run returns false because work is left,
        // and the clock stays at 0 rather than moving up to the limit.
        Assert.False(scene.RunUntilIdle(untilTime: 2699));

        Assert.Empty(waiter.Woke);
        Assert.Equal(0, scene.Host.Clock.CurrentTime);
    }
}
