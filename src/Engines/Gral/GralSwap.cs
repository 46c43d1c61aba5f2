namespace Cardroom.Engines.Gral;

/// <summary>The card exchange of a swap, worked out alike by seat 1's client and by an online authority.</summary>
public static class GralSwap
{
    /// <summary>
    /// Moves the cards between the two hands: each card the giver returned in place of a given one goes to the taker,
    /// each given card the giver did not return goes to the giver, and a card returned unchanged stays with the taker.
    /// Only cards that are where they should be are moved, so a bad list never duplicates or loses a card.
    /// </summary>
    public static void Exchange(List<string> giverHand, List<string> takerHand, List<string> given, List<string> returned)
    {
        ArgumentNullException.ThrowIfNull(giverHand);
        ArgumentNullException.ThrowIfNull(takerHand);
        ArgumentNullException.ThrowIfNull(given);
        ArgumentNullException.ThrowIfNull(returned);
        foreach (var c in returned)
            if (!given.Contains(c) && giverHand.Remove(c))
                takerHand.Add(c);
        foreach (var c in given)
            if (!returned.Contains(c) && takerHand.Remove(c))
                giverHand.Add(c);
    }
}
