using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Gral;

/// <summary>
/// The state of one Gral table: the Dorvel state with the set's trump card, the five fields of the card swap
/// between sets and the slow-drop flag. Its codec hides the base codec: callers get it by holding a
/// <see cref="GralDO"/>. The reader never takes "hsb", "t1s" or "t2s". Here <see cref="DorvelDO.setStartCard"/>
/// holds a suit name ("Diamonds"), whose first letter gives a <see cref="Cards.Card"/> that suit.
/// </summary>
public class GralDO : DorvelDO
{
    /// <summary>The set's first card off its trick's led suit; its suit is trump. "" until then.</summary>
    public string trumpCard = "";

    /// <summary>The cards the swap's taker gives, as a hand string.</summary>
    public string gralSwapList = "";

    /// <summary>The cards the swap's giver returns, one per given card, in the same order.</summary>
    public string gralReturnList = "";

    /// <summary>Seat of the swap's giver.</summary>
    public int gralSwapGiver;

    /// <summary>Seat of the swap's taker.</summary>
    public int gralSwapTaker;

    /// <summary>How many cards the taker had to give.</summary>
    public int gralSwappedCount;

    /// <summary>The last played card was dropped with the slow-drop control.</summary>
    public bool slow;

    /// <summary>The keys of the Gral state after the Dorvel state's (without "hsb", "t1s" and "t2s").</summary>
    private static readonly StateKeyTable GralKeys = new(nameof(GralDO), BaseKeys,
    [
        // T
        Key<GralDO>("slow", T, 1, d => d.slow),
        // S
        Key<GralDO>("trm", S, 2, d => d.trumpCard),
        Key<GralDO>("gsl", S, 3, d => d.gralSwapList),
        Key<GralDO>("grl", S, 4, d => d.gralReturnList),
        Key<GralDO>("gsg", S, 6, d => d.gralSwapGiver),
        Key<GralDO>("gst", S, 7, d => d.gralSwapTaker),
        Key<GralDO>("gsa", S, 5, d => d.gralSwappedCount),
    ]);

    /// <inheritdoc />
    internal override StateKeyTable Keys => GralKeys;

    /// <summary>The base groups of <paramref name="savetype"/>, then "slow" for T and "trm", "gsl", "grl",
    /// "gsg", "gst", "gsa" for S.</summary>
    public new PaktObject ToPaktObject(string savetype) => GralKeys.Write(this, savetype);

    /// <summary>Merges <paramref name="obj"/> into <paramref name="updateObj"/> (a new object when null) and returns it.
    /// Keys of the wrong kind are skipped with a warning to <paramref name="log"/>.</summary>
    public static GralDO newFromPaktObject(PaktObject obj, GralDO? updateObj, LogStream? log = null) =>
        GralKeys.Merge(obj, updateObj, log);

    /// <summary>Merges a JSON object text (a recorded step) like <see cref="newFromPaktObject"/>, with the Gral keys;
    /// a JSON null keeps the field. Text that is not a JSON object throws <see cref="System.Text.Json.JsonException"/>
    /// and leaves <paramref name="updateObj"/> unchanged.</summary>
    public static GralDO newFromJsonString(string jsonString, GralDO? updateObj, LogStream? log = null) =>
        GralKeys.MergeJson(jsonString, updateObj, log);

    /// <summary>The merge as a read of every known key in the fixed order.</summary>
    internal static GralDO readInOrder(PaktObject obj, GralDO? updateObj, LogStream? log) => GralKeys.ReadInOrder(obj, updateObj, log);

    /// <summary>The seat that takes in the swap: of the two seats after the last dealer, the one of the team
    /// that won the last set.</summary>
    public int getGralTaker()
    {
        var s = getNextPlayer(dealer);
        return getTeamForPIndex(s) == getLastSetWinningTeam() ? s : getNextPlayer(s);
    }

    /// <summary>The seat that gives back in the swap: the taker's neighbour of the other team.</summary>
    public int getGralGiver()
    {
        var s = getNextPlayer(dealer);
        return getTeamForPIndex(s) == getLastSetWinningTeam() ? getNextPlayer(s) : s;
    }

    /// <summary>How many cards the coming swap exchanges.</summary>
    public int getGralAmount() => Math.Max(t1LastSetScore, t2LastSetScore);

    /// <summary>The highest bidder, as in Vusk; unused by the Gral rules.</summary>
    public int getStartingPlayer(LogStream? log = null) => findDeclarer(log);
}
