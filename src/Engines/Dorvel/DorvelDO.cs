using Cardroom.Engines.Cards;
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

    /// <summary>A new object holding the groups named in <paramref name="savetype"/> (H, T, S, in any order).</summary>
    public PaktObject ToPaktObject(string savetype) => ToPaktObject(savetype, 0);

    /// <summary><see cref="ToPaktObject(string)"/> in an object with room for <paramref name="extraKeys"/> keys more,
    /// which a derived state appends.</summary>
    private protected PaktObject ToPaktObject(string savetype, int extraKeys)
    {
        ArgumentNullException.ThrowIfNull(savetype);
        bool header = savetype.Contains('H'), turn = savetype.Contains('T'), set = savetype.Contains('S');
        var o = new PaktObject((header ? 14 : 0) + (turn ? 27 : 0) + (set ? 19 : 0) + extraKeys);
        if (header)
        {
            o.PutText("gn", gameName).PutText("ers", endReason);
            o.PutText("p1", p1Name).PutText("p2", p2Name).PutText("p3", p3Name).PutText("p4", p4Name);
            o.PutBool("a1", p1AI).PutBool("a2", p2AI).PutBool("a3", p3AI).PutBool("a4", p4AI);
            o.PutInt("sc1", score1).PutInt("sc2", score2).PutInt("sc3", score3).PutInt("sc4", score4);
        }
        if (turn)
        {
            o.PutBool("r1", p1Ready).PutBool("r2", p2Ready).PutBool("r3", p3Ready).PutBool("r4", p4Ready);
            o.PutBool("top", top).PutText("st", status);
            o.PutInt("p1P", p1Points).PutInt("p2P", p2Points).PutInt("p3P", p3Points).PutInt("p4P", p4Points);
            o.PutInt("t1P", t1SetPoints).PutInt("t2P", t2SetPoints).PutInt("trn", turnPlayer);
            o.PutText("d1", played1).PutText("d2", played2).PutText("d3", played3).PutText("d4", played4);
            o.PutText("hSc", handStartCard);
            o.PutText("fc1", fcPlay1).PutText("fc2", fcPlay2).PutText("fc3", fcPlay3).PutText("fc4", fcPlay4);
            o.PutText("lc1", lcPlay1).PutText("lc2", lcPlay2).PutText("lc3", lcPlay3).PutText("lc4", lcPlay4);
            o.PutText("msg", msg);
        }
        if (set)
        {
            o.PutText("h1", hand1).PutText("h2", hand2).PutText("h3", hand3).PutText("h4", hand4);
            o.PutInt("p1B", p1Bid).PutInt("p2B", p2Bid).PutInt("p3B", p3Bid).PutInt("p4B", p4Bid);
            o.PutInt("t1B", t1SetBid).PutInt("t2B", t2SetBid);
            o.PutInt("t1GP", t1GamePoints).PutInt("t2GP", t2GamePoints);
            o.PutInt("t1LP", t1LastSetScore).PutInt("t2LP", t2LastSetScore);
            o.PutInt("dlr", dealer).PutBool("swp", swapped);
            o.PutInt("hsb", handStartedBy).PutInt("ssb", setStartedBy).PutText("ssc", setStartCard);
        }
        return o;
    }

    /// <summary>Merges <paramref name="obj"/> into <paramref name="updateObj"/> (a new object when null) and returns
    /// it. Keys of the wrong kind are skipped with a warning to <paramref name="log"/>.</summary>
    public static DorvelDO newFromPaktObject(PaktObject obj, DorvelDO? updateObj, LogStream? log = null)
    {
        return Merge(obj, updateObj, KeyTable.Merging, log,
            static (o, target, l) => target.ReadBaseKeys(new PaktFieldReader(o, nameof(DorvelDO), l), includeLeaderAndSeries: true));
    }

    /// <summary>Merges <paramref name="obj"/> into <paramref name="updateObj"/> (a new object when null) by the keys it
    /// holds and returns it. When some key holds the wrong kind and there is a log, <paramref name="readInOrder"/>
    /// repeats the merge (the same values) and warns about each such key in the fixed key order.</summary>
    private protected static T Merge<T>(PaktObject obj, T? updateObj, MergeKeys keys, LogStream? log, Action<PaktObject, T, LogStream> readInOrder)
        where T : DorvelDO, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        var target = updateObj ?? new T();
        if (!target.MergeKnownKeys(obj, keys) && log is not null)
            readInOrder(obj, target, log);
        return target;
    }

    /// <summary>Merges a JSON object text (a recorded step) like <see cref="newFromPaktObject"/>; a JSON null keeps
    /// the field. Text that is not a JSON object throws <see cref="System.Text.Json.JsonException"/> and leaves
    /// <paramref name="updateObj"/> unchanged.</summary>
    public static DorvelDO newFromJsonString(string jsonString, DorvelDO? updateObj, LogStream? log = null)
    {
        var unreadable = new List<string>();
        var obj = PaktObject.FromJson(jsonString, unreadable);
        var target = updateObj ?? new DorvelDO();
        target.ReadBaseKeys(new PaktFieldReader(obj, nameof(DorvelDO), log, unreadable), includeLeaderAndSeries: true);
        return target;
    }

    /// <summary>Reads the base keys in their fixed order; the derived games leave out "hsb", "t1s" and "t2s".</summary>
    private protected void ReadBaseKeys(PaktFieldReader r, bool includeLeaderAndSeries)
    {
        foreach (var key in KeyTable.InReadingOrder)
        {
            if (key.LeaderOrSeries && !includeLeaderAndSeries)
                continue;
            switch (key.Type)
            {
                case PaktType.Text: r.Text(key.Name, ref key.Text!(this)); break;
                case PaktType.Int: r.Int(key.Name, ref key.Int!(this)); break;
                default: r.Bool(key.Name, ref key.Bool!(this)); break;
            }
        }
    }

    /// <summary>Walks the keys <paramref name="obj"/> holds (a seat message holds a few of a state's keys) and takes
    /// every one of <paramref name="keys"/> of the right kind; unknown keys are ignored. Each key has a field of its
    /// own, so the order does not matter. False when some known key holds the wrong kind.</summary>
    private bool MergeKnownKeys(PaktObject obj, MergeKeys keys)
    {
        var allRead = true;
        // A state written by this class holds its keys in the writing order and as the same string objects, so
        // the key after the last one found is tried first, by reference; any other key is looked up.
        var expected = keys.FirstWritten;
        for (var i = 0; i < obj.Count; i++)
        {
            var type = obj.ReadAt(i, out var name, out var number, out var value);
            var key = expected is not null && ReferenceEquals(expected.Name, name) ? expected : keys.Find(name);
            expected = key?.NextWritten;
            if (key is null || !key.IsRead)
                continue;
            if (type != key.Type)
            {
                allRead = false;
                continue;
            }
            switch (type)
            {
                case PaktType.Text:
                    // Most texts arrive unchanged, as the very string already held; skipping those saves the store.
                    ref var text = ref key.Text!(this);
                    if (!ReferenceEquals(text, value))
                        text = value!;
                    break;
                case PaktType.Int: key.Int!(this) = number; break;
                default: key.Bool!(this) = number != 0; break;
            }
        }
        return allRead;
    }

    private protected delegate ref string TextField(DorvelDO state);
    private protected delegate ref int IntField(DorvelDO state);
    private protected delegate ref bool BoolField(DorvelDO state);

    /// <summary>One key of a state: its name, the kind of its value and its field, and the key written after it.
    /// The computer flags are written but never read.</summary>
    private protected sealed class ReadKey(string name, PaktType type, TextField? text, IntField? @int, BoolField? @bool, bool leaderOrSeries = false)
    {
        public string Name { get; } = name;
        public PaktType Type { get; } = type;
        public TextField? Text { get; } = text;
        public IntField? Int { get; } = @int;
        public BoolField? Bool { get; } = @bool;
        public bool LeaderOrSeries { get; } = leaderOrSeries;
        public bool IsRead { get; } = text is not null || @int is not null || @bool is not null;
        public ReadKey? NextWritten { get; set; }

        /// <summary>The same key, read only when <paramref name="read"/>.</summary>
        public ReadKey Copy(bool read) => new(Name, Type, read ? Text : null, read ? Int : null, read ? Bool : null, LeaderOrSeries);

        public static ReadKey T(string name, TextField field) => new(name, PaktType.Text, field, null, null);
        public static ReadKey I(string name, IntField field) => new(name, PaktType.Int, null, field, null);
        public static ReadKey B(string name, BoolField field) => new(name, PaktType.Bool, null, null, field);
    }

    /// <summary>The keys one kind of state merges, found by name, each linked to the key written after it.</summary>
    private protected sealed class MergeKeys
    {
        // The keys by name in a table without collisions: a key's slot comes from its length and letters with a
        // multiplier chosen once, so finding a key is one hash and one comparison.
        private const int SlotBits = 9;
        private readonly uint multiplier;
        private readonly ReadKey?[] slots;

        /// <summary>The base keys (the trick leader and the series read only when <paramref name="readLeaderAndSeries"/>),
        /// the computer flags and <paramref name="extra"/>; <paramref name="extraWritingOrder"/> follows the base
        /// writing order.</summary>
        public MergeKeys(bool readLeaderAndSeries, ReadKey[] extra, string[] extraWritingOrder)
        {
            ReadKey[] all =
            [
                .. KeyTable.InReadingOrder.Select(k => k.Copy(readLeaderAndSeries || !k.LeaderOrSeries)),
                .. new[] { "a1", "a2", "a3", "a4" }.Select(n => new ReadKey(n, PaktType.Bool, null, null, null)),
                .. extra,
            ];
            (multiplier, slots) = BuildSlots(all);
            string[] order = [.. KeyTable.WritingOrder, .. extraWritingOrder];
            for (var i = 0; i + 1 < order.Length; i++)
                Find(order[i])!.NextWritten = Find(order[i + 1]);
            FirstWritten = Find(order[0]);
        }

        /// <summary>The first key the writer writes.</summary>
        public ReadKey? FirstWritten { get; }

        /// <summary>The key named <paramref name="name"/>; null for a key of no state.</summary>
        public ReadKey? Find(string name)
        {
            var key = slots[SlotOf(name, multiplier)];
            return key is not null && (ReferenceEquals(key.Name, name) || key.Name == name) ? key : null;
        }

        private static int SlotOf(string name, uint multiplier)
        {
            var h = (uint)name.Length;
            foreach (var c in name)
                h = h * multiplier + c;
            return (int)((h * 2654435769u) >> (32 - SlotBits));
        }

        private static (uint, ReadKey?[]) BuildSlots(ReadKey[] all)
        {
            for (var multiplier = 31u; ; multiplier += 2)
            {
                var slots = new ReadKey?[1 << SlotBits];
                var free = true;
                foreach (var key in all)
                {
                    ref var slot = ref slots[SlotOf(key.Name, multiplier)];
                    free = slot is null;
                    if (!free)
                        break;
                    slot = key;
                }
                if (free)
                    return (multiplier, slots);
            }
        }
    }

    /// <summary>The 62 keys a reader knows, in their fixed reading order, and the same keys by name.</summary>
    private static class KeyTable
    {
        public static readonly ReadKey[] InReadingOrder =
        [
            T("gn", d => ref d.gameName),
            T("ers", d => ref d.endReason),
            T("p1", d => ref d.p1Name), T("p2", d => ref d.p2Name), T("p3", d => ref d.p3Name), T("p4", d => ref d.p4Name),
            T("st", d => ref d.status),
            B("r1", d => ref d.p1Ready), B("r2", d => ref d.p2Ready), B("r3", d => ref d.p3Ready), B("r4", d => ref d.p4Ready),
            T("h1", d => ref d.hand1), T("h2", d => ref d.hand2), T("h3", d => ref d.hand3), T("h4", d => ref d.hand4),
            I("p1B", d => ref d.p1Bid), I("p2B", d => ref d.p2Bid), I("p3B", d => ref d.p3Bid), I("p4B", d => ref d.p4Bid),
            I("sc1", d => ref d.score1), I("sc2", d => ref d.score2), I("sc3", d => ref d.score3), I("sc4", d => ref d.score4),
            I("p1P", d => ref d.p1Points), I("p2P", d => ref d.p2Points), I("p3P", d => ref d.p3Points), I("p4P", d => ref d.p4Points),
            I("t1LP", d => ref d.t1LastSetScore), I("t2LP", d => ref d.t2LastSetScore),
            I("t1GP", d => ref d.t1GamePoints), I("t2GP", d => ref d.t2GamePoints),
            I("t1B", d => ref d.t1SetBid), I("t2B", d => ref d.t2SetBid),
            I("t1P", d => ref d.t1SetPoints), I("t2P", d => ref d.t2SetPoints),
            I("trn", d => ref d.turnPlayer),
            I("dlr", d => ref d.dealer),
            T("hSc", d => ref d.handStartCard),
            B("q1", d => ref d.quit1), B("q2", d => ref d.quit2), B("q3", d => ref d.quit3), B("q4", d => ref d.quit4),
            T("d1", d => ref d.played1), T("d2", d => ref d.played2), T("d3", d => ref d.played3), T("d4", d => ref d.played4),
            B("swp", d => ref d.swapped),
            B("top", d => ref d.top),
            T("fc1", d => ref d.fcPlay1), T("fc2", d => ref d.fcPlay2), T("fc3", d => ref d.fcPlay3), T("fc4", d => ref d.fcPlay4),
            T("lc1", d => ref d.lcPlay1), T("lc2", d => ref d.lcPlay2), T("lc3", d => ref d.lcPlay3), T("lc4", d => ref d.lcPlay4),
            T("msg", d => ref d.msg),
            new("hsb", PaktType.Int, null, d => ref d.handStartedBy, null, leaderOrSeries: true),
            I("ssb", d => ref d.setStartedBy),
            T("ssc", d => ref d.setStartCard),
            new("t1s", PaktType.Int, null, d => ref d.t1series, null, leaderOrSeries: true),
            new("t2s", PaktType.Int, null, d => ref d.t2series, null, leaderOrSeries: true),
        ];

        /// <summary>The order of the writer, group by group.</summary>
        public static readonly string[] WritingOrder =
        [
            "gn", "ers", "p1", "p2", "p3", "p4", "a1", "a2", "a3", "a4", "sc1", "sc2", "sc3", "sc4",
            "r1", "r2", "r3", "r4", "top", "st", "p1P", "p2P", "p3P", "p4P", "t1P", "t2P", "trn",
            "d1", "d2", "d3", "d4", "hSc", "fc1", "fc2", "fc3", "fc4", "lc1", "lc2", "lc3", "lc4", "msg",
            "h1", "h2", "h3", "h4", "p1B", "p2B", "p3B", "p4B", "t1B", "t2B", "t1GP", "t2GP", "t1LP", "t2LP",
            "dlr", "swp", "hsb", "ssb", "ssc",
        ];

        /// <summary>The keys a Dorvel state merges: all of them.</summary>
        public static readonly MergeKeys Merging = new(readLeaderAndSeries: true, [], []);

        private static ReadKey T(string name, TextField field) => ReadKey.T(name, field);
        private static ReadKey I(string name, IntField field) => ReadKey.I(name, field);
        private static ReadKey B(string name, BoolField field) => ReadKey.B(name, field);
    }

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
        var winner = DorvelAI.maxCard(new Card(played1), new Card(played2), new Card(played3), new Card(played4),
            new Card(handStartCard), trumpSuite);
        return getPlayerForCard(winner!.name);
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
