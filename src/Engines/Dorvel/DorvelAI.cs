using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

/// <summary>The Dorvel computer player. This part holds the trick comparison that every game's rules and
/// computer players share.</summary>
public partial class DorvelAI
{
    /// <summary>The winning card among <paramref name="c1"/> to <paramref name="c6"/> (any may be null): the highest
    /// comparison value against the led suit of <paramref name="startCard"/> and <paramref name="trumpSuit"/>;
    /// ties keep the earlier card. Null when all six are null.</summary>
    public static Card? maxCard6(Card? c1, Card? c2, Card? c3, Card? c4, Card? c5, Card? c6, Card startCard, Suit trumpSuit)
    {
        ArgumentNullException.ThrowIfNull(startCard);
        Card? best = null;
        var bestValue = 0;
        var led = startCard.suit;
        Consider(c1, led, trumpSuit, ref best, ref bestValue);
        Consider(c2, led, trumpSuit, ref best, ref bestValue);
        Consider(c3, led, trumpSuit, ref best, ref bestValue);
        Consider(c4, led, trumpSuit, ref best, ref bestValue);
        Consider(c5, led, trumpSuit, ref best, ref bestValue);
        Consider(c6, led, trumpSuit, ref best, ref bestValue);
        return best;
    }

    private static void Consider(Card? c, Suit led, Suit trumpSuit, ref Card? best, ref int bestValue)
    {
        if (c is null)
            return;
        var v = c.getCompValue(led, trumpSuit);
        if (best is null || v > bestValue)
        {
            best = c;
            bestValue = v;
        }
    }

    /// <summary><see cref="maxCard6"/> over four cards.</summary>
    public static Card? maxCard(Card? c1, Card? c2, Card? c3, Card? c4, Card startCard, Suit trumpSuit) =>
        maxCard6(c1, c2, c3, c4, null, null, startCard, trumpSuit);
}
