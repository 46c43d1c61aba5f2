using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// Which card a Vusk seat may play: in the first trick of a set, once the lead has made the trump, a holder of the
/// trump Ace plays only from its unbroken run of trumps down from the Ace; otherwise the follow-suit rule.
/// </summary>
public static class VuskPlayRule
{
    /// <summary>Whether <paramref name="card"/> of <paramref name="hand"/> may be played on <paramref name="startingCard"/>
    /// (none when leading) with the set's <paramref name="trumpCard"/> (none before the first lead).</summary>
    public static bool IsValid(string? startingCard, string? trumpCard, string card, List<string> hand)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(hand);
        if (hand.Count == 13 && !string.IsNullOrEmpty(startingCard) && !string.IsNullOrEmpty(trumpCard))
        {
            var trump = new Card(trumpCard).suit;
            if (Card.getMaxCardOfSuit(hand, trump) is { normalValue: 14 })
                return (Card.getAllCardsLowestHighCardFromAce(hand, trump) ?? []).Contains(card);
        }
        return Card.isValidPlayFromGOList(startingCard, card, hand);
    }
}
