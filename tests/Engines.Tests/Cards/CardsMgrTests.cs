/*
 * Checks how CardsMgr splits and joins hand strings, cuts and moves cards, deals for three games
 * and sorts hands. Randomness comes in through the constructor: ScriptedRandom fixes the draws or
 * shows how many were used, and SeededRandom repeats a shuffle from its seed. RunDeal picks the
 * deal method by game name, and Expand writes out index ranges for the cut tests. Several deal
 * tests fill playedCardsStrList first, because its contents decide which order a deal starts from
 * and how many cuts it makes.
 */
using Cardroom.Engines.Cards;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Tests.Cards;

public class CardsMgrTests
{
    /// <summary>
    /// Names equal to their own indexes let the result of a cut be read directly as positions.
    /// </summary>
    private static readonly List<string> Positions = Enumerable.Range(0, 52).Select(i => i.ToString()).ToList();

    [Theory]
    [InlineData("SA|HK|", "SA,HK")]
    [InlineData("SA||HK", "SA,HK")]
    [InlineData("|SA|", "SA")]
    [InlineData("", "")]
    public void Hand_strings_split_on_bars_and_drop_empty_parts(string hand, string names)
    {
        var list = CardsMgr.ToList(hand);
        Assert.Equal(names, string.Join(",", list));
        // Joining puts a bar after each name, the last included, so SA and HK become "SA|HK|"; an
        // empty list gives "" and not a lone bar.
        Assert.Equal(names.Length == 0 ? "" : names.Replace(',', '|') + "|", CardsMgr.ToString(list));
    }

    [Theory]
    [InlineData("SA|HK|", "SA", "HK|")]
    [InlineData("SA||HK", "HK", "SA|")]
    [InlineData("|SA|SA|D10|", "SA", "SA|D10|")]
    [InlineData("SA|HK|", "C2", "SA|HK|")]
    [InlineData("", "SA", "")]
    public void A_hand_without_a_card_is_its_list_without_the_first_such_card(string hand, string card, string without)
    {
        var list = CardsMgr.ToList(hand);
        list.Remove(card);
        // Without must match the route through the list, which also drops empty parts: "SA||HK"
        // without HK is "SA|". Of two SA only the first goes, leaving "SA|D10|".
        Assert.Equal(CardsMgr.ToString(list), CardsMgr.Without(hand, card));
        Assert.Equal(without, CardsMgr.Without(hand, card));
    }

    /// <summary>
    /// The two draws bound the middle part: 10 and 30 give 0-9, then 30-51, then 10-29. Equal draws
    /// leave the middle empty and the order unchanged; with 46 and 51 the last part is the single
    /// card 51.
    /// </summary>
    [Theory]
    [InlineData(10, 30, "0-9,30-51,10-29")]
    [InlineData(20, 20, "0-51")]
    [InlineData(0, 0, "0-51")]
    [InlineData(46, 51, "0-45,51-51,46-50")]
    public void Three_way_cut_puts_the_last_part_before_the_middle(int a, int b, string ranges)
    {
        var deck = new CardsMgr(null, new ScriptedRandom(a, b));
        Assert.Equal(Expand(ranges), deck.cutDeck3Way(Positions));
        // The list is shared between test cases, so a cut that took cards out of its argument
        // would spoil the later ones.
        Assert.Equal(52, Positions.Count);
    }

    [Fact]
    public void Rotation_cut_starts_at_the_drawn_index_and_wraps()
    {
        var deck = new CardsMgr(null, new ScriptedRandom(50));
        Assert.Equal(Expand("50-51,0-49"), deck.cutDeck(Positions));
    }

    [Fact]
    public void Move_card_appends_the_top_or_a_drawn_card_and_returns_the_source()
    {
        // The scripted 2 picks "c" for the random call; the second call takes the top card, "a",
        // which leaves "b" and "d".
        var deck = new CardsMgr(null, new ScriptedRandom(2));
        var from = new List<string> { "a", "b", "c", "d" };
        var to = new List<string> { "x" };

        Assert.Same(from, deck.moveCard(from, to, true));
        deck.moveCard(from, to, false);

        Assert.Equal(new[] { "x", "c", "a" }, to);
        Assert.Equal(new[] { "b", "d" }, from);
    }

