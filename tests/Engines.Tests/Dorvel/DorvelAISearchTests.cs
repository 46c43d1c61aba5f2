/*
 * Checks the three winning-card searches of DorvelAI, for the leader, the second seat and the
 * third seat, against a slow rule that plays out the combinations one by one. Deal turns a seed
 * into four hands, Answers lists what a seat may play on a lead, and LINQ queries cross these into
 * tricks that Reference sorts into won and lost. The random comparison covers 60 seeds, and three
 * small fixed hands then pin results that can be followed by hand. Results are compared as
 * sequences, so the order of candidates counts too.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Runtime;
using static Cardroom.Engines.Tests.Dorvel.AiTable;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelAISearchTests
{
    /// <summary>The searches as first described: every combination goes through the trick comparison into a
    /// win list or a loss list; the result is what is won and never lost.</summary>
    private static List<string> Reference(IEnumerable<(string Candidate, Card?[] Trick, int[] WinningPlaces)> combinations, Func<string, Card> startOf, Suit trump)
    {
        var wins = new List<string>();
        var losses = new List<string>();
        // Keeps the candidates in first-seen order, because the result is compared with the
        // search's list position by position.
        var order = new List<string>();
        foreach (var (candidate, trick, places) in combinations)
        {
            if (!order.Contains(candidate))
                order.Add(candidate);
            // The winner is matched by object, not by name, so the trick must hold the same Card
            // instance that its winning place points to. An empty place is null and cannot be the
            // winner while the led card is in the trick.
            var winner = DorvelAI.maxCard(trick[0], trick[1], trick[2], trick[3], startOf(candidate), trump);
            (places.Any(p => ReferenceEquals(winner, trick[p])) ? wins : losses).Add(candidate);
        }
        return order.Where(c => wins.Contains(c) && !losses.Contains(c)).ToList();
    }

    private static IEnumerable<Card> Answers(string led, List<string> hand) => Card.getValidPlayList(led, hand).Select(n => new Card(n));

    /// <summary>
    /// The shuffle and the hand size come from one seeded generator, so a seed that fails gives the
    /// same deal again. The four hands are cut to one common size, which makes late, short-handed
    /// positions come up as well.
    /// </summary>
    private static List<List<string>> Deal(int seed)
    {
        var random = new SeededRandom(seed);
        new CardsMgr(null, random).dealCards(out var h1, out var h2, out var h3, out var h4);
        var size = random.Range(1, 14);
        return new[] { h1, h2, h3, h4 }.Select(h => h.Take(size).ToList()).ToList();
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 60).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Searches_agree_with_the_combination_by_combination_rule(int seed)
    {
        var ai = NewAI();
        var h = Deal(seed);
        foreach (var partnerWin in new[] { false, true })
        {
            foreach (var exclude in new[] { Suit.Spades, Suit.None, Suit.Hearts })
            {
                // The leader's own card decides what the others may answer, so the answers are
                // worked out anew for each candidate. Place 2 is the partner, place 0 the leader.
                // The excluded suit is dropped here without exception, so a hand of nothing but
                // that suit gives an empty result.
                var leader = Reference(
                    from c in h[0] where new Card(c).suit != exclude
                    let cand = new Card(c)
                    from a2 in Answers(c, h[1])
                    from a3 in Answers(c, h[2])
                    from a4 in Answers(c, h[3])
                    select (c, new Card?[] { cand, a2, a3, a4 }, partnerWin ? new[] { 2 } : new[] { 0 }),
                    c => new Card(c), Suit.Spades);
                Assert.Equal(leader, ai.winningCardsAllPermutation(h[0], h[1], h[2], h[3], partnerWin, exclude));

                var led = h[0][0];
                var ledCard = new Card(led);
                var second2 = Card.getValidPlayList(led, h[1]);
                // The excluded suit is dropped only when another suit was led: on H5 with spades
                // excluded the spades go, on S5 they stay. In a partner search the seat's own
                // place is null and just place 3 counts; otherwise a win by the seat or by its
                // partner will do.
                var second = Reference(
                    from c in second2 where !(new Card(c).suit == exclude && ledCard.suit != exclude)
                    from a3 in Answers(led, h[2])
                    from a4 in Answers(led, h[3])
                    select (c, new Card?[] { ledCard, partnerWin ? null : new Card(c), a3, a4 }, partnerWin ? new[] { 3 } : new[] { 1, 3 }),
                    _ => ledCard, Suit.Spades);
                Assert.Equal(second, ai.winningCardsAllPermutationSecondPlayer(led, second2, h[2], h[3], Suit.Spades, partnerWin, exclude));

                var p2 = second2[0];
                var third3 = Card.getValidPlayList(led, h[2]);
                // For the third seat the partner is the leader, at place 0. The candidate stays in
                // the trick even in a partner search, because it could overtake the partner's
                // card.
                var third = Reference(
                    from c in third3 where !(new Card(c).suit == exclude && ledCard.suit != exclude)
                    let cand = new Card(c)
                    from a4 in Answers(led, h[3])
                    select (c, new Card?[] { ledCard, new Card(p2), cand, a4 }, partnerWin ? new[] { 0 } : new[] { 2 }),
                    _ => ledCard, Suit.Spades);
                Assert.Equal(third, ai.winningCardsAllPermutationThirdPlayer(led, p2, third3, h[3], Suit.Spades, partnerWin, exclude));
            }
        }
    }

    [Fact]
    public void Leader_search_does_not_count_a_side_lead_an_opponent_can_trump()
    {
        var ai = NewAI();
        // The Ace of Hearts wins while the next seat must follow, not once it is void with a spade.
        Assert.Equal(["HA"], ai.winningCardsAllPermutation(Names("HA D2"), Names("H3 D3"), Names("H4 D4"), Names("H5 D5"), false, Suit.Spades));
        // Seat 2 is now void in hearts and can answer HA with S2; that single loss is enough to
        // drop HA. D2 falls to D3 in both deals.
        Assert.Empty(ai.winningCardsAllPermutation(Names("HA D2"), Names("S2 D3"), Names("H4 D4"), Names("H5 D5"), false, Suit.Spades));
    }

    [Fact]
    public void A_seat_without_cards_adds_no_combination()
    {
        // Without an answer from seat 3 no trick is complete, so SA is neither won nor lost and is
        // left out, although no card could beat it.
        Assert.Empty(NewAI().winningCardsAllPermutation(Names("SA"), Names("H3"), new List<string>(), Names("H5"), false, Suit.None));
    }

    [Fact]
    public void Second_seat_search_for_the_partner_gives_every_candidate_or_none()
    {
        // The candidate itself is not part of a partner search, so the outcome is the same for H3
        // and HK. A fourth hand of just HA always wins; with H2 beside it, H2 can lose to H7 and
        // the whole list goes.
        var ai = NewAI();
        Assert.Equal(["H3", "HK"], ai.winningCardsAllPermutationSecondPlayer("H5", Names("H3 HK"), Names("H7 H8"), Names("HA"), Suit.Spades, true, Suit.None));
        Assert.Empty(ai.winningCardsAllPermutationSecondPlayer("H5", Names("H3 HK"), Names("H7 H8"), Names("H2 HA"), Suit.Spades, true, Suit.None));
    }
}
