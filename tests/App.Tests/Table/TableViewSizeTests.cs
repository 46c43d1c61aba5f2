/*
 * Opens the prepared "table" scene with a full hand and takes it through a series of window sizes,
 * projecting world points through the main camera after each resize. Two opposite corners of the
 * table and every corner of every sprite drawn for the hand must fall inside the window. Corners
 * supplies the card points and AssertInside judges them.
 */
using System.Numerics;
using Cardroom.App.Scenes;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Tests.Table;

/// <summary>The table as the main camera shows it in windows of every size the program allows.</summary>
public sealed class TableViewSizeTests
{
    [Fact]
    public void The_whole_table_and_the_own_hand_stay_in_the_window_at_every_size_and_after_each_resize()
    {
        var folder = Directory.CreateTempSubdirectory("cardroom-sizes-");
        var settings = new SettingsStore(Path.Combine(folder.FullName, "settings.json"));
        var player = NamedScenes.Find("table")!.Open(settings, 1600, 900);
        var scene = player.Ui.Scene;
        try
        {
            var hand = player.Screen.pickHand!;
            // A full hand is the widest case, and the count keeps the loops below from passing on
            // too few cards.
            Assert.Equal(13, hand.Count);
            // Ends on the first size again, so that growing back from smaller windows is checked
            // as well.
            foreach (var (width, height) in new[] { (1600, 900), (1000, 700), (800, 600), (1920, 1200), (1024, 768), (1600, 900) })
            {
                scene.SetScreenSize(width, height);
                player.Ui.Frame();
                var camera = scene.MainCamera!;
                var window = new Vector2(width, height);
                var where = $"in a {width}x{height} window";
                AssertInside(camera.WorldToScreenPoint(Vector3.Zero, window), window, $"the table's lower left {where}");
                AssertInside(camera.WorldToScreenPoint(new Vector3(SceneTree.DesignSize, 0), window), window, $"the table's upper right {where}");
                foreach (var card in hand)
                    foreach (var corner in Corners(player.Cards.cardObjByName(card)!))
                        AssertInside(camera.WorldToScreenPoint(corner, window), window, $"a corner of {card} {where}");
            }
        }
        finally
        {
            // The app's screens listen to process-wide events; a scene left alive would answer other tests' events.
            scene.DestroyImmediate(player.Ui.Root);
            // Follows the scene's destruction, since the scene uses the store; the folder goes
            // last because it holds the store's file.
            settings.Dispose();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The edges count as inside: x = 800 passes in a window 800 wide.
    /// </summary>
    private static void AssertInside(Vector2 point, Vector2 window, string what) =>
        Assert.True(point.X >= 0 && point.Y >= 0 && point.X <= window.X && point.Y <= window.Y, $"{what} is outside the window, at {point}");

    // The world corners of every sprite drawn for the card.
    private static IEnumerable<Vector3> Corners(GameObject card)
    {
        var renderers = new List<SpriteRenderer>();
        void Collect(GameObject node)
        {
            if (node.GetComponent<SpriteRenderer>() is { Sprite: not null, IsVisible: true } r)
                renderers.Add(r);
            foreach (var child in node.Children)
                Collect(child);
        }
        Collect(card);
        // Without this, a card with nothing drawn would yield no corners and pass unchecked.
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var size = r.Sprite!.WorldSize;
            // The lower left corner relative to the pivot: a 2 by 3 sprite with pivot (0.5, 0.5)
            // gives (-1, -1.5). Adding the size gives the upper right, (1, 1.5), and the matrix
            // then applies the card's scale, rotation and place.
            var low = -r.Sprite.Pivot * size;
            foreach (var (x, y) in new[] { (low.X, low.Y), (low.X + size.X, low.Y), (low.X, low.Y + size.Y), (low.X + size.X, low.Y + size.Y) })
                yield return Vector3.Transform(new Vector3(x, y, 0), r.Transform.WorldMatrix);
        }
    }
}
