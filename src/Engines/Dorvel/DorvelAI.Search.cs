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
        Span<int> outcomes = stackalloc int[p1cards.Count];
        LeaderOutcomes(p1cards, p2cards, p3cards, p4cards, outcomes);
        var wins = countPartnerWin ? PartnerWins : LeaderWins;
        for (var i = 0; i < p1cards.Count; i++)
            if ((outcomes[i] & wins) != 0 && Card.SuitOfName(p1cards[i]) != excludeSuit)
                result.Add(p1cards[i]);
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
        var v0 = Card.CompValueOf(p1Card, led, trumpSuit);
        var third = Answers.Of(p1Card, p3cards, led, trumpSuit);
        var partner = Answers.Of(p1Card, p4cards, led, trumpSuit);
        var result = new List<string>();
        if (third.None || partner.None)
            return result;
        foreach (var name in p2cards)
        {
            if (Card.SuitOfName(name) == excludeSuit && led != excludeSuit)
                continue;
            // Left out, the candidate is an empty place that can never take the trick.
            var c = countPartnerWin ? NoCard : Card.CompValueOf(name, led, trumpSuit);
            // The trick is lost when some answers leave it to the leader or to the third seat.
            var leaderKeeps = c <= v0 && third.Min <= v0 && partner.Min <= v0;
            var thirdTakes = third.Max > Math.Max(v0, c) && partner.Min <= third.Max;
            if (!leaderKeeps && !thirdTakes)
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
        var v0 = Card.CompValueOf(p1Card, led, trumpSuite);
        var v1 = Card.CompValueOf(p2Card, led, trumpSuite);
        var fourth = Answers.Of(p1Card, p4cards, led, trumpSuite);
        var result = new List<string>();
        if (fourth.None)
            return result;
        foreach (var name in p3cards)
        {
            if (Card.SuitOfName(name) == excludeSuit && led != excludeSuit)
                continue;
            var c = Card.CompValueOf(name, led, trumpSuite);
            var wins = countPartnerWin
                ? v1 <= v0 && c <= v0 && fourth.Max <= v0
                : c > Math.Max(v0, v1) && c >= fourth.Max;
            if (wins)
                result.Add(name);
        }
        return result;
    }

    private const int NoCard = int.MinValue;
    private const int LeaderWins = 1, PartnerWins = 2;

    // For each card the leader may lead (bit LeaderWins): whatever the others answer, the leader takes the trick;
    // (bit PartnerWins): the partner does. The trick goes to the highest comparison value, the earlier place keeping
    // a tie, so a place is sure of the trick exactly when its value beats the highest answer of every place before it
    // and is not beaten by the highest after it: the lowest and highest answers of each seat say it all.
    private static void LeaderOutcomes(List<string> p1cards, List<string> next, List<string> partner, List<string> fourth, Span<int> outcomes)
    {
        Span<Answers> nextBySuit = stackalloc Answers[5];
        Span<Answers> partnerBySuit = stackalloc Answers[5];
        Span<Answers> fourthBySuit = stackalloc Answers[5];
        Span<bool> known = stackalloc bool[5];
        for (var i = 0; i < p1cards.Count; i++)
        {
            var name = p1cards[i];
            var led = Card.SuitOfName(name);
            // The answers depend only on the led suit, so each seat's are worked out once per suit.
            if (!known[(int)led])
            {
                nextBySuit[(int)led] = Answers.Of(name, next, led, Suit.Spades);
                partnerBySuit[(int)led] = Answers.Of(name, partner, led, Suit.Spades);
                fourthBySuit[(int)led] = Answers.Of(name, fourth, led, Suit.Spades);
                known[(int)led] = true;
            }
            Answers a1 = nextBySuit[(int)led], a2 = partnerBySuit[(int)led], a3 = fourthBySuit[(int)led];
            if (a1.None || a2.None || a3.None)
                continue;
            var v0 = Card.CompValueOf(name, led, Suit.Spades);
            if (v0 >= a1.Max && v0 >= a2.Max && v0 >= a3.Max)
                outcomes[i] |= LeaderWins;
            if (a2.Min > Math.Max(v0, a1.Max) && a2.Min >= a3.Max)
                outcomes[i] |= PartnerWins;
        }
    }

    /// <summary>The lowest and highest comparison values of the cards of a hand that may answer a led card; none
    /// when the hand is empty.</summary>
    private readonly record struct Answers(int Min, int Max, bool None)
    {
        public static Answers Of(string ledName, List<string> hand, Suit led, Suit trump)
        {
            // The cards that may answer: those of the led suit, or the whole hand when it holds none (or on a lead).
            var followsOnly = !string.IsNullOrEmpty(ledName) && Card.handNamesHasSuit(hand, Card.SuitOfName(ledName));
            var ledSuit = followsOnly ? Card.SuitOfName(ledName) : Suit.None;
            int min = int.MaxValue, max = int.MinValue;
            var any = false;
            foreach (var name in hand)
            {
                if (followsOnly && Card.SuitOfName(name) != ledSuit)
                    continue;
                var value = Card.CompValueOf(name, led, trump);
                min = Math.Min(min, value);
                max = Math.Max(max, value);
                any = true;
            }
            return new Answers(min, max, !any);
        }
    }
}
