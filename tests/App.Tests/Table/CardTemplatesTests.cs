/*
 * Checks how a card name becomes the sprite path of its face in the new and the old style, and
 * that no two of the 52 cards share a path within a style.
 */
using Cardroom.App.Table;

namespace Cardroom.App.Tests.Table;

public sealed class CardTemplatesTests
{
    [Theory]
    [InlineData("C2", "cards/club_2", "cards/old/club_2")]
    [InlineData("S10", "cards/spades_10", "cards/old/spade_10")]
    [InlineData("HQ", "cards/heart_q", "cards/old/heart_q")]
    [InlineData("DA", "cards/diamond_a", "cards/old/diamond_a")]
    public void Card_names_map_to_the_face_paths_the_card_view_loads(string card, string newFace, string oldFace)
    {
        Assert.Equal(newFace, NewFace(card));
        Assert.Equal(oldFace, OldFace(card));
    }

    [Fact]
    public void There_are_52_distinct_faces_in_each_style()
    {
        var cards = CardTemplates.AllCards().ToList();
        Assert.Equal(52, cards.Distinct().Count());
        Assert.Equal(52, cards.Select(NewFace).Distinct().Count());
        Assert.Equal(52, cards.Select(OldFace).Distinct().Count());
    }

    /// <summary>
    /// The first character is the suit and the rest the rank, so S10 splits into S and 10; the new
    /// style then writes spades where the old one writes spade.
    /// </summary>
    private static string NewFace(string card) => CardTemplates.NewFaceSpritePath(card[0], card[1..]);

    private static string OldFace(string card) => CardTemplates.OldFaceSpritePath(card[0], card[1..]);
}
