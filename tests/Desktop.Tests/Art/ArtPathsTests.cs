/*
 * Checks how card codes, a suit letter followed by a rank, become picture paths in the new and old
 * styles, and that no two cards share a picture within a style.
 */
using Cardroom.Desktop.Art;

namespace Cardroom.Desktop.Tests.Art;

public sealed class ArtPathsTests
{
    /// <summary>
    /// The styles differ for spades: S10 gives spades_10 in the new one and spade_10 in the old.
    /// </summary>
    [Theory]
    [InlineData("C2", "cards/club_2", "cards/old/club_2")]
    [InlineData("S10", "cards/spades_10", "cards/old/spade_10")]
    [InlineData("HQ", "cards/heart_q", "cards/old/heart_q")]
    [InlineData("DA", "cards/diamond_a", "cards/old/diamond_a")]
    public void Card_names_map_to_the_face_paths_the_card_view_loads(string card, string newFace, string oldFace)
    {
        Assert.Equal(newFace, ArtPaths.NewFace(card));
        Assert.Equal(oldFace, ArtPaths.OldFace(card));
    }

    [Fact]
    public void There_are_52_distinct_faces_in_each_style()
    {
        var cards = ArtPaths.AllCards().ToList();
        Assert.Equal(52, cards.Distinct().Count());
        Assert.Equal(52, cards.Select(ArtPaths.NewFace).Distinct().Count());
        Assert.Equal(52, cards.Select(ArtPaths.OldFace).Distinct().Count());
    }
}
