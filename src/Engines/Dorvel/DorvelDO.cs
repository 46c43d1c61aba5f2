using System.Linq.Expressions;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The complete state of one Dorvel table. Senders write chosen field groups (the letters H, T and S of a scope
/// text) into a <see cref="PaktObject"/>; receivers merge what they get into their own copy, a present key
/// replacing its field and an absent key keeping it. Seats are 1 to 4; team 1 is seats 1 and 3. A bad seat
/// index never throws: getters give a fixed default and setters do nothing.
/// </summary>
public class DorvelDO
{
    public string gameName = "";
    public string endReason = "";
    public string p1Name = "", p2Name = "", p3Name = "", p4Name = "";
    public bool p1AI, p2AI, p3AI, p4AI;
    public int score1, score2, score3, score4;
    public bool p1Ready, p2Ready, p3Ready, p4Ready;

    /// <summary>The three-letter status code; "" until a creator sets one.</summary>
    public string status = "";

    public int p1Points, p2Points, p3Points, p4Points;
    public int t1SetPoints, t2SetPoints;
    public int turnPlayer;
    public int handStartedBy;
    public int setStartedBy;
    public string played1 = "", played2 = "", played3 = "", played4 = "";
    public string handStartCard = "";
    public string setStartCard = "";
    public string fcPlay1 = "", fcPlay2 = "", fcPlay3 = "", fcPlay4 = "";
    public string lcPlay1 = "", lcPlay2 = "", lcPlay3 = "", lcPlay4 = "";
    public bool top;
    public string hand1 = "", hand2 = "", hand3 = "", hand4 = "";
    public int t1GamePoints, t2GamePoints;
    public int t1SetBid, t2SetBid;
    public int p1Bid, p2Bid, p3Bid, p4Bid;
    public int dealer;
    public bool swapped;
    public int t1LastSetScore, t2LastSetScore;
    public bool quit1, quit2, quit3, quit4;
    public string msg = "";
    public int t1series, t2series;

    /// <summary>
    /// Every key of the state, once, in the writer's order within each group: its name, its group (H, T, S, or
    /// none for keys only read), its place in the reader's fixed order, its field, and which states read it. The
    /// computer flags are written, never read; the trick leader and the series are read by this state only.
    /// </summary>
    private protected static readonly StateKeyTable BaseKeys = new(nameof(DorvelDO), null,
    [
        // H, the header: names, computer flags and seat scores
        Key("gn", H, 1, d => d.gameName),
        Key("ers", H, 2, d => d.endReason),
        Key("p1", H, 3, d => d.p1Name),
        Key("p2", H, 4, d => d.p2Name),
        Key("p3", H, 5, d => d.p3Name),
        Key("p4", H, 6, d => d.p4Name),
        Key("a1", H, NotRead, d => d.p1AI, KeyReaders.None),
        Key("a2", H, NotRead, d => d.p2AI, KeyReaders.None),
        Key("a3", H, NotRead, d => d.p3AI, KeyReaders.None),
        Key("a4", H, NotRead, d => d.p4AI, KeyReaders.None),
        Key("sc1", H, 20, d => d.score1),
        Key("sc2", H, 21, d => d.score2),
        Key("sc3", H, 22, d => d.score3),
        Key("sc4", H, 23, d => d.score4),
        // T, the turn: ready flags, status, tricks, turn and the cards on the table
        Key("r1", T, 8, d => d.p1Ready),
        Key("r2", T, 9, d => d.p2Ready),
        Key("r3", T, 10, d => d.p3Ready),
        Key("r4", T, 11, d => d.p4Ready),
        Key("top", T, 48, d => d.top),
        Key("st", T, 7, d => d.status),
        Key("p1P", T, 24, d => d.p1Points),
        Key("p2P", T, 25, d => d.p2Points),
        Key("p3P", T, 26, d => d.p3Points),
        Key("p4P", T, 27, d => d.p4Points),
        Key("t1P", T, 34, d => d.t1SetPoints),
        Key("t2P", T, 35, d => d.t2SetPoints),
        Key("trn", T, 36, d => d.turnPlayer),
        Key("d1", T, 43, d => d.played1),
        Key("d2", T, 44, d => d.played2),
        Key("d3", T, 45, d => d.played3),
        Key("d4", T, 46, d => d.played4),
        Key("hSc", T, 38, d => d.handStartCard),
        Key("fc1", T, 49, d => d.fcPlay1),
        Key("fc2", T, 50, d => d.fcPlay2),
        Key("fc3", T, 51, d => d.fcPlay3),
        Key("fc4", T, 52, d => d.fcPlay4),
        Key("lc1", T, 53, d => d.lcPlay1),
        Key("lc2", T, 54, d => d.lcPlay2),
        Key("lc3", T, 55, d => d.lcPlay3),
        Key("lc4", T, 56, d => d.lcPlay4),
        Key("msg", T, 57, d => d.msg),
        // S, the set: hands, bids, contracts, points, dealer and the trick and set leaders
        Key("h1", S, 12, d => d.hand1),
        Key("h2", S, 13, d => d.hand2),
        Key("h3", S, 14, d => d.hand3),
        Key("h4", S, 15, d => d.hand4),
        Key("p1B", S, 16, d => d.p1Bid),
        Key("p2B", S, 17, d => d.p2Bid),
        Key("p3B", S, 18, d => d.p3Bid),
        Key("p4B", S, 19, d => d.p4Bid),
        Key("t1B", S, 32, d => d.t1SetBid),
        Key("t2B", S, 33, d => d.t2SetBid),
        Key("t1GP", S, 30, d => d.t1GamePoints),
        Key("t2GP", S, 31, d => d.t2GamePoints),
        Key("t1LP", S, 28, d => d.t1LastSetScore),
        Key("t2LP", S, 29, d => d.t2LastSetScore),
        Key("dlr", S, 37, d => d.dealer),
        Key("swp", S, 47, d => d.swapped),
        Key("hsb", S, 58, d => d.handStartedBy, KeyReaders.BaseOnly),
        Key("ssb", S, 59, d => d.setStartedBy),
        Key("ssc", S, 60, d => d.setStartCard),
        // Read, never written: the quit flags and the series counts
        Key("q1", Unwritten, 39, d => d.quit1),
        Key("q2", Unwritten, 40, d => d.quit2),
        Key("q3", Unwritten, 41, d => d.quit3),
        Key("q4", Unwritten, 42, d => d.quit4),
        Key("t1s", Unwritten, 61, d => d.t1series, KeyReaders.BaseOnly),
        Key("t2s", Unwritten, 62, d => d.t2series, KeyReaders.BaseOnly),
    ]);

    /// <summary>The key table of this kind of state, for what reads or copies a state it holds without knowing its
    /// kind (a publication handed over unwritten).</summary>
    internal virtual StateKeyTable Keys => BaseKeys;

    /// <summary>A new object holding the groups named in <paramref name="savetype"/> (H, T, S, in any order).</summary>
    public PaktObject ToPaktObject(string savetype) => BaseKeys.Write(this, savetype);

    /// <summary>Merges <paramref name="obj"/> into <paramref name="updateObj"/> (a new object when null) and returns
    /// it. Keys of the wrong kind are skipped with a warning to <paramref name="log"/>.</summary>
    public static DorvelDO newFromPaktObject(PaktObject obj, DorvelDO? updateObj, LogStream? log = null) =>
        BaseKeys.Merge(obj, updateObj, log);

    /// <summary>Merges a JSON object text (a recorded step) like <see cref="newFromPaktObject"/>; a JSON null keeps
    /// the field. Text that is not a JSON object throws <see cref="System.Text.Json.JsonException"/> and leaves
    /// <paramref name="updateObj"/> unchanged.</summary>
    public static DorvelDO newFromJsonString(string jsonString, DorvelDO? updateObj, LogStream? log = null) =>
        BaseKeys.MergeJson(jsonString, updateObj, log);

    // The short forms the key tables of the states are written in.
    private protected const char H = 'H', T = 'T', S = 'S', Unwritten = StateKey.Unwritten;
    private protected const int NotRead = StateKey.NotRead;

    private protected static StateKey Key(string name, char group, int readAt, Expression<Func<DorvelDO, string>> field, KeyReaders readers = KeyReaders.Every) =>
        StateKey.Of(name, group, readAt, field, readers);

    private protected static StateKey Key(string name, char group, int readAt, Expression<Func<DorvelDO, int>> field, KeyReaders readers = KeyReaders.Every) =>
        StateKey.Of(name, group, readAt, field, readers);

    private protected static StateKey Key(string name, char group, int readAt, Expression<Func<DorvelDO, bool>> field, KeyReaders readers = KeyReaders.Every) =>
        StateKey.Of(name, group, readAt, field, readers);

    /// <summary>A key of a field a derived state adds.</summary>
    private protected static StateKey Key<TState>(string name, char group, int readAt, Expression<Func<TState, string>> field) where TState : DorvelDO =>
        StateKey.Of(name, group, readAt, field, KeyReaders.Every);

    /// <summary>A key of a field a derived state adds.</summary>
    private protected static StateKey Key<TState>(string name, char group, int readAt, Expression<Func<TState, int>> field) where TState : DorvelDO =>
        StateKey.Of(name, group, readAt, field, KeyReaders.Every);

    /// <summary>A key of a field a derived state adds.</summary>
    private protected static StateKey Key<TState>(string name, char group, int readAt, Expression<Func<TState, bool>> field) where TState : DorvelDO =>
        StateKey.Of(name, group, readAt, field, KeyReaders.Every);

    public string getNameForPIndex(int index) => index switch
    {
        1 => p1Name, 2 => p2Name, 3 => p3Name, 4 => p4Name, _ => "",
    };

    public string getHandForIndex(int index) => index switch
    {
        1 => hand1, 2 => hand2, 3 => hand3, 4 => hand4, _ => "",
    };

    public void setHandForIndex(int index, string hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        switch (index)
        {
            case 1: hand1 = hand; break;
            case 2: hand2 = hand; break;
            case 3: hand3 = hand; break;
            case 4: hand4 = hand; break;
        }
    }

    /// <summary>The seat's hand as a list of card names.</summary>
    public List<string> getHList4Index(int index) => CardsMgr.ToList(getHandForIndex(index));

    // The hands as the computer players read them, parsed once per hand string.
    private (string? From, List<string>? List)[]? parsedHands;

    /// <summary>The seat's hand as a list of card names, parsed once until the hand changes and shared: read it,
    /// never change it (<see cref="getHList4Index"/> gives a list of one's own).</summary>
    internal List<string> HandList(int index)
    {
        var hand = getHandForIndex(index);
        var slot = index is >= 1 and <= 4 ? index - 1 : 4;
        ref var parsed = ref (parsedHands ??= new (string?, List<string>?)[5])[slot];
        if (!ReferenceEquals(parsed.From, hand) || parsed.List is null)
            parsed = (hand, CardsMgr.ToList(hand));
        return parsed.List;
    }

    public int getBidForPIndex(int index) => index switch
    {
        1 => p1Bid, 2 => p2Bid, 3 => p3Bid, 4 => p4Bid, _ => 1,
    };

    public void setBidForPIndex(int index, int bid)
    {
        switch (index)
        {
            case 1: p1Bid = bid; break;
            case 2: p2Bid = bid; break;
            case 3: p3Bid = bid; break;
            case 4: p4Bid = bid; break;
        }
    }

    public int getScoreForIndex(int index) => index switch
    {
        1 => score1, 2 => score2, 3 => score3, 4 => score4, _ => 1,
    };

    public bool getReadyForPIndex(int index) => index switch
    {
        1 => p1Ready, 2 => p2Ready, 3 => p3Ready, 4 => p4Ready, _ => false,
    };

    public string getFirstCardForPIndex(int index) => index switch
    {
        1 => fcPlay1, 2 => fcPlay2, 3 => fcPlay3, 4 => fcPlay4, _ => "",
    };

    public string getLastCardForPIndex(int index) => index switch
    {
        1 => lcPlay1, 2 => lcPlay2, 3 => lcPlay3, 4 => lcPlay4, _ => "",
    };

    /// <summary>The seat's card on the table; seat 1's for any index but 2, 3 and 4.</summary>
    public string getPlayedCardForIndex(int index) => index switch
    {
        2 => played2, 3 => played3, 4 => played4, _ => played1,
    };

    /// <summary>The seat's side as seen from seat 1.</summary>
    public Position getPositionForIndex(int index) => PositionMethods.positionFromIndex(index);

    public int getTeamForPIndex(int index) => index switch
    {
        1 or 3 => 1, 2 or 4 => 2, _ => -1,
    };

    public int getMyTeam(int playerIndex) => playerIndex is 1 or 3 ? 1 : 2;

    public int getOtherTeam(int playerIndex) => playerIndex is 1 or 3 ? 2 : 1;

    public int getMyTeamScore(int playerIndex) => playerIndex is 1 or 3 ? t1GamePoints : t2GamePoints;

    public int getNextPlayer(int current) => current + 1 > 4 ? 1 : current + 1;

    /// <summary>1 when team 1 leads on game points, else 2 (a tie gives 2).</summary>
    public int getWinningTeam() => t1GamePoints > t2GamePoints ? 1 : 2;

    /// <summary>1 when team 1 scored more in the last set, else 2.</summary>
    public int getLastSetWinningTeam() => t1LastSetScore > t2LastSetScore ? 1 : 2;

    public int getMaxScore() => Math.Max(t1GamePoints, t2GamePoints);

    /// <summary>13 minus the four bids, never below 0.</summary>
    public int getRemainingBid() => Math.Max(0, 13 - (p1Bid + p2Bid + p3Bid + p4Bid));

    public bool AllPlayersReady() => p1Ready && p2Ready && p3Ready && p4Ready;

    /// <summary>The name of every seat not yet ready, each followed by a newline.</summary>
    public string getWaitingPlayerString()
    {
        var text = "";
        for (var seat = 1; seat <= 4; seat++)
            if (!getReadyForPIndex(seat))
                text += getNameForPIndex(seat) + "\n";
        return text;
    }

    /// <summary>How many seats have a card on the table.</summary>
    public int handsPlayed() =>
        (string.IsNullOrEmpty(played1) ? 0 : 1) + (string.IsNullOrEmpty(played2) ? 0 : 1) +
        (string.IsNullOrEmpty(played3) ? 0 : 1) + (string.IsNullOrEmpty(played4) ? 0 : 1);

    public int getNumAIPLayer() => (p1AI ? 1 : 0) + (p2AI ? 1 : 0) + (p3AI ? 1 : 0) + (p4AI ? 1 : 0);

    /// <summary>The first seat not played by the computer; 0 when all four are.</summary>
    public int getFirstNonAIPlayerIndex() => !p1AI ? 1 : !p2AI ? 2 : !p3AI ? 3 : !p4AI ? 4 : 0;

    /// <summary>The first seat holding the two of clubs; -1 when none does.</summary>
    public int IdentifyDealer()
    {
        for (var seat = 1; seat <= 4; seat++)
            if (getHandForIndex(seat).Contains("C2"))
                return seat;
        return -1;
    }

    /// <summary>The first seat that played <paramref name="card"/>; else the first seat with no card on the
    /// table; else -1.</summary>
    public int getPlayerForCard(string card)
    {
        for (var seat = 1; seat <= 4; seat++)
            if (getPlayedCardForIndex(seat) == card)
                return seat;
        for (var seat = 1; seat <= 4; seat++)
            if (getPlayedCardForIndex(seat) == "")
                return seat;
        return -1;
    }

    /// <summary>The seat that wins the current trick with <paramref name="trumpSuite"/> as trump.</summary>
    public int calculateWinner(Suit trumpSuite)
    {
        // The trick comparison of the four cards, the earlier seat keeping a tie, without building them.
        var led = Card.SuitOfName(handStartCard);
        var best = played1;
        var bestValue = Card.CompValueOf(played1, led, trumpSuite);
        foreach (var card in (ReadOnlySpan<string>)[played2, played3, played4])
        {
            var value = Card.CompValueOf(card, led, trumpSuite);
            if (value > bestValue)
                (best, bestValue) = (card, value);
        }
        return getPlayerForCard(best);
    }

    public bool allZeros() =>
        t1SetPoints + t2SetPoints + t1GamePoints + t2GamePoints + t1LastSetScore + t2LastSetScore == 0;

    /// <summary>False before, between and after games; otherwise whether any point has been counted.</summary>
    public bool isGameInProgress() =>
        status is not ("bgM" or "eed" or "gen" or "rep" or "rdy") && !allZeros();

    /// <summary>The declarer of a bidding game: the highest call, ties going to the seat latest in the order
    /// dealer+1, dealer+2, dealer+3, dealer.</summary>
    private protected int findDeclarer(LogStream? log)
    {
        var best = dealer;
        var max = getBidForPIndex(dealer);
        var seat = dealer;
        for (var i = 0; i < 4; i++)
        {
            seat = getNextPlayer(seat);
            var call = getBidForPIndex(seat);
            if (call >= max)
                best = seat;
            max = Math.Max(max, call);
        }
        log?.Log("getStartingPlayer:" + best + " - maxBid:" + max);
        return best;
    }
}
