using System.Globalization;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.App.Accounts;

/// <summary>
/// One player's record: the app's copy of a "Users" document, whose id is <see cref="key"/>. Records are shared
/// by reference between the managers and screens. Statistics, rank points and the admin level are written on the
/// server side and only read here.
/// </summary>
public sealed class Registry
{
    /// <summary>Display name.</summary>
    public string? nm;

    /// <summary>Display name upper-cased; look-ups by name compare with it.</summary>
    public string? uNm;

    /// <summary>The stored PIN digest.</summary>
    public string? pin;

    /// <summary>Creation time from the server's clock.</summary>
    public CloudTimestamp ts;

    /// <summary>Further counters kept in the record and not shown.</summary>
    public long sPly, sWon, sRnk;

    /// <summary>First game: won, rank points, completed, quit, played.</summary>
    public long dWon, dRnk, dCmp, dQut, dPly;

    /// <summary>Second game: won, rank points, completed, quit, played.</summary>
    public long vWon, vRnk, vCmp, vQut, vPly;

    /// <summary>Third game: won, rank points, completed, quit, played.</summary>
    public long gWon, gRnk, gCmp, gQut, gPly;

    /// <summary>Order of suits in the player's hand, such as "SHCD".</summary>
    public string? sort;

    /// <summary>Facebook user id; empty or none for other accounts.</summary>
    public string? FBid;

    /// <summary>Apple user id; empty or none for other accounts.</summary>
    public string? Apid;

    /// <summary>The document id; set by the look-ups, not stored in the document.</summary>
    public string? key;

    /// <summary>Zoom factor of the player's picture.</summary>
    public float zoom;

    /// <summary>Time of the last picture upload or profile save, from the server's clock.</summary>
    public CloudTimestamp luTS;

    /// <summary>Administrator level: 0 ordinary, 1 may mute, 2 may also ban, 3 also sees the log viewer.</summary>
    public long isAdmin;

    /// <summary>A record read from a document's fields. With <paramref name="fromDocumentStore"/> the stamps are
    /// timestamps, otherwise integer milliseconds since 1970. A value of the wrong type throws.</summary>
    /// <exception cref="InvalidCastException">A field holds a value of the wrong type.</exception>
    /// <exception cref="FormatException">A rank or zoom text is not a number.</exception>
    public Registry(IReadOnlyDictionary<string, object?> dict, bool fromDocumentStore, LogStream? log = null)
    {
        ArgumentNullException.ThrowIfNull(dict);
        SetDefaults();
        if (!dict.TryGetValue("nm", out var name))
            return;
        nm = (string?)name;
        uNm = dict.TryGetValue("uNm", out var upper) ? (string?)upper : "";
        if (dict.TryGetValue("sort", out var order))
            sort = (string?)order;
        pin = dict.TryGetValue("pin", out var digest) ? (string?)digest : "";
        ReadStamps(dict, fromDocumentStore, log);
        ReadCounter(dict, "sPly", ref sPly);
        ReadCounter(dict, "sWon", ref sWon);
        ReadGame(dict, "d", ref dRnk, ref dWon, ref dCmp, ref dQut, ref dPly);
        ReadGame(dict, "v", ref vRnk, ref vWon, ref vCmp, ref vQut, ref vPly);
        ReadGame(dict, "g", ref gRnk, ref gWon, ref gCmp, ref gQut, ref gPly);
        zoom = dict.TryGetValue("iZoom", out var z) ? float.Parse(TextOf(z), NumberStyles.Float, CultureInfo.InvariantCulture) : 1;
        FBid = dict.TryGetValue("FBid", out var fb) ? (string?)fb : "";
        Apid = dict.TryGetValue("Apid", out var ap) ? (string?)ap : "";
        sRnk = ReadRank(dict, "sRnk");
        ReadCounter(dict, "ADM", ref isAdmin);
    }

