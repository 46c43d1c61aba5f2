using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// Listens to every publication of one Gral game's authority and checks, independently of the authority's code,
/// that the game is consistent: the order of statuses, every deal and every swap (52 distinct cards, 13 per hand),
/// the dealer, the targets, the trump fixed by the first card off the led suit, every card (held by its seat and
/// following suit), every trick's winner, the swap's taker, giver, amount and exchange, the set scores and the
/// game end at 21 points.
/// </summary>
internal sealed class GralGameChecker
{
    private const int MaxProblems = 5;

    private static readonly HashSet<string> FullDeck = new CardsMgr(null, new Cardroom.Platform.Runtime.SeededRandom(0))
        .playSet.Select(c => c.name).ToHashSet();

    private static readonly Dictionary<string, string[]> Next = new()
    {
        [""] = [GralServer.ST_Ready],
        [GralServer.ST_Ready] = [GralServer.ST_DealCards],
        [GralServer.ST_DealCards] = [GralServer.ST_PlayCard, GralServer.ST_GralSwapStarted],
        [GralServer.ST_GralSwapStarted] = [GralServer.ST_GralSwapEndedSuccess, GralServer.ST_GralSwapEndedFailed],
        [GralServer.ST_GralSwapEndedFailed] = [GralServer.ST_PlayCard],
        [GralServer.ST_GralSwapEndedSuccess] = [GralServer.ST_GralSwapAniStart],
        [GralServer.ST_GralSwapAniStart] = [GralServer.ST_GralSwapAniEnd],
        [GralServer.ST_GralSwapAniEnd] = [GralServer.ST_PlayCard],
        [GralServer.ST_PlayCard] = [GralServer.ST_CardPlayedAckn],
        [GralServer.ST_CardPlayedAckn] = [GralServer.ST_PlayCard, GralServer.ST_HandEnd],
        [GralServer.ST_HandEnd] = [GralServer.ST_PlayCard, GralServer.ST_SetEnd, GralServer.ST_GameEndRestart],
        [GralServer.ST_SetEnd] = [GralServer.ST_DealCards],
        [GralServer.ST_GameEndRestart] = [],
    };

    private readonly GralDO view = new();
    private readonly List<string>[] hands = [new(), new(), new(), new()];
    private readonly string[] table = new string[4];
    private string previous = "";
    private int dealer;
    private string trump = "";
    private string led = "";
    private int cardsInTrick;
    private int tricks;
    private int expectedWinner;
    private int t1Tricks, t2Tricks;
    private int t1Last, t2Last;
    private int t1Game, t2Game;
    private int taker, giver, amount;
    private List<string> given = new(), returned = new();

    /// <summary>Problems found, at most a few.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Deals seen.</summary>
    public int Sets { get; private set; }

    /// <summary>Swaps that exchanged cards.</summary>
    public int Swaps { get; private set; }

    /// <summary>Swaps that failed.</summary>
    public int FailedSwaps { get; private set; }

    /// <summary>Publications seen.</summary>
    public int Messages { get; private set; }

    /// <summary>Team game points at the end.</summary>
    public (int Team1, int Team2) GamePoints => (t1Game, t2Game);

    /// <summary>Checks one publication.</summary>
    public void OnPublished(PaktObject message)
    {
        Messages++;
        if (!message.TryGetText("st", out var status))
        {
            Fail("publication without a status");
            return;
        }
        if (!Next.TryGetValue(previous, out var allowed) || !allowed.Contains(status))
            Fail($"status {status} after {(previous == "" ? "the start" : previous)}");
        GralDO.newFromPaktObject(message, view);

        switch (status)
        {
            case GralServer.ST_DealCards:
                OnDeal();
                break;
            case GralServer.ST_GralSwapStarted:
                OnSwapStarted();
                break;
            case GralServer.ST_GralSwapEndedSuccess:
            case GralServer.ST_GralSwapEndedFailed:
                OnSwapDecided(status == GralServer.ST_GralSwapEndedSuccess);
                break;
            case GralServer.ST_GralSwapAniStart:
                returned = CardsMgr.ToList(view.gralReturnList);
                Expect(returned.Count == given.Count, $"{returned.Count} cards returned for {given.Count}");
                break;
            case GralServer.ST_GralSwapAniEnd:
                OnExchanged();
                break;
            case GralServer.ST_PlayCard:
                if (previous is GralServer.ST_DealCards or GralServer.ST_GralSwapEndedFailed or GralServer.ST_GralSwapAniEnd)
                    OnFirstLead();
                else if (previous == GralServer.ST_HandEnd)
                    OnTrickScored(setOver: false);
                break;
            case GralServer.ST_CardPlayedAckn:
                OnCard();
                break;
            case GralServer.ST_HandEnd:
                Expect(cardsInTrick == 4, $"trick ended after {cardsInTrick} cards");
                expectedWinner = TrickWinner();
                break;
            case GralServer.ST_SetEnd:
            case GralServer.ST_GameEndRestart:
                OnTrickScored(setOver: true);
                break;
        }
        previous = status;
    }

