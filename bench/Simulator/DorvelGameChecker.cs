using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// Listens to every publication of one game's authority and checks, independently of the authority's code,
/// that the game is consistent: the order of statuses, every deal (52 distinct cards, 13 per hand, the
/// dealer), the bids and contracts, every card (held by its seat and following suit), every trick's winner,
/// the set ends and their scores, and the game end at 52 points.
/// </summary>
internal sealed class DorvelGameChecker
{
    private const int MaxProblems = 5;

    private static readonly HashSet<string> FullDeck = new CardsMgr(null, new Cardroom.Platform.Runtime.SeededRandom(0))
        .playSet.Select(c => c.name).ToHashSet();

    private static readonly Dictionary<string, string[]> Next = new()
    {
        [""] = [DorvelServer.ST_Ready],
        [DorvelServer.ST_Ready] = [DorvelServer.ST_DealCards],
        [DorvelServer.ST_DealCards] = [DorvelServer.ST_Bid],
        [DorvelServer.ST_Bid] = [DorvelServer.ST_Bid, DorvelServer.ST_BidAccept],
        [DorvelServer.ST_BidAccept] = [DorvelServer.ST_PlayCard, DorvelServer.ST_SwappTimerStart],
        [DorvelServer.ST_SwappTimerStart] = [DorvelServer.ST_SwapCards],
        [DorvelServer.ST_SwapCards] = [DorvelServer.ST_PlayCard],
        [DorvelServer.ST_PlayCard] = [DorvelServer.ST_CardPlayedAckn],
        [DorvelServer.ST_CardPlayedAckn] = [DorvelServer.ST_PlayCard, DorvelServer.ST_HandEnd],
        [DorvelServer.ST_HandEnd] = [DorvelServer.ST_PlayCard, DorvelServer.ST_SetEnd, DorvelServer.ST_GameEndRestart],
        [DorvelServer.ST_SetEnd] = [DorvelServer.ST_DealCards],
        [DorvelServer.ST_GameEndRestart] = [],
    };

    private readonly DorvelDO view = new();
    private readonly List<string>[] hands = [new(), new(), new(), new()];
    private readonly string[] table = new string[4];
    private string previous = "";
    private int bidsAsked;
    private int dealer;
    private string led = "";
    private int cardsInTrick;
    private int expectedWinner;
    private int t1Tricks, t2Tricks;
    private int t1Game, t2Game;
    private (int Team1, int Team2) lastContracts;

    /// <summary>Problems found, at most a few.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Deals seen.</summary>
    public int Sets { get; private set; }

    /// <summary>Rejected bids seen.</summary>
    public int Rejections { get; private set; }

    /// <summary>Publications seen.</summary>
    public int Messages { get; private set; }

    /// <summary>The last status published.</summary>
    public string LastStatus => previous;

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
        var trickScoredFrom = view.t1SetPoints + view.t2SetPoints;
        DorvelDO.newFromPaktObject(message, view);