    /// <summary>The record of a new external account (Facebook or Apple), stamped with <paramref name="clock"/>'s current time.</summary>
    public Registry(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        SetDefaults();
        key = "";
        ts = luTS = CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(clock.LocalNow));
    }

    /// <summary>A record made on the device (registration, or the table's local placeholder player).</summary>
    public Registry(string name, string pin, string sort, string _key, float _zoom)
    {
        SetDefaults();
        nm = name;
        uNm = name?.ToUpperInvariant();
        this.pin = pin;
        this.sort = sort;
        key = _key;
        zoom = _zoom;
    }

    /// <summary>Whether this is a name-and-PIN account (no Facebook or Apple id).</summary>
    public bool isUsingPIN() => string.IsNullOrEmpty(FBid) && string.IsNullOrEmpty(Apid);

    /// <summary>Whether the player is an administrator.</summary>
    public bool isPlayerAdmin() => isAdmin > 0;

    /// <summary>First game's win percentage.</summary>
    public int getRatio() => WinPercent(dWon, dPly);

    /// <summary>First game's quit percentage.</summary>
    public int getQuitRatio() => QuitPercent(dCmp, dQut);

    /// <summary>Second game's win percentage.</summary>
    public int getVuskRatio() => WinPercent(vWon, vPly);

    /// <summary>Second game's quit percentage.</summary>
    public int getVuskQuitRatio() => QuitPercent(vCmp, vQut);

    /// <summary>Third game's win percentage.</summary>
    public int getGralRatio() => WinPercent(gWon, gPly);

    /// <summary>Third game's quit percentage.</summary>
    public int getGralQuitRatio() => QuitPercent(gCmp, gQut);

    private static int WinPercent(long won, long played)
    {
        float games = played > 0 ? played : 1;
        return (int)(won / games * 100f);
    }

    // Fewer than 10 completed games never show a quit rate.
    private static int QuitPercent(long completedGames, long quitGames)
    {
        float completed = completedGames > 0 ? completedGames : 1;
        float quits = completed >= 10 ? quitGames : 0;
        return (int)(quits / (completed + quits) * 100f);
    }

    private void SetDefaults()
    {
        dRnk = vRnk = gRnk = sRnk = RegistryMgr.INITIAL_SCORE;
        sort = "SHCD";
        zoom = 1;
    }

    private void ReadStamps(IReadOnlyDictionary<string, object?> dict, bool fromDocumentStore, LogStream? log)
    {
        if (fromDocumentStore)
        {
            if (dict.TryGetValue("ts", out var created))
                ts = As<CloudTimestamp>(created, "ts");
            if (dict.TryGetValue("luTS", out var updated))
                luTS = As<CloudTimestamp>(updated, "luTS");
            return;
        }
        try
        {
            ts = FromMilliseconds(dict.TryGetValue("ts", out var created) ? created : 0L, "ts");
            luTS = FromMilliseconds(dict.TryGetValue("luTS", out var updated) ? updated : 0L, "luTS");
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentOutOfRangeException)
        {
            log?.Warning("Failed mapping TS and LUTS for " + nm);
        }
    }

    private static CloudTimestamp FromMilliseconds(object? value, string name) =>
        CloudTimestamp.FromDateTimeOffset(DateTimeOffset.UnixEpoch.AddMilliseconds(As<long>(value, name)));

    private static T As<T>(object? value, string name) where T : struct =>
        value is T typed ? typed : throw new InvalidCastException($"The field \"{name}\" holds {value?.GetType().Name ?? "nothing"}, not {typeof(T).Name}.");

    private static void ReadGame(IReadOnlyDictionary<string, object?> dict, string prefix, ref long rank, ref long won, ref long completed, ref long quit, ref long played)
    {
        rank = ReadRank(dict, prefix + "Rnk");
        ReadCounter(dict, prefix + "Won", ref won);
        ReadCounter(dict, prefix + "Cmp", ref completed);
        ReadCounter(dict, prefix + "Qut", ref quit);
        ReadCounter(dict, prefix + "Ply", ref played);
    }

    private static void ReadCounter(IReadOnlyDictionary<string, object?> dict, string name, ref long counter)
    {
        if (dict.TryGetValue(name, out var value))
            counter = As<long>(value, name);
    }

    // The server may keep rank points as integers or as decimal text.
    private static long ReadRank(IReadOnlyDictionary<string, object?> dict, string name) =>
        dict.TryGetValue(name, out var value)
            ? long.Parse(TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture)
            : RegistryMgr.INITIAL_SCORE;

    private static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