    /// <summary>
    /// A cut pass costs three draws, two for the three-way cut and one for the rotation. Dorvel
    /// makes 64 passes and then draws once for each of 52 picks, 244 in all; vusk makes 12 passes
    /// (36 draws) and gral 16 (48).
    /// </summary>
    public static TheoryData<string, int> Deals => new() { { "dorvel", 64 * 3 + 52 }, { "vusk", 12 * 3 }, { "gral", 16 * 3 } };

    /// <summary>
    /// A name other than "dorvel" or "vusk" runs the gral deal, so a misspelt game in the test data
    /// would not fail here.
    /// </summary>
    private static List<string>[] RunDeal(string game, CardsMgr deck)
    {
        List<string> h1, h2, h3, h4;
        switch (game)
        {
            case "dorvel": deck.dealCards(out h1, out h2, out h3, out h4); break;
            case "vusk": deck.dealVuskCards(out h1, out h2, out h3, out h4); break;
            default: deck.dealGralCards(out h1, out h2, out h3, out h4); break;
        }
        return new[] { h1, h2, h3, h4 };
    }

    [Theory]
    [MemberData(nameof(Deals))]
    public void Every_deal_gives_four_sorted_hands_of_the_whole_deck(string game, int _)
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            var deck = new CardsMgr("DHSC", new SeededRandom(seed));
            var hands = RunDeal(game, deck);
            Assert.All(hands, h => Assert.Equal(13, h.Count));
            Assert.All(hands, h => Assert.Equal(deck.sortSet(h), h));
            // Comparing the sorted names catches a card dealt twice in place of another, which
            // four hands of 13 would not show.
            Assert.Equal(deck.playSet.Select(c => c.name).Order(), hands.SelectMany(h => h).Order());
            Assert.Empty(deck.playSetStr);
        }
    }

    [Theory]
    [InlineData("dorvel")]
    [InlineData("vusk")]
    public void A_deal_gives_what_the_deck_operations_give_with_the_same_draws(string game)
    {
        // The deals work on the cards' places; the cut, the rotation and the pick over lists of names are the rule.
        for (var seed = 1; seed <= 30; seed++)
        {
            var deck = new CardsMgr("HCDS", new SeededRandom(seed));
            // Both managers get the same seed, so the hands match only if the deal uses its draws
            // in the same order as the step-by-step version.
            var rule = new CardsMgr("HCDS", new SeededRandom(seed));
            var names = rule.playSet.Select(c => c.name).ToList();
            for (var pass = 0; pass < (game == "dorvel" ? 64 : 12); pass++)
                names = rule.cutDeck(rule.cutDeck3Way(names));
            var expected = Enumerable.Range(0, 4).Select(_ => new List<string>()).ToArray();
            for (var card = 0; card < 52; card++)
            {
                // Dorvel gives one card to each seat in turn, so card 5 goes to index 1. Vusk
                // deals blocks of 13, so card 14 goes to index 1 and card 39 to index 3.
                var seat = game == "dorvel" ? card % 4 : card / 13;
                rule.moveCard(names, expected[seat], randomPick: game == "dorvel");
            }

            var hands = RunDeal(game, deck);

            Assert.Equal(expected.Select(h => string.Join(",", rule.sortSet(h))), hands.Select(h => string.Join(",", h)));
        }
    }

    [Theory]
    [MemberData(nameof(Deals))]
    public void Deals_from_the_full_deck_draw_the_expected_number_of_times(string game, int draws)
    {
        // A thousand zeros outnumber the 244 draws of the longest deal, so the drop in Remaining
        // is the exact count.
        var random = new ScriptedRandom(Enumerable.Repeat(0.0, 1000).ToArray());
        RunDeal(game, new CardsMgr(null, random));
        Assert.Equal(1000 - draws, random.Remaining);
    }

    /// <summary>
    /// From an uncut deck dorvel's first hand is every fourth card, indexes 0, 4, 8 and on, and
    /// vusk's is the first 13. Gral gives each seat seven cards and then six, so the first hand
    /// holds indexes 0-6 and 28-33, where 28 is C4.
    /// </summary>
    [Theory]
    [InlineData("dorvel", "S2,S6,S10,SA,H5,H9,HK,C4,C8,CQ,D3,D7,DJ")]
    [InlineData("vusk", "S2,S3,S4,S5,S6,S7,S8,S9,S10,SJ,SQ,SK,SA")]
    [InlineData("gral", "S2,S3,S4,S5,S6,S7,S8,C4,C5,C6,C7,C8,C9")]
    public void With_draws_at_the_low_end_each_game_deals_its_own_pattern(string game, string firstHand)
    {
        // Lowest draws leave both cuts unchanged and always pick the top card.
        var hands = RunDeal(game, new CardsMgr("SHCD", new ScriptedRandom()));
        Assert.Equal(firstHand, string.Join(",", hands[0]));
    }

    /// <summary>
    /// A complete play order needs fewer cut passes than the loaded set: 5 instead of 12 for vusk,
    /// 8 instead of 16 for gral.
    /// </summary>
    [Theory]
    [InlineData("vusk", 5 * 3)]
    [InlineData("gral", 8 * 3)]
    public void A_full_play_order_becomes_the_next_deck_and_is_renewed(string game, int draws)
    {
        var log = new LogCapture();
        var random = new ScriptedRandom(Enumerable.Repeat(0.0, 100).ToArray());
        var deck = new CardsMgr("SHCD", random, log.Log);
        var order = deck.playSet.Select(c => c.name).Reverse().ToList();
        foreach (var trick in order.Chunk(4).Take(10))
            deck.savePlayedCards(trick[0], trick[1], trick[2], trick[3]);
        // Ten tricks record 40 cards and this string adds the other 12. The empty string after it
        // must add nothing, or the list would no longer equal the order.
        deck.saveRemainingHandCards(CardsMgr.ToString(order.Skip(40).ToList()));
        deck.saveRemainingHandCards("");
        Assert.Equal(order, deck.playedCardsStrList);

        var hands = RunDeal(game, deck);

        Assert.Equal(100 - draws, random.Remaining);
        Assert.Empty(deck.playedCardsStrList);
        Assert.Empty(log.Lines(LogType.Warning));
        // Zero draws leave the reversed deck uncut, so its first 13 cards, DA down to D2, form the
        // first hand and come back sorted.
        if (game == "vusk")
            Assert.Equal("D2,D3,D4,D5,D6,D7,D8,D9,D10,DJ,DQ,DK,DA", string.Join(",", hands[0]));
    }

    [Theory]
    [InlineData(51)]
    [InlineData(53)]
    public void A_play_order_that_is_not_the_whole_deck_is_kept_and_the_deal_starts_from_the_loaded_set(int count)
    {
        var log = new LogCapture();
        var random = new ScriptedRandom(Enumerable.Repeat(0.0, 100).ToArray());
        var deck = new CardsMgr("SHCD", random, log.Log);
        var names = deck.playSet.Select(c => c.name).ToList();
        // Taking 51 leaves out the last card; taking 53 runs into the second copy and repeats S2.
        deck.playedCardsStrList.AddRange(names.Concat(names).Take(count));

        var hands = RunDeal("vusk", deck);

        Assert.Equal(100 - 12 * 3, random.Remaining);
        Assert.Equal(count, deck.playedCardsStrList.Count);
        Assert.Equal(new[] { "Initial Card Deal" }, log.Lines(LogType.Warning));
        Assert.Equal("S2", hands[0][0]);
    }

    [Fact]
    public void Deals_after_sets_cut_short_warn_the_first_time_and_then_log_details()
    {
        var log = new LogCapture();
        // One manager serves all three deals because it remembers having warned; a new one for
        // each deal would warn three times.
        var deck = new CardsMgr("SHCD", new SeededRandom(5), log.Log);

        for (var deal = 0; deal < 3; deal++)
            RunDeal("vusk", deck);

        Assert.Equal(new[] { "Initial Card Deal" }, log.Lines(LogType.Warning));
        Assert.Equal(new[] { "Initial Card Deal", "Initial Card Deal" }, log.Lines(LogType.Debug));
    }

    [Fact]
    public void A_play_order_of_52_with_a_repeated_card_is_not_dealt_from()
    {
        var log = new LogCapture();
        var deck = new CardsMgr("SHCD", new SeededRandom(3), log.Log);
        // S2 is left out and S3 is there twice, so the length is right and only a look at the
        // names can reject the order.
        deck.playedCardsStrList.AddRange(deck.playSet.Select(c => c.name).Skip(1).Append("S3"));

        var hands = RunDeal("gral", deck);

        Assert.Equal(52, hands.SelectMany(h => h).Distinct().Count());
        Assert.Equal(new[] { "Initial Card Deal" }, log.Lines(LogType.Warning));
    }

    /// <summary>
    /// A place in the deck takes one name, so the second H9 joins the unknown X1 at the end, in
    /// input order.
    /// </summary>
    [Theory]
    [InlineData("HCDS", "S2,H9,HA,C5", "H9,HA,C5,S2")]
    [InlineData(null, "DA,C5,S9,H2,S2", "S2,S9,H2,C5,DA")]
    [InlineData("SHCD", "X1,H9,H9,S2", "S2,H9,X1,H9")]
    public void Sort_set_orders_by_the_loaded_deck_and_keeps_unknown_names_at_the_end(string? order, string set, string sorted)
    {
        var deck = new CardsMgr(order, new SeededRandom(1));
        Assert.Equal(sorted, string.Join(",", deck.sortSet(set.Split(',').ToList())));
    }

    [Fact]
    public void Sort_set_takes_a_whole_deck_and_refuses_one_name_more()
    {
        // A hand string from the network can be of any length; the sort is only cheap up to a deck.
        var deck = new CardsMgr(null, new SeededRandom(1));
        var all = deck.playSet.Select(c => c.name).Reverse().ToList();

        Assert.Equal(deck.playSet.Select(c => c.name), deck.sortSet(all));
        // SA is a known name, so it is the count of 53 that is refused.
        Assert.Throws<ArgumentException>(() => deck.sortSet([.. all, "SA"]));
    }

    /// <summary>
    /// A missing or three-letter setting falls back to SHCD silently, while a repeated or
    /// lower-case letter falls back with a warning. Letters after the fourth are ignored, so
    /// "DSHCX" gives DSHC.
    /// </summary>
    [Theory]
    [InlineData(null, "SHCD", false)]
    [InlineData("SHC", "SHCD", false)]
    [InlineData("HCDS", "HCDS", false)]
    [InlineData("DSHCX", "DSHC", false)]
    [InlineData("SSHC", "SHCD", true)]
    [InlineData("shcd", "SHCD", true)]
    public void The_suit_order_comes_from_the_setting_or_falls_back(string? setting, string used, bool warned)
    {
        var log = new LogCapture();
        var deck = new CardsMgr(setting, new SeededRandom(1), log.Log);
        Assert.Equal(used, deck.SuitOrder);
        // Each suit fills 13 places, so the first letters at 0, 13, 26 and 39 spell the order.
        Assert.Equal(used, string.Concat(deck.playSet.Where((_, i) => i % 13 == 0).Select(c => c.name[0])));
        Assert.Equal(warned, log.Lines(LogType.Warning).Count == 1);
    }

    [Fact]
    public void Position_in_set_looks_in_the_cards_then_the_names()
    {
        var deck = new CardsMgr(null, new SeededRandom(1));
        var names = new List<string> { "HK", "ZZ" };
        // H2 comes after the 13 spades, hence index 13.
        Assert.Equal(13, deck.getPositionInSet("H2", deck.playSet, names));
        Assert.Equal(1, deck.getPositionInSet("ZZ", deck.playSet, names));
        Assert.Equal(0, deck.getPositionInSet("HK", null, names));
        Assert.Equal(-1, deck.getPositionInSet("QQ", deck.playSet, names));
        Assert.Equal(-1, deck.getPositionInSet("HK", null, null));
    }

    /// <summary>
    /// Both ends count, so "51-51" gives one name and "10-29" twenty. The "is var p" test is always
    /// true and only names the split result, so the empty branch is not taken.
    /// </summary>
    private static List<string> Expand(string ranges) => ranges.Split(',')
        .SelectMany(r => r.Split('-') is var p ? Enumerable.Range(int.Parse(p[0]), int.Parse(p[1]) - int.Parse(p[0]) + 1) : [])
        .Select(i => i.ToString()).ToList();
}
