using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The state of one Vusk table: the Dorvel state with the set's trump card, the bid the declarer raises to,
/// the four seats' raise answers and the slow-drop flag. Its codec hides the base codec: callers get it by
/// holding a <see cref="VuskDO"/>. The reader never takes "hsb", "t1s" or "t2s".
/// </summary>
public class VuskDO : DorvelDO
{
    /// <summary>The first card led in the set; its suit is trump. "" before that lead.</summary>
    public string trumpCard = "";

    /// <summary>The bid the declarer raises to during play.</summary>
    public int bidUpTo;

    /// <summary>Each seat's raise answer code.</summary>
    public int p1BidUpAccept, p2BidUpAccept, p3BidUpAccept, p4BidUpAccept;

    /// <summary>The last played card was dropped with the slow-drop control.</summary>
    public bool slow;

    /// <summary>The base groups of <paramref name="savetype"/>, then "bup" and "slow" for T and "trm" and
    /// "p1BA".."p4BA" for S.</summary>
    public new PaktObject ToPaktObject(string savetype)
    {
        ArgumentNullException.ThrowIfNull(savetype);
        bool turn = savetype.Contains('T'), set = savetype.Contains('S');
        var o = ToPaktObject(savetype, (turn ? 2 : 0) + (set ? 5 : 0));
        if (turn)
            o.PutInt("bup", bidUpTo).PutBool("slow", slow);
        if (set)
        {
            o.PutText("trm", trumpCard);
            o.PutInt("p1BA", p1BidUpAccept).PutInt("p2BA", p2BidUpAccept).PutInt("p3BA", p3BidUpAccept).PutInt("p4BA", p4BidUpAccept);
        }
        return o;
    }

    /// <summary>Merges <paramref name="obj"/> into <paramref name="updateObj"/> (a new object when null) and returns it.
    /// Keys of the wrong kind are skipped with a warning to <paramref name="log"/>.</summary>
    public static VuskDO newFromPaktObject(PaktObject obj, VuskDO? updateObj, LogStream? log = null)
    {
        return Merge(obj, updateObj, Keys, log, static (o, target, l) => readInOrder(o, target, l));
    }

    /// <summary>The merge as a read of every known key in the fixed order.</summary>
    internal static VuskDO readInOrder(PaktObject obj, VuskDO? updateObj, LogStream? log)
    {
        var target = updateObj ?? new VuskDO();
        var r = new PaktFieldReader(obj, nameof(VuskDO), log);
        target.ReadBaseKeys(r, includeLeaderAndSeries: false);
        r.Bool("slow", ref target.slow);
        r.Text("trm", ref target.trumpCard);
        r.Int("bup", ref target.bidUpTo);
        r.Int("p1BA", ref target.p1BidUpAccept);
        r.Int("p2BA", ref target.p2BidUpAccept);
        r.Int("p3BA", ref target.p3BidUpAccept);
        r.Int("p4BA", ref target.p4BidUpAccept);
        return target;
    }

    private static readonly MergeKeys Keys = new(
        readLeaderAndSeries: false,
        [
            ReadKey.B("slow", d => ref ((VuskDO)d).slow),
            ReadKey.T("trm", d => ref ((VuskDO)d).trumpCard),
            ReadKey.I("bup", d => ref ((VuskDO)d).bidUpTo),
            ReadKey.I("p1BA", d => ref ((VuskDO)d).p1BidUpAccept),
            ReadKey.I("p2BA", d => ref ((VuskDO)d).p2BidUpAccept),
            ReadKey.I("p3BA", d => ref ((VuskDO)d).p3BidUpAccept),
            ReadKey.I("p4BA", d => ref ((VuskDO)d).p4BidUpAccept),
        ],
        ["bup", "slow", "trm", "p1BA", "p2BA", "p3BA", "p4BA"]);

    /// <summary>The highest of the four calls.</summary>
    public int getCurrentMaxBid() => Math.Max(Math.Max(p1Bid, p2Bid), Math.Max(p3Bid, p4Bid));

    /// <summary>13 minus the tricks the declarer's opponents have taken in the set.</summary>
    public int getMaxAllowedBid() => dealer is 1 or 3 ? 13 - t2SetPoints : 13 - t1SetPoints;

    /// <summary>The declarer: the highest call, ties going to the dealer or the seat latest after it.</summary>
    public int getStartingPlayer(LogStream? log = null) => findDeclarer(log);

    /// <summary>The seat's raise answer; throws "Invalid index:" with the index for a seat outside 1 to 4.</summary>
    public int getBidUpStatusForIndex(int index) => index switch
    {
        1 => p1BidUpAccept,
        2 => p2BidUpAccept,
        3 => p3BidUpAccept,
        4 => p4BidUpAccept,
        _ => throw new ArgumentOutOfRangeException(null, "Invalid index:" + index),
    };
}
