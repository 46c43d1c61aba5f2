using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// Listens to every publication of one Vusk game's authority and checks, independently of the authority's code,
/// that the game is consistent: the order of statuses, every deal (52 distinct cards, 13 per hand, the dealer),
/// the auction and the declarer, the targets, the trump, every card (held by its seat and following suit), every
/// trick's winner, the raises, the set ends and their scores, and the game end at 104 points.
/// </summary>
internal sealed class VuskGameChecker
{
    private const int MaxProblems = 5;

    private static readonly HashSet<string> FullDeck = new CardsMgr(null, new Cardroom.Platform.Runtime.SeededRandom(0))
        .playSet.Select(c => c.name).ToHashSet();

    private static readonly string[] Play = [VuskServer.ST_CardPlayedAckn, VuskServer.ST_BidUpShow];

    private static readonly Dictionary<string, string[]> Next = new()
    {
        [""] = [VuskServer.ST_Ready],
        [VuskServer.ST_Ready] = [VuskServer.ST_DealCards],
        [VuskServer.ST_DealCards] = [VuskServer.ST_Bid],
        [VuskServer.ST_Bid] = [VuskServer.ST_Bid, VuskServer.ST_BidAccept],
        [VuskServer.ST_BidAccept] = [VuskServer.ST_PlayCard],
        [VuskServer.ST_PlayCard] = Play,
        [VuskServer.ST_BidUpShow] = [VuskServer.ST_BidUpAccept],
        [VuskServer.ST_BidUpAccept] = [VuskServer.ST_BidUpAccept, VuskServer.ST_BidUpAccptCompleted, VuskServer.ST_BidUpRejctCompleted],
        [VuskServer.ST_BidUpAccptCompleted] = [VuskServer.ST_PlayCard],
        [VuskServer.ST_BidUpRejctCompleted] = [VuskServer.ST_SetEnd, VuskServer.ST_GameEndRestart],
        [VuskServer.ST_CardPlayedAckn] = [VuskServer.ST_PlayCard, VuskServer.ST_HandEnd],
        [VuskServer.ST_HandEnd] = [VuskServer.ST_PlayCard, VuskServer.ST_SetEnd, VuskServer.ST_GameEndRestart],
        [VuskServer.ST_SetEnd] = [VuskServer.ST_DealCards],
        [VuskServer.ST_GameEndRestart] = [],
    };

    private readonly VuskDO view = new();
    private readonly List<string>[] hands = [new(), new(), new(), new()];
    private readonly string[] table = new string[4];
    private readonly int[] calls = new int[4];
    private string previous = "";
    private int bidsAsked;
    private int dealer;
    private int declarer;
    private int lastDeclarer;
    private string trump = "";
    private string led = "";
    private int cardsInTrick;
    private int expectedWinner;
    private int t1Tricks, t2Tricks;
    private int t1Target, t2Target;
    private int t1Game, t2Game;
    private bool raiseRejected;

    /// <summary>Problems found, at most a few.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Deals seen.</summary>
    public int Sets { get; private set; }

    /// <summary>Raises seen.</summary>
    public int Raises { get; private set; }

    /// <summary>Rejected raises seen.</summary>
    public int Rejections { get; private set; }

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
        VuskDO.newFromPaktObject(message, view);

