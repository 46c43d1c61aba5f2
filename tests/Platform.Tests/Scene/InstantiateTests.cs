/*
 * Tests how scene objects are copied and how templates and sprites are found by path. One test
 * copies a live slider and checks which references and values carry over, another follows a row
 * built from a template up to its destroy, and the last loads sprites that are registered or made
 * on demand. The nested Probe gives the copy test an outside reference and an Awake counter to
 * observe.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.Scene;

public class InstantiateTests
{
    [Fact]
    public void A_copy_points_its_references_into_itself_and_drops_listeners()
    {
        var h = new SceneHarness();
        var outside = new GameObject("Outside", h.Root);
        var original = UiFactory.CreateSlider(h.Canvas, "Bid", new Vector2(300, 40), max: 13, wholeNumbers: true);
        var slider = original.GetComponent<Slider>()!;
        slider.Value = 7;
        var fired = 0;
        // Attached after the value is set to 7, so the count starts at zero and only the change
        // made through the copy could raise it.
        slider.ValueChanged += _ => fired++;
        var probe = original.AddComponent(new Probe { Other = outside });
        original.Layer = 5;
        h.Frame();

        var copy = original.Instantiate(h.Canvas);
        var copied = copy.GetComponent<Slider>()!;
        copied.Value = 3;

        Assert.NotSame(original, copy);
        // Fill lies inside the copied tree, so the copy must point at its own child. Other points
        // outside that tree and keeps its target.
        Assert.Same(copy.Find("Fill"), copied.Fill);
        Assert.Same(outside, copy.GetComponent<Probe>()!.Other);
        Assert.Equal(0, fired);
        Assert.Equal(7, slider.Value);
        Assert.Equal(5, copy.Layer);
        Assert.True(copy.GetComponent<Probe>()!.IsStarted);
        Assert.Equal(1, probe.Awakes);
        // 2 fits a count of 1 carried over from the original plus the copy's own Awake.
        Assert.Equal(2, copy.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void Templates_by_path_build_live_copies_and_destroyed_copies_report_it()
    {
        var h = new SceneHarness();
        // The template has no parent, whereas content hangs under the canvas and is refused with
        // an ArgumentException below.
        var template = new GameObject("Row", null, ui: true);
        UiFactory.CreateLabel(template, "name", "", new Vector2(200, 40));
        h.Scene.Templates.Register("Prefabs/RoomRow", template);
        var content = UiFactory.CreateObject(h.Canvas, "Content", new Vector2(400, 400));

        // The path differs in case from the registered one and must still be found.
        var row = h.Scene.Templates.Instantiate("prefabs/roomrow", content)!;
        row.Find("name")!.GetComponent<Label>()!.Text = "Room A";
        h.Scene.Destroy(row);
        // Destroy takes effect only when a frame runs, so the row still counts as alive here.
        Assert.False(row.IsDestroyed);
        h.Frame();

        Assert.True(row.IsDestroyed);
        Assert.Null(h.Scene.Templates.Instantiate("Prefabs/Missing", content));
        Assert.Equal("", template.Find("name")!.GetComponent<Label>()!.Text);
        Assert.Throws<ArgumentException>(() => h.Scene.Templates.Register("x", content));
    }

    [Fact]
    public void Sprites_load_by_path_from_the_registry_or_its_resolver()
    {
        var sprites = new SpriteRegistry();
        sprites.Register(new Sprite("cards/back", 200, 300));
        sprites.Resolver = path => path.StartsWith("cards/", StringComparison.Ordinal) ? new Sprite(path, 200, 300) : null;

        Assert.Equal("cards/back", sprites.Load("Cards/Back")?.Id);
        // This path is not registered, and the resolver makes a new Sprite on each call. Getting
        // one instance twice shows that the first result is kept.
        Assert.Same(sprites.Load("cards/club_2"), sprites.Load("cards/club_2"));
        Assert.Null(sprites.Load("icons/none"));
    }

    private sealed class Probe : Component
    {
        public GameObject? Other { get; set; }
        public int Awakes { get; private set; }
        protected internal override void Awake() => Awakes++;
    }
}