    /// <summary>Checks the end of the game once the table went idle.</summary>
    public void OnIdle()
    {
        if (previous != GralServer.ST_GameEndRestart)
            Fail($"the game stalled at {(previous == "" ? "the start" : previous)}");
    }

    private void OnDeal()
    {
        Sets++;
        if (Sets == 1)
            dealer = NextSeat(view.IdentifyDealer(), 3);
        Expect(view.dealer == dealer, $"set {Sets} dealt with dealer {view.dealer}, expected {dealer}");
        Expect(view.trumpCard == "" && view.setStartedBy == 0, "a new set starts with a trump or a leader");
        TakeHands("the deal");
    }

    private void TakeHands(string what)
    {
        var all = new HashSet<string>();
        for (var s = 1; s <= 4; s++)
        {
            hands[s - 1] = view.getHList4Index(s);
            Expect(hands[s - 1].Count == 13, $"after {what} seat {s} holds {hands[s - 1].Count} cards");
            all.UnionWith(hands[s - 1]);
        }
        Expect(all.Count == 52 && all.SetEquals(FullDeck), $"after {what} the hands hold {all.Count} distinct cards of the deck");
        cardsInTrick = 0;
        tricks = 0;
        led = "";
        trump = "";
    }

    private void OnSwapStarted()
    {
        Expect(t1Last > 0 || t2Last > 0, "a swap after a set nobody scored");
        var winners = t1Last > t2Last ? 1 : 2;
        var first = NextSeat(dealer, 1);
        (taker, giver) = TeamOf(first) == winners ? (first, NextSeat(first, 1)) : (NextSeat(first, 1), first);
        amount = Math.Max(t1Last, t2Last);
        Expect(view.dealer == dealer, "the dealer moved before the swap");
    }

    private void OnSwapDecided(bool success)
    {
        given = CardsMgr.ToList(view.gralSwapList);
        Expect((view.gralSwapTaker, view.gralSwapGiver, view.gralSwappedCount) == (taker, giver, amount),
            $"swap reported as taker {view.gralSwapTaker}, giver {view.gralSwapGiver}, {view.gralSwappedCount} cards; expected {taker}, {giver}, {amount}");
        Expect(success == (given.Count == amount), $"swap of {given.Count} cards for {amount} published {view.status}");
        var takerName = view.getNameForPIndex(taker);
        var expected = success
            ? $"{takerName} selected {given.Count} cards to swap with {view.getNameForPIndex(giver)}"
            : $"{takerName} selected {given.Count} cards instead of {amount}";
        Expect(view.msg == expected, $"swap message \"{view.msg}\", expected \"{expected}\"");
        Expect(given.All(hands[taker - 1].Contains), $"the taker gave cards it does not hold: {view.gralSwapList}");
        if (success)
            Swaps++;
        else
            FailedSwaps++;
    }

    private void OnExchanged()
    {
        var before = hands.Select(h => new List<string>(h)).ToArray();
        TakeHands("the swap");
        Expect(view.msg == "Gral Swap Completed", $"swap end message \"{view.msg}\"");
        for (var s = 1; s <= 4; s++)
            if (s != taker && s != giver)
                Expect(before[s - 1].ToHashSet().SetEquals(hands[s - 1]), $"seat {s} outside the swap changed its hand");
        Expect(returned.All(hands[taker - 1].Contains), "the taker lacks a returned card");
        Expect(given.Where(c => !returned.Contains(c)).All(hands[giver - 1].Contains), "the giver lacks a given card");
        foreach (var r in returned.Where(c => !given.Contains(c)))
            Expect(before[giver - 1].Contains(r), $"the giver returned {r}, which it did not hold");
    }

