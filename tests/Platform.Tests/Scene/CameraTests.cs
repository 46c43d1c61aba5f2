/*
 * Checks that the camera fits its whole view into windows of different shapes, at the same scale
 * as the canvas, and that screen points map back to world points.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.Scene;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(800, 600)]
    [InlineData(2400, 1080)]
    [InlineData(1000, 1400)]
    public void The_whole_view_fits_any_window_at_the_interface_scale_and_the_pointer_maps_back(int width, int height)
    {
        var h = new SceneHarness(width, height);
        var camera = new GameObject("Camera", h.Root, ui: false).AddComponent<Camera>();
        // Centres the camera on a view of 1792 by 828 units, whose corners are the two points
        // projected below.
        camera.Transform.Position = new Vector3(896, 414, -200);
        var window = new Vector2(width, height);

        var low = camera.WorldToScreenPoint(Vector3.Zero, window);
        var high = camera.WorldToScreenPoint(new Vector3(1792, 828, 0), window);

        Assert.True(low.X >= -0.01f && low.Y >= -0.01f && high.X <= width + 0.01f && high.Y <= height + 0.01f, $"{low} .. {high}");
        // One side touches the window's edges: the view is as large as it can be.
        Assert.True(MathF.Abs(high.X - low.X - width) < 0.01f || MathF.Abs(high.Y - low.Y - height) < 0.01f, $"{low} .. {high}");
        // The scale is the smaller of the two side ratios. For 1600 by 900 that is 1600/1792,
        // about 0.893, and the width touches; for 2400 by 1080 it is 1080/828, about 1.304, and
        // the height touches.
        Assert.Equal(h.Canvas.GetComponent<CanvasScaler>()!.ScaleFactorFor(window), camera.PixelsPerUnit(window), 4);
        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(new Vector3(300, 700, 0), window), window);
        Assert.Equal(300, back.X, 3);
        Assert.Equal(700, back.Y, 3);
    }
}
