using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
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

    /// <summary>The keys of the Vusk state after the Dorvel state's (without "hsb", "t1s" and "t2s").</summary>
    private static readonly StateKeyTable VuskKeys = new(nameof(VuskDO), BaseKeys,
    [
        // T
        Key<VuskDO>("bup", T, 3, d => d.bidUpTo),
        Key<VuskDO>("slow", T, 1, d => d.slow),
        // S
        Key<VuskDO>("trm", S, 2, d => d.trumpCard),
        Key<VuskDO>("p1BA", S, 4, d => d.p1BidUpAccept),
        Key<VuskDO>("p2BA", S, 5, d => d.p2BidUpAccept),
        Key<VuskDO>("p3BA", S, 6, d => d.p3BidUpAccept),
        Key<VuskDO>("p4BA", S, 7, d => d.p4BidUpAccept),
    ]);

    /// <inheritdoc />
    internal override StateKeyTable Keys => VuskKeys;

    /// <summary>The base groups of <paramref name="savetype"/>, then "bup" and "slow" for T and "trm" and
    /// "p1BA".."p4BA" for S.</summary>
    public new PaktObject ToPaktObject(string savetype) => VuskKeys.Write(this, savetype);

    /// <summary>Merges <paramref name="obj"/> into <paramref name="updateObj"/> (a new object when null) and returns it.
    /// Keys of the wrong kind are skipped with a warning to <paramref name="log"/>.</summary>
    public static VuskDO newFromPaktObject(PaktObject obj, VuskDO? updateObj, LogStream? log = null) =>
        VuskKeys.Merge(obj, updateObj, log);

    /// <summary>Merges a JSON object text (a recorded step) like <see cref="newFromPaktObject"/>, with the Vusk keys;
    /// a JSON null keeps the field. Text that is not a JSON object throws <see cref="System.Text.Json.JsonException"/>
    /// and leaves <paramref name="updateObj"/> unchanged.</summary>
    public static VuskDO newFromJsonString(string jsonString, VuskDO? updateObj, LogStream? log = null) =>
        VuskKeys.MergeJson(jsonString, updateObj, log);

    /// <summary>The merge as a read of every known key in the fixed order.</summary>
    internal static VuskDO readInOrder(PaktObject obj, VuskDO? updateObj, LogStream? log) => VuskKeys.ReadInOrder(obj, updateObj, log);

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
