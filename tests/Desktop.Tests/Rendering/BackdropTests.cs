/*
 * Checks that SceneRenderer.BackdropRect enlarges the fitted table until it covers the window plus
 * a margin on each side, keeping its proportions and centre. The sizes include windows narrower
 * and wider in shape than the 1792 x 828 table, and one that matches it.
 */
using System.Numerics;
using Cardroom.Desktop.Rendering;
using Raylib_cs;

namespace Cardroom.Desktop.Tests.Rendering;

public sealed class BackdropTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(800, 600)]
    [InlineData(2400, 1080)]
    [InlineData(1792, 828)]
    public void The_table_background_grows_about_its_centre_to_cover_the_window_past_its_edges(int width, int height)
    {
        // The whole table fits the window: the camera's scale is the smaller of the two.
        var window = new Vector2(width, height);
        var scale = MathF.Min(width / 1792f, height / 828f);
        // At 800 x 600 the scale is 800 / 1792 = 0.446, so the table is 800 x 369.6 and starts
        // 115.2 down.
        var table = new Rectangle((width - 1792 * scale) / 2, (height - 828 * scale) / 2, 1792 * scale, 828 * scale);

        var fill = SceneRenderer.BackdropRect(table, window);

        var margin = SceneRenderer.BackdropMargin * window;
        Assert.True(fill.X <= -margin.X + 0.01f && fill.Y <= -margin.Y + 0.01f, $"{fill}");
        Assert.True(fill.X + fill.Width >= width + margin.X - 0.01f && fill.Y + fill.Height >= height + margin.Y - 0.01f, $"{fill}");
        Assert.Equal(table.Width / table.Height, fill.Width / fill.Height, 3);
        Assert.Equal(table.X + table.Width / 2, fill.X + fill.Width / 2, 2);
        Assert.Equal(table.Y + table.Height / 2, fill.Y + fill.Height / 2, 2);
    }
}
