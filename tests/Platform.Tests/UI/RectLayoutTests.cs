/*
 * Checks how canvas scale, anchors and layout groups turn into world rectangles. Sizes and offsets
 * are given in canvas units, while WorldRect is in window pixels, so expected values are
 * multiplied by the canvas ScaleFactor. Layout runs before rectangles are read, because building
 * objects alone does not settle their places.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    [InlineData(1792, 828, 1.0, 1792, 828)]
    [InlineData(1600, 900, 1600.0 / 1792, 1792, 1008)]
    [InlineData(3584, 828, 1.0, 3584, 828)]
    public void Canvas_expands_the_reference_size_to_the_window(float width, float height, double scale, float canvasWidth, float canvasHeight)
    {
        var h = new SceneHarness(width, height);
        var canvas = h.Canvas.GetComponent<Canvas>()!;
        h.Scene.Layout();

        // The scale is the smaller of width / 1792 and height / 828, so the reference area fits
        // whole and the canvas grows along the other axis. For 1600 by 900 that is 0.893 rather
        // than 1.087, and 900 / 0.893 gives a height of 1008.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(1792, 828)]
    [InlineData(1600, 900)]
    public void Anchored_controls_keep_their_corner_and_stretched_ones_fill_the_window(float width, float height)
    {
        var h = new SceneHarness(width, height);
        var corner = UiFactory.CreateImage(h.Canvas, "Corner", new Vector2(200, 100));
        corner.Rect!.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        var panel = UiFactory.CreatePanel(h.Canvas, "Panel");
        panel.Rect!.Stretch(inset: 20);
        h.Scene.Layout();
        var s = h.Canvas.GetComponent<Canvas>()!.ScaleFactor;

        var r = corner.Rect.WorldRect;
        // Y grows upwards, so the top right corner is the rectangle's Max. At 1600 by 900 the
        // offset of 10 becomes 8.93 pixels and the right edge lies at 1591.07.
        Assert.Equal(width - 10 * s, r.Max.X, 2);
        Assert.Equal(height - 10 * s, r.Max.Y, 2);
        Assert.Equal(200 * s, r.Width, 2);
        Assert.Equal(100 * s, r.Height, 2);
        var p = panel.Rect.WorldRect;
        Assert.Equal(20 * s, p.X, 2);
        // The inset of 20 applies on both sides, hence 40 off the width and the height.
        Assert.Equal(width - 40 * s, p.Width, 2);
        Assert.Equal(height - 40 * s, p.Height, 2);
    }

    [Fact]
    public void Setting_the_world_position_of_a_ui_object_moves_its_anchored_position()
    {
        var h = new SceneHarness(1600, 900);
        var parent = UiFactory.CreateObject(h.Canvas, "Box", new Vector2(400, 400), new Vector2(100, 0));
        var child = UiFactory.CreateObject(parent, "Chip", new Vector2(50, 50));
        h.Scene.Layout();

        // No second Layout call follows: the setter itself must convert the world point, through
        // the parent's place and the scale, into an anchored position.
        child.Transform.Position = new Vector3(300, 200, 0);

        Assert.Equal(300, child.Transform.Position.X, 2);
        Assert.Equal(200, child.Transform.Position.Y, 2);
        Assert.True(Vector2.Distance(new Vector2(300, 200), child.Rect!.WorldRect.Center) < 0.01f);
        Assert.NotEqual(Vector2.Zero, child.Rect.AnchoredPosition);
    }

    [Fact]
    public void Layout_group_stacks_active_rows_from_the_top_and_sizes_the_content()
    {
        var h = new SceneHarness();
        var list = UiFactory.CreateScrollView(h.Canvas, "List", new Vector2(400, 300), spacing: 10);
        var content = list.Find("Viewport/Content")!;
        for (var i = 0; i < 3; i++)
            UiFactory.CreateObject(content, $"Row{i}", new Vector2(400, 50));
        content.Find("Row1")!.SetActive(false);
        h.Scene.Layout();

        // The inactive row takes neither height nor spacing: 50 + 10 + 50 = 110, and Row2 starts
        // 60 below the top.
        Assert.Equal(110, content.Rect!.Size.Y, 2);
        var top = content.Rect.WorldRect.Max.Y;
        Assert.Equal(top, content.Find("Row0")!.Rect!.WorldRect.Max.Y, 2);
        Assert.Equal(top - 60, content.Find("Row2")!.Rect!.WorldRect.Max.Y, 2);
    }
}
