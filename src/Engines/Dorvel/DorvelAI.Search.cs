using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

public partial class DorvelAI
{
    /// <summary>
    /// The leader's search: the cards of <paramref name="p1cards"/> (not of <paramref name="excludeSuit"/>) with
    /// which, whatever the next seat, the partner and the fourth seat answer, the leader takes the trick, or with
    /// <paramref name="countPartnerWin"/> the partner does. Spades are trump. Hand order is kept.
    /// </summary>
    public List<string> winningCardsAllPermutation(List<string> p1cards, List<string> p2cards, List<string> p3cards,
        List<string> p4cards, bool countPartnerWin, Suit excludeSuit)
    {
        ArgumentNullException.ThrowIfNull(p1cards);
        ArgumentNullException.ThrowIfNull(p2cards);
        ArgumentNullException.ThrowIfNull(p3cards);
        ArgumentNullException.ThrowIfNull(p4cards);
        var result = new List<string>();
        var winMask = countPartnerWin ? WinsAt(2) : WinsAt(0);
        // The answers depend only on the led suit, so each seat's are worked out once per suit.
        var answers = new int[5][][];
        foreach (var name in p1cards)
        {
            var led = Card.SuitOfName(name);
            if (led == excludeSuit)
                continue;
            var ofSuit = answers[(int)led] ??=
            [
                AnswerValues(name, p2cards, led, Suit.Spades),
                AnswerValues(name, p3cards, led, Suit.Spades),
                AnswerValues(name, p4cards, led, Suit.Spades),
            ];
            var outcome = SearchTrick([Card.CompValueOf(name, led, Suit.Spades)], ofSuit[0], ofSuit[1], ofSuit[2], winMask);
            if (outcome == Outcome.AlwaysWins)
                result.Add(name);
        }
        return result;
    }

    /// <summary>
    /// The second seat's search against the led card <paramref name="p1Card"/>: the cards of
    /// <paramref name="p2cards"/> with which, whatever the third seat and the partner answer, this seat or the
    /// partner takes the trick; with <paramref name="countPartnerWin"/> the candidate is left out and only the
    /// partner's win counts. Candidates of <paramref name="excludeSuit"/> are skipped unless that suit was led.
    /// </summary>
    public List<string> winningCardsAllPermutationSecondPlayer(string p1Card, List<string> p2cards, List<string> p3cards,
        List<string> p4cards, Suit trumpSuit, bool countPartnerWin, Suit excludeSuit)
    {
        ArgumentNullException.ThrowIfNull(p1Card);
        ArgumentNullException.ThrowIfNull(p2cards);
        ArgumentNullException.ThrowIfNull(p3cards);
        ArgumentNullException.ThrowIfNull(p4cards);
        var led = Card.SuitOfName(p1Card);
        var ledValue = Card.CompValueOf(p1Card, led, trumpSuit);
        var thirdAnswers = AnswerValues(p1Card, p3cards, led, trumpSuit);
        var partnerAnswers = AnswerValues(p1Card, p4cards, led, trumpSuit);
        var result = new List<string>();
        var winMask = countPartnerWin ? WinsAt(3) : WinsAt(1, 3);
        foreach (var name in p2cards)
        {
            if (Card.SuitOfName(name) == excludeSuit && led != excludeSuit)
                continue;
            // Left out, the candidate is an empty place that can never take the trick.
            var candidateValue = countPartnerWin ? NoCard : Card.CompValueOf(name, led, trumpSuit);
            var outcome = SearchTrick([ledValue], [candidateValue], thirdAnswers, partnerAnswers, winMask);
            if (outcome == Outcome.AlwaysWins)
                result.Add(name);
        }
        return result;
    }