    private void OnFirstLead()
    {
        dealer = NextSeat(dealer, 1);
        Expect(view.dealer == dealer, $"set played with dealer {view.dealer}, expected {dealer}");
        Expect(view.turnPlayer == NextSeat(dealer, 1), $"first lead by seat {view.turnPlayer}, dealer {dealer}");
        var (d, o) = dealer is 1 or 3 ? (view.t1SetBid, view.t2SetBid) : (view.t2SetBid, view.t1SetBid);
        Expect(d == 5 && o == 8, $"targets {view.t1SetBid}-{view.t2SetBid} with dealer {dealer}");
        t1Tricks = t2Tricks = 0;
    }

    private void OnCard()
    {
        var seat = view.turnPlayer;
        var card = view.getPlayedCardForIndex(seat);
        if (seat is < 1 or > 4 || string.IsNullOrEmpty(card))
        {
            Fail($"card shown without a card of seat {seat}");
            return;
        }
        var hand = hands[seat - 1];
        Expect(hand.Contains(card), $"seat {seat} played {card}, which it does not hold");
        Expect(Card.isValidPlayFromGOList(led, card, hand), $"seat {seat} played {card} on {led} holding {CardsMgr.ToString(hand)}");
        hand.Remove(card);
        if (cardsInTrick == 0)
            led = card;
        if (trump == "" && new Card(card).suit != new Card(led).suit)
            trump = card;
        Expect(view.trumpCard == trump, $"trump {view.trumpCard}, expected {trump}");
        table[seat - 1] = card;
        cardsInTrick++;
        Expect(view.handStartCard == led, $"led card {view.handStartCard}, expected {led}");
    }

    private int TrickWinner()
    {
        var cards = table.Select(n => new Card(n)).ToArray();
        var best = DorvelAI.maxCard(cards[0], cards[1], cards[2], cards[3], new Card(led), new Card(trump).suit);
        return Array.IndexOf(table, best?.name) + 1;
    }

    private void OnTrickScored(bool setOver)
    {
        tricks++;
        if (expectedWinner is 1 or 3)
            t1Tricks++;
        else
            t2Tricks++;
        cardsInTrick = 0;
        led = "";
        Array.Clear(table);
        if (!setOver)
        {
            Expect(view.turnPlayer == expectedWinner, $"seat {view.turnPlayer} leads, the trick went to {expectedWinner}");
            Expect(view.t1SetPoints == t1Tricks && view.t2SetPoints == t2Tricks, $"tricks {view.t1SetPoints}-{view.t2SetPoints}, counted {t1Tricks}-{t2Tricks}");
            Expect(tricks < 13, "the set went on after 13 tricks");
            return;
        }
        Expect(tricks == 13, $"set ended after {tricks} tricks");
        var (c1, c2) = dealer is 1 or 3 ? (5, 8) : (8, 5);
        t1Last = Math.Max(0, t1Tricks - c1);
        t2Last = Math.Max(0, t2Tricks - c2);
        Expect(view.t1LastSetScore == t1Last && view.t2LastSetScore == t2Last, $"set scored {view.t1LastSetScore}-{view.t2LastSetScore}, expected {t1Last}-{t2Last}");
        Expect(t1Game < GralServer.gameEndScore && t2Game < GralServer.gameEndScore, "the game went on after 21 points");
        t1Game += t1Last;
        t2Game += t2Last;
        Expect(view.t1GamePoints == t1Game && view.t2GamePoints == t2Game, $"game points {view.t1GamePoints}-{view.t2GamePoints}, expected {t1Game}-{t2Game}");
        var over = t1Game >= GralServer.gameEndScore || t2Game >= GralServer.gameEndScore;
        Expect(over == (view.status == GralServer.ST_GameEndRestart), $"game at {t1Game}-{t2Game} published {view.status}");
    }

    private static int TeamOf(int seat) => seat is 1 or 3 ? 1 : 2;

    private static int NextSeat(int seat, int steps) => (seat - 1 + steps) % 4 + 1;

    private void Expect(bool condition, string problem)
    {
        if (!condition)
            Fail(problem);
    }

    private void Fail(string problem)
    {
        if (Problems.Count < MaxProblems)
            Problems.Add($"after {Messages} messages ({view.status}): {problem}");
    }
}
