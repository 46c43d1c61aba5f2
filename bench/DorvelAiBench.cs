/*
 * Measures how long DorvelAI takes by playing whole sets in which one instance decides for all
 * four seats, then by repeating a few fixed, expensive positions. Run first plays warm-up sets
 * with no lists to record into, then the measured sets, whose times PlaySets sorts into bids and
 * places in the trick. The worst cases go through Repeat, which times a single call over and over,
 * and every list of times ends in Print. Dealing, the computer player and the set-up of each set
 * share one seeded random source, so an extra draw anywhere changes the deals that follow.
 */
using System.Diagnostics;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Bench;

/// <summary>
/// Times the Dorvel computer player on one thread: the bid estimate, one card decision at each place in the
/// trick over many sets played by four computer seats, and the worst cases of the exhaustive searches.
/// Prints p50, p99 and the maximum in microseconds.
/// </summary>
public static class DorvelAiBench
{
    /// <summary>
    /// Played before the measured sets so that compiling the code paths is not counted. These sets
    /// draw from the same random source, so changing the number also changes which deals are
    /// measured.
    /// </summary>
    private const int WarmUpSets = 200;
    private const int WorstCaseRuns = 2000;

    /// <summary>Runs the benchmark; the optional first argument is the number of sets to play (default 2000).</summary>
    public static int Run(string[] args)
    {
        var sets = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
        var random = new SeededRandom(20240601);
        var cards = new CardsMgr(null, random);
        var ai = new DorvelAI(cards, random, new LogStream());

        PlaySets(ai, cards, random, WarmUpSets, null, null);
        var bids = new List<double>();
        // Indexed by place in the trick, 0 for the leader, not by seat number.
        var decisions = Enumerable.Range(0, 4).Select(_ => new List<double>()).ToArray();
        PlaySets(ai, cards, random, sets, bids, decisions);

        Console.WriteLine($"Dorvel computer player, {sets} sets, one thread (microseconds)");
        Print("bid estimate", bids);
        for (var place = 0; place < 4; place++)
            Print($"decision, seat {place + 1} of the trick", decisions[place]);
        Print("decision, any seat", decisions.SelectMany(d => d).ToList());

        // Four lists of 13 cards give 13 x 2,197 = 28,561 tricks to go through.
        Print("worst case: leader's search, 13 x 13^3 tricks", Repeat(() =>
            ai.winningCardsAllPermutation(AllSpades, NoSpades[0], NoSpades[1], NoSpades[2], false, Suit.None)));
        var worstLead = WorstLaterLead();
        Print("worst case: later lead decision (12 spades, all four searches)", Repeat(() => ai.calculateCardToPlay(worstLead, 1)));
        var worstSecond = WorstSecondSeat();
        Print("worst case: second seat decision (9 cards, all four searches)", Repeat(() => ai.calculateCardToPlay(worstSecond, 2)));
        return 0;
    }

    /// <summary>
    /// Runs from the two up to the ace; the worst cases rely on this order when they skip or take
    /// cards from the front.
    /// </summary>
    private static readonly List<string> AllSpades = Suited('S').ToList();

    private static readonly List<string>[] NoSpades =
    [
        Suited('H').ToList(),
        Suited('C').ToList(),
        Suited('D').ToList(),
    ];

    private static IEnumerable<string> Suited(char suit) =>
        new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" }.Select(r => suit + r);

    /// <summary>The leader holds 12 spades and nobody else holds one: every spade always wins, so the
    /// nothing-excluded search runs through all its combinations.</summary>
    private static DorvelDO WorstLaterLead()
    {
        var room = new DorvelDO { status = "ply", t1SetBid = 5, t2SetBid = 5 };
        // Skipping the first card drops each suit's two, leaving 12 cards a seat, as after one
        // trick.
        room.hand1 = CardsMgr.ToString(AllSpades.Skip(1).ToList());
        room.hand2 = CardsMgr.ToString(NoSpades[0].Skip(1).ToList());
        room.hand3 = CardsMgr.ToString(NoSpades[1].Skip(1).ToList());
        room.hand4 = CardsMgr.ToString(NoSpades[2].Skip(1).ToList());
        return room;
    }

