/*
 * Checks clipping, dragging and wheel scrolling of a scroll view. ListOfTen puts ten rows of 50
 * into a viewport 200 high, so the content is 500 high and can travel 300; the expected positions
 * are fractions of that. A normalized position of 1 is the top and 0 the bottom.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.UI;

public class ScrollViewTests
{
    private static SceneHarness ListOfTen(List<string>? clicks = null)
    {
        var h = new SceneHarness();
        var list = UiFactory.CreateScrollView(h.Canvas, "List", new Vector2(400, 200));
        var content = list.Find("Viewport/Content")!;
        for (var i = 0; i < 10; i++)
        {
            var row = UiFactory.CreateButton(content, $"Row{i}", $"Row {i}", new Vector2(400, 50));
            var name = row.Name;
            // With no list passed, clicks are simply not recorded.
            row.GetComponent<Button>()!.Clicked += () => clicks?.Add(name);
        }
        h.Frame();
        return h;
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_drawing_and_hits()
    {
        var clicks = new List<string>();
        var h = ListOfTen(clicks);
        var viewport = h.Find("Canvas/List/Viewport").Rect!.WorldRect;

        h.Click("Canvas/List/Viewport/Content/Row1");
        // Row6 has its centre 325 below the content's top, past the viewport's 200, so the click
        // finds no target there.
        Assert.Throws<HarnessException>(() => h.Click("Canvas/List/Viewport/Content/Row6"));

        Assert.Equal(new[] { "Row1" }, clicks);
        // The item is still collected for drawing; its clip rectangle, equal to the viewport, is
        // what hides it.
        var row6 = DrawList.Collect(h.Scene).First(i => i.GameObject.Name == "Row6");
        Assert.Equal(viewport, row6.Clip);
        Assert.False(row6.Clip!.Value.Contains(h.CenterOf("Canvas/List/Viewport/Content/Row6")));
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_within_the_content_and_stop_at_its_ends()
    {
        var clicks = new List<string>();
        var h = ListOfTen(clicks);
        var view = h.Get<ScrollView>("Canvas/List");
        Assert.Equal(1, view.VerticalNormalizedPosition);

        h.Drag("Canvas/List/Viewport/Content/Row0", new Vector2(0, 150));
        // Dragging up by 150 covers half of the 300, giving 0.5. Row4 then lies in view and can be
        // clicked.
        Assert.Equal(1 - 150f / 300, view.VerticalNormalizedPosition, 3);
        h.Click("Canvas/List/Viewport/Content/Row4");
        h.Drag("Canvas/List/Viewport/Content/Row4", new Vector2(0, 1000));
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
        h.Scroll("Canvas/List", 2);
        // Two wheel steps move 80 back up from the bottom, or 0.267 of the range.
        Assert.Equal(80f / 300, view.VerticalNormalizedPosition, 3);

        view.VerticalNormalizedPosition = 1;
        h.Frame();
        // The two drags began on rows but counted as no clicks, so the one real click is listed.
        Assert.Equal(new[] { "Row4" }, clicks);
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_its_top()
    {
        var h = new SceneHarness();
        var list = UiFactory.CreateScrollView(h.Canvas, "List", new Vector2(400, 200));
        UiFactory.CreateObject(list.Find("Viewport/Content")!, "Only", new Vector2(400, 50)).AddComponent<Image>();
        h.Frame();

        h.Drag("Canvas/List/Viewport/Content/Only", new Vector2(0, -120));

        // A row of 50 in a viewport of 200 leaves nothing to scroll, so the downward drag must not
        // open a gap above it.
        Assert.Equal(h.Find("Canvas/List/Viewport").Rect!.WorldRect.Max.Y, h.Find("Canvas/List/Viewport/Content/Only").Rect!.WorldRect.Max.Y, 2);
    }
}