    /// <summary>
    /// The third seat's search after the partner's lead <paramref name="p1Card"/> and the second seat's
    /// <paramref name="p2Card"/>: the cards of <paramref name="p3cards"/> with which, whatever the fourth seat
    /// answers, this seat takes the trick, or with <paramref name="countPartnerWin"/> the led card does.
    /// Candidates of <paramref name="excludeSuit"/> are skipped unless that suit was led.
    /// </summary>
    public List<string> winningCardsAllPermutationThirdPlayer(string p1Card, string p2Card, List<string> p3cards,
        List<string> p4cards, Suit trumpSuite, bool countPartnerWin, Suit excludeSuit)
    {
        ArgumentNullException.ThrowIfNull(p1Card);
        ArgumentNullException.ThrowIfNull(p2Card);
        ArgumentNullException.ThrowIfNull(p3cards);
        ArgumentNullException.ThrowIfNull(p4cards);
        var led = Card.SuitOfName(p1Card);
        var ledValue = Card.CompValueOf(p1Card, led, trumpSuite);
        var secondValue = Card.CompValueOf(p2Card, led, trumpSuite);
        var fourthAnswers = AnswerValues(p1Card, p4cards, led, trumpSuite);
        var result = new List<string>();
        var winMask = countPartnerWin ? WinsAt(0) : WinsAt(2);
        foreach (var name in p3cards)
        {
            if (Card.SuitOfName(name) == excludeSuit && led != excludeSuit)
                continue;
            var outcome = SearchTrick([ledValue], [secondValue], [Card.CompValueOf(name, led, trumpSuite)], fourthAnswers, winMask);
            if (outcome == Outcome.AlwaysWins)
                result.Add(name);
        }
        return result;
    }

    private const int NoCard = int.MinValue;

    private enum Outcome
    {
        /// <summary>No combination exists (a seat still to answer holds no card).</summary>
        NoCombination,

        /// <summary>Every combination is a win.</summary>
        AlwaysWins,

        /// <summary>Some combination is not a win.</summary>
        CanLose,
    }

    /// <summary>Bit set of the trick places (0 = leader) whose win counts.</summary>
    private static int WinsAt(params int[] places)
    {
        var mask = 0;
        foreach (var place in places)
            mask |= 1 << place;
        return mask;
    }

    /// <summary>
    /// Runs every combination of one comparison value per trick place, in seat order from the leader, and tells
    /// whether the place that takes the trick is always one of <paramref name="winMask"/>. The trick goes to the
    /// highest value, the earlier place keeping a tie, as in the trick comparison; the search stops at the first
    /// combination that is not a win, since one is enough to rule the candidate out.
    /// </summary>
    private static Outcome SearchTrick(ReadOnlySpan<int> place0, ReadOnlySpan<int> place1, ReadOnlySpan<int> place2, ReadOnlySpan<int> place3, int winMask)
    {
        if (place0.Length == 0 || place1.Length == 0 || place2.Length == 0 || place3.Length == 0)
            return Outcome.NoCombination;
        foreach (var v0 in place0)
        {
            foreach (var v1 in place1)
            {
                var best01 = v1 > v0 ? v1 : v0;
                var at01 = v1 > v0 ? 1 : 0;
                foreach (var v2 in place2)
                {
                    var best012 = v2 > best01 ? v2 : best01;
                    var at012 = v2 > best01 ? 2 : at01;
                    foreach (var v3 in place3)
                    {
                        var at = v3 > best012 ? 3 : at012;
                        if ((winMask & (1 << at)) == 0)
                            return Outcome.CanLose;
                    }
                }
            }
        }
        return Outcome.AlwaysWins;
    }

    /// <summary>The comparison values of the cards of <paramref name="hand"/> that may answer <paramref name="ledName"/>.</summary>
    private static int[] AnswerValues(string ledName, List<string> hand, Suit led, Suit trump)
    {
        // The cards that may answer: those of the led suit, or the whole hand when it holds none (or on a lead).
        var followsOnly = !string.IsNullOrEmpty(ledName) && Card.handNamesHasSuit(hand, Card.SuitOfName(ledName));
        var ledSuit = followsOnly ? Card.SuitOfName(ledName) : Suit.None;
        var count = followsOnly ? Card.cardCountBySuit(hand, ledSuit) : hand.Count;
        var values = new int[count];
        var at = 0;
        foreach (var name in hand)
            if (!followsOnly || Card.SuitOfName(name) == ledSuit)
                values[at++] = Card.CompValueOf(name, led, trump);
        return values;
    }
}
