/*
 * Builds the Dorvel and Vusk views in a headless scene, once with a sprite resolver and once
 * without, and checks which parts carry a picture and which are made of fallback children. The
 * single theory drives both cases. Child fetches a part by name and Picture reduces it to its
 * sprite id or null, so one comparison per part serves the painted and the plain run.
 */
using Cardroom.App.Common;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

public sealed class TableArtTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Table_pieces_show_the_painted_pictures_where_the_scene_has_them_and_plain_shapes_where_it_has_none(bool painted)
    {
        var ui = new SceneHarness(1792, 828);
        // Must be set before the two Build calls: no frame runs before the asserts, so the views
        // pick picture or shapes while they are being built. The path becomes the sprite's id,
        // which the asserts compare.
        if (painted)
            ui.Scene.Sprites.Resolver = path => new Sprite(path, 64, 64);
        var dorvel = DorvelView.Build(ui.Root, null);
        var vusk = VuskView.Build(ui.Root, null);

        var box = Child(dorvel, TableScreenNames.SeatBox1);
        (string Part, string Path)[] pictures =
        [
            ("greenBox", "table/greenbox"), ("redBox", "table/redbox"), ("greenBoxGlow", "table/greenboxglow"), ("redBoxGlow", "table/redboxglow"),
            ("player", "icons/player"), ("computer", "icons/computer"), ("swapped", "icons/swapped"), ("speak", "icons/speak"),
        ];
        foreach (var (part, path) in pictures)
            Assert.Equal(painted ? path : null, Picture(Child(box, part)));
        Assert.Equal(painted ? "table/dealerchip" : null, Picture(Child(dorvel, TableScreenNames.DealerChip)));
        Assert.Equal(painted ? "table/topbadge" : null, Picture(Child(dorvel, TableScreenNames.CardPlayedTopImg)));
        Assert.Equal(painted ? "table/slowbadge" : null, Picture(Child(vusk, TrumpTableNames.CardPlayedSlowImg)));
        Assert.Equal(painted ? "table/trump_h" : null, Picture(Child(Child(vusk, TrumpTableNames.TrumpBadge), TrumpCardGraphic.HeartsName)));

        // Without the pictures the same parts are drawn from shapes and labels: the person's head, the chip's letter, the badge's word.
        Assert.Equal(!painted, Utilities.findChild(box, "head") is not null);
        Assert.Equal(!painted, Utilities.findChild(box, "shade") is not null);
        Assert.Equal(!painted, Utilities.findChild(Child(dorvel, TableScreenNames.DealerChip), "D") is not null);
        Assert.Equal(!painted, Utilities.findChild(Child(dorvel, TableScreenNames.CardPlayedTopImg), "label") is not null);
        // A painted plate is shown untinted; a plain one in its side's colour.
        Assert.Equal(painted ? Color.White : TableView.Green, Child(box, "greenBox").GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Throws instead of returning null, so a null from Picture means that the part exists without
    /// a picture, not that its name was wrong.
    /// </summary>
    private static GameObject Child(GameObject parent, string name) =>
        Utilities.findChild(parent, name) ?? throw new InvalidOperationException("no " + name);

    private static string? Picture(GameObject obj) => obj.GetComponent<Image>()?.Sprite?.Id;
}
