using System.Numerics;
using Cardroom.Desktop.Rendering;
using Quad = Cardroom.Desktop.Rendering.SceneRenderer.Quad;

namespace Cardroom.Desktop.Tests.Rendering;

public sealed class HiddenCardsTests
{
    private static Quad Card(float x, float y) =>
        new(new Vector2(x, y), new Vector2(x, y + 193), new Vector2(x + 128, y + 193), new Vector2(x + 128, y));

    [Fact]
    public void A_deck_stacked_face_down_is_drawn_as_a_few_cards_a_pixel_apart_and_cards_beside_it_are_all_drawn()
    {
        // The deck rises 0.11 pixels a card, the last drawn on top; a hand of cards 78 pixels apart lies beside it.
        var cards = new List<(int, Quad, bool)>();
        for (var k = 0; k < 52; k++)
            cards.Add((k, Card(736, 350 - k * 0.11f), true));
        for (var k = 0; k < 13; k++)
            cards.Add((100 + k, Card(260 + k * 78, 656), true));
        var hidden = new HashSet<int>();

        SceneRenderer.HiddenCards(cards, hidden);

        Assert.All(hidden, item => Assert.InRange(item, 0, 51));
        var drawn = Enumerable.Range(0, 52).Where(k => !hidden.Contains(k)).ToList();
        Assert.InRange(drawn.Count, 5, 8);
        Assert.Contains(51, drawn);
        // No card drawn lies more than a pixel from the next one drawn above it: the deck's edge is unchanged.
        for (var i = 0; i + 1 < drawn.Count; i++)
            Assert.True((drawn[i + 1] - drawn[i]) * 0.11f <= SceneRenderer.HiddenCardSlack + 0.11f, $"{drawn[i]} .. {drawn[i + 1]}");
    }

    [Fact]
    public void A_see_through_card_on_top_hides_nothing_and_a_card_turned_under_another_shows()
    {
        var turned = new Quad(new Vector2(760, 350), new Vector2(760, 543), new Vector2(840, 543), new Vector2(840, 350));
        var cards = new List<(int, Quad, bool)> { (0, Card(736, 350), true), (1, turned, true), (2, Card(736, 350), false) };
        var hidden = new HashSet<int>();

        SceneRenderer.HiddenCards(cards, hidden);

        Assert.Empty(hidden);
    }
}
