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
    public PaktObject ToPaktObject(string savetype)
    {
        ArgumentNullException.ThrowIfNull(savetype);
        var o = new PaktObject();
        if (savetype.Contains('H'))
        {
            o.PutText("gn", gameName).PutText("ers", endReason);
            o.PutText("p1", p1Name).PutText("p2", p2Name).PutText("p3", p3Name).PutText("p4", p4Name);
            o.PutBool("a1", p1AI).PutBool("a2", p2AI).PutBool("a3", p3AI).PutBool("a4", p4AI);
            o.PutInt("sc1", score1).PutInt("sc2", score2).PutInt("sc3", score3).PutInt("sc4", score4);
        }
        if (savetype.Contains('T'))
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
        if (savetype.Contains('S'))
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
        var target = updateObj ?? new DorvelDO();
        target.ReadBaseKeys(new PaktFieldReader(obj, nameof(DorvelDO), log), includeLeaderAndSeries: true);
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
        r.Text("gn", ref gameName);
        r.Text("ers", ref endReason);
        r.Text("p1", ref p1Name); r.Text("p2", ref p2Name); r.Text("p3", ref p3Name); r.Text("p4", ref p4Name);
        r.Text("st", ref status);
        r.Bool("r1", ref p1Ready); r.Bool("r2", ref p2Ready); r.Bool("r3", ref p3Ready); r.Bool("r4", ref p4Ready);
        r.Text("h1", ref hand1); r.Text("h2", ref hand2); r.Text("h3", ref hand3); r.Text("h4", ref hand4);
        r.Int("p1B", ref p1Bid); r.Int("p2B", ref p2Bid); r.Int("p3B", ref p3Bid); r.Int("p4B", ref p4Bid);
        r.Int("sc1", ref score1); r.Int("sc2", ref score2); r.Int("sc3", ref score3); r.Int("sc4", ref score4);
        r.Int("p1P", ref p1Points); r.Int("p2P", ref p2Points); r.Int("p3P", ref p3Points); r.Int("p4P", ref p4Points);
        r.Int("t1LP", ref t1LastSetScore); r.Int("t2LP", ref t2LastSetScore);
        r.Int("t1GP", ref t1GamePoints); r.Int("t2GP", ref t2GamePoints);
        r.Int("t1B", ref t1SetBid); r.Int("t2B", ref t2SetBid);
        r.Int("t1P", ref t1SetPoints); r.Int("t2P", ref t2SetPoints);
        r.Int("trn", ref turnPlayer);
        r.Int("dlr", ref dealer);
        r.Text("hSc", ref handStartCard);
        r.Bool("q1", ref quit1); r.Bool("q2", ref quit2); r.Bool("q3", ref quit3); r.Bool("q4", ref quit4);
        r.Text("d1", ref played1); r.Text("d2", ref played2); r.Text("d3", ref played3); r.Text("d4", ref played4);
        r.Bool("swp", ref swapped);
        r.Bool("top", ref top);
        r.Text("fc1", ref fcPlay1); r.Text("fc2", ref fcPlay2); r.Text("fc3", ref fcPlay3); r.Text("fc4", ref fcPlay4);
        r.Text("lc1", ref lcPlay1); r.Text("lc2", ref lcPlay2); r.Text("lc3", ref lcPlay3); r.Text("lc4", ref lcPlay4);
        r.Text("msg", ref msg);
        if (includeLeaderAndSeries)
            r.Int("hsb", ref handStartedBy);
        r.Int("ssb", ref setStartedBy);
        r.Text("ssc", ref setStartCard);
        if (includeLeaderAndSeries)
        {
            r.Int("t1s", ref t1series);
            r.Int("t2s", ref t2series);
        }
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
    public int handsPlayed() => new[] { played1, played2, played3, played4 }.Count(p => !string.IsNullOrEmpty(p));

    public int getNumAIPLayer() => new[] { p1AI, p2AI, p3AI, p4AI }.Count(ai => ai);

    /// <summary>The first seat not played by the computer; 0 when all four are.</summary>
    public int getFirstNonAIPlayerIndex()
    {
        var flags = new[] { p1AI, p2AI, p3AI, p4AI };
        var i = Array.IndexOf(flags, false);
        return i < 0 ? 0 : i + 1;
    }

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
        var played = new[] { played1, played2, played3, played4 };
        var i = Array.IndexOf(played, card);
        if (i < 0)
            i = Array.IndexOf(played, "");
        return i < 0 ? -1 : i + 1;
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