        switch (status)
        {
            case DorvelServer.ST_DealCards:
                OnDeal();
                break;
            case DorvelServer.ST_Bid:
                bidsAsked++;
                Expect(view.turnPlayer == NextSeat(dealer, bidsAsked), $"bid {bidsAsked} asked of seat {view.turnPlayer}");
                break;
            case DorvelServer.ST_BidAccept:
                Expect(bidsAsked == 3, $"dealer asked after {bidsAsked} bids");
                Expect(view.turnPlayer == dealer, "the accept question is not the dealer's");
                Expect(view.p1Bid + view.p2Bid + view.p3Bid + view.p4Bid - view.getBidForPIndex(dealer) <= 13, "bids above 13");
                break;
            case DorvelServer.ST_SwappTimerStart:
                Rejections++;
                break;
            case DorvelServer.ST_SwapCards:
                Expect(view.swapped, "rotation without the swapped flag");
                TakeHands();
                break;
            case DorvelServer.ST_PlayCard:
                if (previous is DorvelServer.ST_BidAccept or DorvelServer.ST_SwapCards)
                    OnFirstLead();
                else if (previous == DorvelServer.ST_HandEnd)
                    OnTrickScored(trickScoredFrom, setOver: false);
                break;
            case DorvelServer.ST_CardPlayedAckn:
                OnCard();
                break;
            case DorvelServer.ST_HandEnd:
                Expect(cardsInTrick == 4, $"trick ended after {cardsInTrick} cards");
                expectedWinner = TrickWinner();
                break;
            case DorvelServer.ST_SetEnd:
            case DorvelServer.ST_GameEndRestart:
                OnTrickScored(trickScoredFrom, setOver: true);
                break;
        }
        if (status is DorvelServer.ST_PlayCard or DorvelServer.ST_CardPlayedAckn or DorvelServer.ST_HandEnd)
            lastContracts = (view.t1SetBid, view.t2SetBid);
        previous = status;
    }

    /// <summary>Checks the end of the game once the table went idle.</summary>
    public void OnIdle()
    {
        if (previous != DorvelServer.ST_GameEndRestart)
            Fail($"the game stalled at {(previous == "" ? "the start" : previous)}");
    }

    private void OnDeal()
    {
        Sets++;
        var expectedDealer = Sets == 1 ? view.IdentifyDealer() : NextSeat(dealer, 1);
        Expect(view.dealer == expectedDealer, $"set {Sets} dealt by seat {view.dealer}, expected {expectedDealer}");
        dealer = view.dealer;
        bidsAsked = 0;
        t1Tricks = t2Tricks = 0;
        Expect(view.t1SetBid == 0 && view.t2SetBid == 0 && view.p1Bid + view.p2Bid + view.p3Bid + view.p4Bid == 0, "a new set starts with bids");
        TakeHands();
    }

    private void TakeHands()
    {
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

    private void OnFirstLead()
    {
        Expect(view.t1SetBid + view.t2SetBid == 13, $"contracts {view.t1SetBid} + {view.t2SetBid} do not split 13");
        Expect(view.t1SetBid >= 0 && view.t2SetBid >= 0, "a negative contract");
        var leader = view.turnPlayer;
        Expect(leader == NextSeat(dealer, 1), $"first lead by seat {leader}");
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
        table[seat - 1] = card;
        cardsInTrick++;
        Expect(view.handStartCard == led, $"led card {view.handStartCard}, expected {led}");
    }

    private int TrickWinner()
    {
        var cards = table.Select(n => new Card(n)).ToArray();
        var best = DorvelAI.maxCard(cards[0], cards[1], cards[2], cards[3], new Card(led), Suit.Spades);
        return Array.IndexOf(table, best?.name) + 1;
    }

    private void OnTrickScored(int tricksBefore, bool setOver)
    {
        if (expectedWinner is 1 or 3)
            t1Tricks++;
        else
            t2Tricks++;
        cardsInTrick = 0;
        led = "";
        Array.Clear(table);

        // The set-end state has its counters reset, so the contracts are the last ones seen during play.
        var (c1, c2) = lastContracts;
        if (!setOver)
        {
            Expect(view.turnPlayer == expectedWinner, $"seat {view.turnPlayer} leads, the trick went to {expectedWinner}");
            Expect(view.t1SetPoints == t1Tricks && view.t2SetPoints == t2Tricks, $"tricks {view.t1SetPoints}-{view.t2SetPoints}, counted {t1Tricks}-{t2Tricks}");
            Expect(view.t1SetPoints + view.t2SetPoints == tricksBefore + 1, "a trick was not counted once");
            Expect(view.p1Points + view.p3Points == t1Tricks && view.p2Points + view.p4Points == t2Tricks, "seat tricks do not add up to team tricks");
            Expect(!(t1Tricks > c1 || t2Tricks > c2 || t1Tricks + t2Tricks == 13), "the set went on after it was decided");
            return;
        }
        Expect(t1Tricks > c1 || t2Tricks > c2 || t1Tricks + t2Tricks == 13, $"set ended at {t1Tricks}-{t2Tricks} against {c1}-{c2}");
        int s1 = 0, s2 = 0;
        if (t1Tricks > c1)
            s1 = 13;
        else if (t2Tricks > c2)
            s2 = 13;
        else
        {
            s1 = t1Tricks;
            s2 = t2Tricks;
        }
        Expect(view.t1LastSetScore == s1 && view.t2LastSetScore == s2, $"set scored {view.t1LastSetScore}-{view.t2LastSetScore}, expected {s1}-{s2}");
        var wasOver = t1Game >= DorvelServer.gameEndScore || t2Game >= DorvelServer.gameEndScore;
        Expect(!wasOver, "the game went on after 52 points");
        t1Game += s1;
        t2Game += s2;
        Expect(view.t1GamePoints == t1Game && view.t2GamePoints == t2Game, $"game points {view.t1GamePoints}-{view.t2GamePoints}, expected {t1Game}-{t2Game}");
        var over = t1Game >= DorvelServer.gameEndScore || t2Game >= DorvelServer.gameEndScore;
        Expect(over == (view.status == DorvelServer.ST_GameEndRestart), $"game at {t1Game}-{t2Game} published {view.status}");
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