        switch (status)
        {
            case VuskServer.ST_DealCards:
                OnDeal();
                break;
            case VuskServer.ST_Bid:
            case VuskServer.ST_BidAccept:
                OnCallAsked(status == VuskServer.ST_BidAccept);
                break;
            case VuskServer.ST_PlayCard:
                if (previous == VuskServer.ST_BidAccept)
                    OnFirstLead();
                else if (previous == VuskServer.ST_HandEnd)
                    OnTrickScored(setOver: false);
                else if (previous == VuskServer.ST_BidUpAccptCompleted)
                    OnRaiseAccepted();
                break;
            case VuskServer.ST_BidUpShow:
                Raises++;
                Expect(view.turnPlayer == declarer && view.dealer == declarer, "a raise out of the declarer's turn");
                Expect(view.bidUpTo > Math.Max(t1Target, t2Target) || view.bidUpTo > calls.Max(), $"raise to {view.bidUpTo} is no raise");
                break;
            case VuskServer.ST_BidUpRejctCompleted:
                Rejections++;
                raiseRejected = true;
                Expect(view.msg == "The bid increase was rejected", $"rejection message \"{view.msg}\"");
                break;
            case VuskServer.ST_BidUpAccptCompleted:
                Expect(view.msg == $"The increased bid to {view.bidUpTo} was accepted!", $"acceptance message \"{view.msg}\"");
                break;
            case VuskServer.ST_CardPlayedAckn:
                OnCard();
                break;
            case VuskServer.ST_HandEnd:
                Expect(cardsInTrick == 4, $"trick ended after {cardsInTrick} cards");
                expectedWinner = TrickWinner();
                break;
            case VuskServer.ST_SetEnd:
            case VuskServer.ST_GameEndRestart:
                if (raiseRejected)
                    OnSetEnd();
                else
                    OnTrickScored(setOver: true);
                break;
        }
        previous = status;
    }

    /// <summary>Checks the end of the game once the table went idle.</summary>
    public void OnIdle()
    {
        if (previous != VuskServer.ST_GameEndRestart)
            Fail($"the game stalled at {(previous == "" ? "the start" : previous)}");
    }

    private void OnDeal()
    {
        Sets++;
        var expectedDealer = Sets == 1 ? view.IdentifyDealer() : lastDeclarer;
        Expect(view.dealer == expectedDealer, $"set {Sets} dealt by seat {view.dealer}, expected {expectedDealer}");
        dealer = view.dealer;
        bidsAsked = 0;
        t1Tricks = t2Tricks = 0;
        raiseRejected = false;
        trump = "";
        Array.Clear(calls);
        Expect(view.t1SetBid == 0 && view.t2SetBid == 0 && view.p1Bid + view.p2Bid + view.p3Bid + view.p4Bid == 0, "a new set starts with calls");
        Expect(view.trumpCard == "", "a new set starts with a trump");
        var all = new HashSet<string>();
        for (var s = 1; s <= 4; s++)
        {
            hands[s - 1] = view.getHList4Index(s);
            Expect(hands[s - 1].Count == 13, $"seat {s} holds {hands[s - 1].Count} cards");
            all.UnionWith(hands[s - 1]);
        }
        Expect(all.Count == 52 && all.SetEquals(FullDeck), $"the deal holds {all.Count} distinct cards of the deck");
        cardsInTrick = 0;
        led = "";
    }

    private void OnCallAsked(bool dealerCalls)
    {
        // Calls already made are in the state; the seat asked before this one has called.
        if (bidsAsked > 0)
        {
            var caller = NextSeat(dealer, bidsAsked);
            calls[caller - 1] = view.getBidForPIndex(caller);
            Expect(IsCall(calls[caller - 1]), $"seat {caller} called {calls[caller - 1]}");
        }
        bidsAsked++;
        Expect(view.turnPlayer == NextSeat(dealer, bidsAsked), $"call {bidsAsked} asked of seat {view.turnPlayer}");
        Expect(dealerCalls == (bidsAsked == 4), $"call {bidsAsked} asked with {(dealerCalls ? "bac" : "bid")}");
    }

    private static bool IsCall(int call) =>
        call is VuskServer.VUSK_BID_FULLPASS or VuskServer.VUSK_BID_PASS || call is >= VuskServer.VUSK_BID_MIN and <= VuskServer.VUSK_BID_DOUBLE13;

    private void OnFirstLead()
    {
        calls[dealer - 1] = view.getBidForPIndex(dealer);
        Expect(IsCall(calls[dealer - 1]), $"dealer {dealer} called {calls[dealer - 1]}");
        // The highest call declares; on equal calls the seat latest in the order after the dealer.
        var best = dealer;
        for (var step = 1; step <= 4; step++)
        {
            var seat = NextSeat(dealer, step);
            if (calls[seat - 1] >= calls[best - 1])
                best = seat;
        }
        declarer = best;
        Expect(view.dealer == declarer && view.turnPlayer == declarer, $"seat {view.turnPlayer} leads, declarer is {declarer}");
        SetTargets();
    }

    private void SetTargets()
    {
        var a = Math.Max(calls[0], calls[2]);
        var b = Math.Max(calls[1], calls[3]);
        (t1Target, t2Target) = a > b ? (Math.Min(13, a), 13 - Math.Min(13, a)) : (13 - Math.Min(13, b), Math.Min(13, b));
        Expect(view.t1SetBid == t1Target && view.t2SetBid == t2Target, $"targets {view.t1SetBid}-{view.t2SetBid}, expected {t1Target}-{t2Target}");
    }

    private void OnRaiseAccepted()
    {
        Expect(view.turnPlayer == declarer, "play after an accepted raise is not the declarer's");
        calls[declarer - 1] = view.bidUpTo;
        Expect(view.getBidForPIndex(declarer) == view.bidUpTo, "the accepted raise is not the declarer's call");
        SetTargets();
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
        if (trump == "")
        {
            trump = card;
            Expect(seat == declarer, $"seat {seat} led the set, not the declarer {declarer}");
        }
        Expect(view.trumpCard == trump, $"trump {view.trumpCard}, expected {trump}");
        if (cardsInTrick == 0)
            led = card;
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
        if (expectedWinner is 1 or 3)
            t1Tricks++;
        else
            t2Tricks++;
        cardsInTrick = 0;
        led = "";
        Array.Clear(table);
        var decided = t1Tricks > t1Target || t2Tricks > t2Target || t1Tricks + t2Tricks == 13;
        if (!setOver)
        {
            Expect(view.turnPlayer == expectedWinner, $"seat {view.turnPlayer} leads, the trick went to {expectedWinner}");
            Expect(view.t1SetPoints == t1Tricks && view.t2SetPoints == t2Tricks, $"tricks {view.t1SetPoints}-{view.t2SetPoints}, counted {t1Tricks}-{t2Tricks}");
            Expect(view.p1Points + view.p3Points == t1Tricks && view.p2Points + view.p4Points == t2Tricks, "seat tricks do not add up to team tricks");
            Expect(!decided, "the set went on after it was decided");
            return;
        }
        Expect(decided, $"set ended at {t1Tricks}-{t2Tricks} against {t1Target}-{t2Target}");
        OnSetEnd();
    }

    private void OnSetEnd()
    {
        var team1Declares = declarer is 1 or 3;
        var target = team1Declares ? t1Target : t2Target;
        var made = raiseRejected || (team1Declares ? t1Tricks : t2Tricks) >= target;
        var doubled = calls[declarer - 1] == VuskServer.VUSK_BID_DOUBLE13 || calls[(declarer + 1) % 4] == VuskServer.VUSK_BID_DOUBLE13;
        var value = doubled ? 2 * target : target;
        var penalty = calls[declarer - 1] == VuskServer.VUSK_BID_MIN ? value : 2 * value;
        int s1 = 0, s2 = 0;
        if (made == team1Declares)
            s1 = made ? value : penalty;
        else
            s2 = made ? value : penalty;
        Expect(view.t1LastSetScore == s1 && view.t2LastSetScore == s2, $"set scored {view.t1LastSetScore}-{view.t2LastSetScore}, expected {s1}-{s2}");
        Expect(t1Game < VuskServer.gameEndScore && t2Game < VuskServer.gameEndScore, "the game went on after 104 points");
        t1Game += s1;
        t2Game += s2;
        Expect(view.t1GamePoints == t1Game && view.t2GamePoints == t2Game, $"game points {view.t1GamePoints}-{view.t2GamePoints}, expected {t1Game}-{t2Game}");
        var over = t1Game >= VuskServer.gameEndScore || t2Game >= VuskServer.gameEndScore;
        Expect(over == (view.status == VuskServer.ST_GameEndRestart), $"game at {t1Game}-{t2Game} published {view.status}");
        lastDeclarer = declarer;
    }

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
