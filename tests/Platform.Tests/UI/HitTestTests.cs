/*
 * Checks which object receives the pointer when controls overlap, are hidden, are disabled or are
 * left while pressed. The shared helper stacks two buttons of equal size and records the names of
 * those clicked, so an empty or wrongly ordered list reveals a misrouted click. A harness click
 * throws when something else covers its target, which the tests use to prove that an object
 * blocks.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.UI;

public class HitTestTests
{
    private static (SceneHarness H, List<string> Clicks) TwoOverlappingButtons()
    {
        var h = new SceneHarness(1600, 900);
        var clicks = new List<string>();
        // Both buttons get the same place, so the one created later, Over, lies on top.
        foreach (var name in new[] { "Under", "Over" })
            UiFactory.CreateButton(h.Canvas, name, name, new Vector2(300, 120)).GetComponent<Button>()!.Clicked += () => clicks.Add(name);
        h.Frame();
        return (h, clicks);
    }

    [Fact]
    public void The_top_most_control_takes_the_click_and_a_label_passes_it_to_its_button()
    {
        var (h, clicks) = TwoOverlappingButtons();

        // The hit lands on the label, the deepest object, and the click then passes up to the
        // button that owns it.
        Assert.Equal("Canvas/Over/Text", h.Scene.Ui.HitTest(h.CenterOf("Canvas/Over"))!.Path);
        h.Click("Canvas/Over");
        Assert.Throws<HarnessException>(() => h.Click("Canvas/Under"));
        h.Find("Canvas/Under").SetAsLastSibling();
        h.Click("Canvas/Under");

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    [Fact]
    public void Inactive_and_animator_hidden_objects_are_never_hit_but_a_hidden_panel_keeps_running()
    {
        var (h, clicks) = TwoOverlappingButtons();
        h.Find("Canvas/Over").SetActive(false);
        h.Click("Canvas/Under");

        var panel = UiFactory.CreatePanel(h.Canvas, "Panel", Color.Black);
        var counter = panel.AddComponent<FrameCounter>();
        h.Frame(2);
        // The panel starts hidden by its animator but remains active: its counter reaches 2 after
        // two frames, while clicks pass through it to Under.
        Assert.False(h.IsShown("Canvas/Panel"));
        Assert.True(h.IsActive("Canvas/Panel"));
        Assert.Equal(2, counter.Frames);
        h.Click("Canvas/Under");

        // Once shown, the panel covers the button, so the third attempt throws and the list keeps
        // two entries.
        panel.GetComponent<Animator>()!.SetBool("showScreen", true);
        Assert.Throws<HarnessException>(() => h.Click("Canvas/Under"));
        Assert.Equal(new[] { "Under", "Under" }, clicks);
        Assert.DoesNotContain(DrawList.Collect(h.Scene), i => i.GameObject.Name == "Over");
    }

    [Fact]
    public void Non_interactable_button_ignores_clicks_and_a_release_outside_is_no_click()
    {
        var (h, clicks) = TwoOverlappingButtons();
        var over = h.Get<Button>("Canvas/Over");
        over.Interactable = false;
        // A disabled button still takes the hit. The click neither throws nor falls through to
        // Under, so the list stays empty.
        h.Click("Canvas/Over");
        over.Interactable = true;

        h.PointerDown("Canvas/Over").MovePointer(new Vector2(500, 0)).Release();

        Assert.Empty(clicks);
    }

    [Fact]
    public void Pointer_up_reaches_the_pressed_object_even_when_released_elsewhere()
    {
        var h = new SceneHarness();
        var hold = UiFactory.CreateImage(h.Canvas, "Top", new Vector2(100, 100)).AddComponent<HoldProbe>();
        h.Frame();

        h.PointerDown("Canvas/Top");
        Assert.Equal(new[] { "down" }, hold.Journal);
        // The release happens away from the image, yet the object that was pressed gets the up
        // event, so a hold can end properly.
        h.MovePointer(new Vector2(400, 300)).Release();

        Assert.Equal(new[] { "down", "up" }, hold.Journal);
    }

    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }
        protected internal override void Update() => Frames++;
    }

    private sealed class HoldProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Journal { get; } = new();
        public void OnPointerDown(PointerEventData eventData) => Journal.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Journal.Add("up");
    }
}
