/*
 * Tests the spatial side of the scene: which face of a card is drawn, what a ray hits, where a
 * touch lands on the table and how transforms combine through parents. Card and Table build the
 * common set-up, a two-sided card with a collider and a camera at z -200. The tests then read
 * DrawList, Raycast, Input or the transforms.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.Scene;

public class WorldTests
{
    private static GameObject Card(GameObject parent, string name, Vector3 position, int layer = 10)
    {
        var card = new GameObject(name, parent) { Layer = layer };
        card.Transform.Position = position;
        // Scale times collider size makes a card 78 * 2 = 156 wide and 72 * 3 = 216 high. The zero
        // z scale flattens it, so the whole card lies at one depth.
        card.Transform.LocalScale = new Vector3(78, 72, 0);
        card.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 1) });
        var front = new GameObject("Front", card);
        // The half turn sets the front back to back with the other sprite, so an unrotated card
        // shows its back.
        front.Transform.SetLocalEulerAngles(0, 180, 0);
        front.AddComponent(new SpriteRenderer { Sprite = new Sprite("cards/heart_a", 2, 3) });
        new GameObject("Back", card).AddComponent(new SpriteRenderer { Sprite = new Sprite("cards/back", 2, 3) });
        return card;
    }

    private static SceneHarness Table(float width = 1792, float height = 828)
    {
        var h = new SceneHarness(width, height);
        var camera = new GameObject("Main Camera", h.Root);
        // 896 and 414 are half of the default 1792 by 828. The camera stays there when another
        // screen size is passed.
        camera.Transform.Position = new Vector3(896, 414, -200);
        camera.AddComponent<Camera>();
        return h;
    }

    /// <summary>
    /// A half turn about x or y swaps the faces, while z only turns the card in its own plane. That
    /// is why (180, 0, 180) still shows the front and (0, 0, 180) the back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Back")]
    [InlineData(0, -180, 0, "Front")]
    [InlineData(180, 0, 180, "Front")]
    [InlineData(0, 0, 180, "Back")]
    [InlineData(0, 0, 90, "Back")]
    [InlineData(180, 0, 0, "Front")]
    [InlineData(180, 0, -90, "Front")]
    public void A_card_shows_its_front_or_back_by_its_rotation(float x, float y, float z, string shown)
    {
        var h = Table();
        var card = Card(h.Root, "HA", new Vector3(896, 75, -135));
        card.Transform.Rotation = Rotation.Euler(x, y, z);

        var visible = DrawList.Collect(h.Scene).Where(i => !i.IsUi).Select(i => i.GameObject.Name);

        // Comparing the whole list also proves that the hidden face is left out, not just drawn
        // underneath.
        Assert.Equal(new[] { shown }, visible);
    }

    [Fact]
    public void Ray_cast_hits_the_nearest_card_on_the_layer_within_the_distance()
    {
        var h = Table();
        var lower = Card(h.Root, "S2", new Vector3(896, 75, -130));
        var upper = Card(h.Root, "S3", new Vector3(920, 75, -131));
        // A lower z is nearer to the camera, so this card covers S3, which covers S2. All three
        // overlap at x 925, y 80: S2 spans x 818 to 974 and this one 852 to 1008.
        var greyed = Card(h.Root, "S4", new Vector3(930, 75, -132), layer: 2);
        var camera = h.Scene.MainCamera!;
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector3(925, 80, 0), h.Scene.ScreenSize), h.Scene.ScreenSize);

        // The mask 1 << 10 admits layer 10 only, so the nearer card on layer 2 is passed over; ~0
        // admits every layer. The cards lie 68 to 70 in front of the camera, beyond a reach of 50.
        Assert.Same(upper, h.Scene.Raycast(ray, 200, 1 << 10)?.GameObject);
        Assert.Same(greyed, h.Scene.Raycast(ray, 200, ~0)?.GameObject);
        Assert.Null(h.Scene.Raycast(ray, 50, 1 << 10));
        upper.SetActive(false);
        Assert.Same(lower, h.Scene.Raycast(ray, 200, 1 << 10)?.GameObject);
        Assert.Null(h.Scene.Raycast(ray with { Origin = new Vector3(2000, 80, -200) }, 200, 1 << 10));
    }

    /// <summary>
    /// The two sizes differ in aspect ratio, yet the table position must come out the same, as it
    /// is in world units and not in pixels.
    /// </summary>
    [Theory]
    [InlineData(1792, 828)]
    [InlineData(1600, 900)]
    public void Touch_state_reports_this_frames_press_fingers_and_table_position(float width, float height)
    {
        var h = Table(width, height);

        h.PressTable(new Vector2(500, 300), fingers: 2);
        Assert.True(h.Scene.Input.PressedThisFrame);
        Assert.Equal(2, h.Scene.Input.TouchCount);
        Assert.Equal(500, h.Scene.Input.TablePosition.X, 2);
        Assert.Equal(300, h.Scene.Input.TablePosition.Y, 2);
        h.MoveOnTable(new Vector2(600, 290));

        Assert.False(h.Scene.Input.PressedThisFrame);
        Assert.True(h.Scene.Input.IsPressed);
        Assert.Equal(290, h.Scene.Input.TablePosition.Y, 2);
    }

    [Fact]
    public void Moving_the_camera_moves_what_the_pointer_points_at()
    {
        var h = Table();
        h.PressTable(new Vector2(896, 414));

        // The pointer stays put and no frame is run, so TablePosition has to follow the current
        // camera when it is read.
        h.Scene.MainCamera!.Transform.Position += new Vector3(14.4f, 0, 0);

        Assert.Equal(896 + 14.4f, h.Scene.Input.TablePosition.X, 2);
    }

    [Fact]
    public void World_rotation_and_position_carry_through_parents()
    {
        var h = Table();
        var hand = new GameObject("Hand", h.Root);
        hand.Transform.Position = new Vector3(100, 100, 0);
        hand.Transform.Rotation = Rotation.Euler(0, 0, 90);
        var card = new GameObject("Card", hand);

        // The card sits 50 above its parent in world y. The parent's quarter turn lays its local x
        // along world y, which gives the local position (50, 0).
        card.Transform.Position = new Vector3(100, 150, -5);
        card.Transform.Rotation = Rotation.Euler(180, 0, 180);

        Assert.Equal(50, card.Transform.LocalPosition.X, 3);
        Assert.Equal(0, card.Transform.LocalPosition.Y, 3);
        Assert.True(Rotation.SameRotation(Rotation.Euler(180, 0, 180), card.Transform.Rotation));
        // Undoing the parent's 90 about z behind a half turn about x flips its sign, so z becomes
        // 180 + 90 = 270, the same as -90.
        Assert.True(Rotation.SameRotation(Rotation.Euler(180, 0, -90), card.Transform.LocalRotation));
    }
}