    /// <summary>Seat 1 led a heart; seat 2 holds nine spades and no heart, seats 3 and 4 nine side cards each.</summary>
    private static DorvelDO WorstSecondSeat()
    {
        var room = new DorvelDO { status = "ply", handStartedBy = 1, t1SetBid = 5, t2SetBid = 5 };
        // Takes the hearts 2 to 9, so the queen led below is not also in the hand; eight cards and
        // the one played match the nine of the other seats.
        room.hand1 = CardsMgr.ToString(NoSpades[0].Take(8).ToList());
        room.played1 = room.handStartCard = "HQ";
        room.hand2 = CardsMgr.ToString(AllSpades.Take(9).ToList());
        room.hand3 = CardsMgr.ToString(NoSpades[1].Take(9).ToList());
        room.hand4 = CardsMgr.ToString(NoSpades[2].Take(9).ToList());
        return room;
    }

    /// <summary>Deals and plays whole sets with four computer seats, timing every estimate and decision.</summary>
    private static void PlaySets(DorvelAI ai, CardsMgr cards, IRandomSource random, int sets, List<double>? bids, List<double>[]? decisions)
    {
        for (var set = 0; set < sets; set++)
        {
            cards.dealCards(out var h1, out var h2, out var h3, out var h4);
            var room = new DorvelDO { status = "ply", swapped = random.Range(0, 4) == 0 };
            var hands = new[] { h1, h2, h3, h4 };
            for (var seat = 1; seat <= 4; seat++)
            {
                room.setHandForIndex(seat, CardsMgr.ToString(hands[seat - 1]));
                var start = Stopwatch.GetTimestamp();
                var bid = ai.blindBid(hands[seat - 1]);
                // With a null list the call is skipped along with its argument, so warm-up records
                // nothing.
                bids?.Add(Elapsed(start));
                room.setBidForPIndex(seat, bid);
            }
            // Seats 1 and 3 play against 2 and 4. A side's bid is at least 4: estimates of 1 and 2
            // make 3, which is raised to 4.
            room.t1SetBid = Math.Max(4, room.p1Bid + room.p3Bid);
            room.t2SetBid = Math.Max(4, room.p2Bid + room.p4Bid);

            var leader = random.Range(1, 5);
            for (var trick = 0; trick < 13; trick++)
            {
                // Cleared before the first decision, or the leader would be shown the previous
                // trick's cards.
                room.handStartCard = "";
                room.played1 = room.played2 = room.played3 = room.played4 = "";
                for (var place = 0; place < 4; place++)
                {
                    // Wraps round the table: with leader 3, places 0 to 3 give seats 3, 4, 1, 2.
                    var seat = (leader + place - 1) % 4 + 1;
                    var start = Stopwatch.GetTimestamp();
                    var card = ai.calculateCardToPlay(room, seat) ?? throw new InvalidOperationException("no card to play");
                    decisions?[place].Add(Elapsed(start));
                    var hand = room.getHList4Index(seat);
                    hand.Remove(card);
                    // The room keeps a hand as a joined string, so the shortened list has to be
                    // written back.
                    room.setHandForIndex(seat, CardsMgr.ToString(hand));
                    SetPlayed(room, seat, card);
                    if (place == 0)
                        room.handStartCard = card;
                }
                // The winning seat leads the next trick, so this must run while the four played
                // cards are still set.
                leader = room.calculateWinner(Suit.Spades);
                (room.lcPlay1, room.lcPlay2, room.lcPlay3, room.lcPlay4) = (room.played1, room.played2, room.played3, room.played4);
            }
        }
    }

    private static void SetPlayed(DorvelDO room, int seat, string card)
    {
        switch (seat)
        {
            case 1: room.played1 = card; break;
            case 2: room.played2 = card; break;
            case 3: room.played3 = card; break;
            default: room.played4 = card; break;
        }
    }

    private static List<double> Repeat(Func<object?> action)
    {
        // A tenth of the runs, 200, go untimed first.
        for (var i = 0; i < WorstCaseRuns / 10; i++)
            action();
        var times = new List<double>(WorstCaseRuns);
        for (var i = 0; i < WorstCaseRuns; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times.Add(Elapsed(start));
        }
        return times;
    }

    private static double Elapsed(long start) => Stopwatch.GetElapsedTime(start).TotalMicroseconds;

    /// <summary>
    /// Sorts the caller's list in place and needs at least one time, since the average and the
    /// maximum fail on an empty list.
    /// </summary>
    private static void Print(string what, List<double> times)
    {
        times.Sort();
        // Truncates to an index: for 2,000 times, p50 is index 1000. The cap keeps a q of 1 inside
        // the list.
        double At(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
        Console.WriteLine($"{what,-66} n={times.Count,7}  mean={times.Average(),7:F2}  p50={At(0.50),8:F1}  p99={At(0.99),8:F1}  max={times[^1],8:F1}");
    }
}
