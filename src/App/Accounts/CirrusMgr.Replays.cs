using System.Globalization;
using Cardroom.App.Shell;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Accounts;

// The replays in the cloud: each finished recording as a full document in "DorvelReplays" and its summary in
// "DorvelReplaysList" under the same id, both created in one write with the server's time as their "date"; the
// three lists of summaries; loading one record; and counting each start in both documents at once.
public sealed partial class CirrusMgr
{
    /// <summary>The list of the player's own games.</summary>
    public const int MYGAMES = 1;

    /// <summary>The list of the most played games.</summary>
    public const int POPULAR = 2;

    /// <summary>The list of the newest games.</summary>
    public const int NEW = 3;

    /// <summary>How many summaries a list holds at most.</summary>
    public const int ReplayListLimit = 100;

    /// <summary>The replay list's collection.</summary>
    public const string ReplayListCollection = "DorvelReplaysList";

    /// <summary>The full replays' collection.</summary>
    public const string ReplayCollection = "DorvelReplays";

    /// <summary>A recorded game ended: stores it, asynchronously; nothing is shown and nothing retried when that fails.</summary>
    public void gameEnded(ReplayData replayData, bool completed)
    {
        ArgumentNullException.ThrowIfNull(replayData);
        if (replayGameRef is not { } full || replayGameListRef is not { } list)
            return;
        replayData.version = ReplayData.VersionOf(AppVersion.Text);
        if (replayData.game_result is { } result)
            result.completed = completed;
        // The map is taken now: what the recorder does later never reaches the stored record.
        var (map, summary) = ReplayDocuments(replayData);
        Host.Observe(StoreReplayAsync(full, list, map, summary));
    }

    /// <summary>The full document and the summary that store <paramref name="replayData"/>, both dated by the server.</summary>
    public static (Dictionary<string, object?> Full, Dictionary<string, object?> Summary) ReplayDocuments(ReplayData replayData)
    {
        ArgumentNullException.ThrowIfNull(replayData);
        var map = replayData.ToDictionary();
        map["date"] = FieldValue.ServerTimestamp;
        var summary = new Dictionary<string, object?>
        {
            ["playerIDs"] = map["playerIDs"],
            ["players"] = map["players"],
            ["game_result"] = map["game_result"],
            ["play_count"] = replayData.play_count,
            ["version"] = map["version"],
            ["date"] = FieldValue.ServerTimestamp,
        };
        return (map, summary);
    }

    private async Task StoreReplayAsync(CollectionReference full, CollectionReference list, Dictionary<string, object?> map, Dictionary<string, object?> summary)
    {
        try
        {
            var document = full.Document();
            await full.Database.Batch()
                .Create(document, map)
                .Create(list.Document(document.Id), summary)
                .CommitAsync();
            Host.Log.Log("Replay stored: " + document.Id);
        }
        catch (Exception e)
        {
            Host.Log.Warning("Replay: the game could not be stored: " + e.Message);
        }
    }

    /// <summary>The summaries of list <paramref name="type"/> (<see cref="MYGAMES"/>, <see cref="POPULAR"/>, <see cref="NEW"/>),
    /// at most <see cref="ReplayListLimit"/>; a summary that cannot be read is left out. The own list is empty without a stored key.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Another type.</exception>
    /// <exception cref="InvalidOperationException">The cloud connection is not ready.</exception>
    public async Task<List<ReplayData>> getGameReplayList(int type)
    {
        var key = Settings?.GetString(PREFKEY_PLAYERID, "") ?? "";
        var list = replayGameListRef;
        Query query = type switch
        {
            MYGAMES => (list ?? throw NotReady()).WhereArrayContains("playerIDs", key).OrderByDescending("date"),
            POPULAR => (list ?? throw NotReady()).OrderByDescending("play_count"),
            NEW => (list ?? throw NotReady()).OrderByDescending("date"),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "The replay lists are 1, 2 and 3."),
        };
        var result = new List<ReplayData>();
        // Every record made in a room starts its keys with an empty entry, so an empty key would list everybody's games.
        if (type == MYGAMES && key.Length == 0)
            return result;
        var found = await query.Limit(ReplayListLimit).GetSnapshotAsync();
        foreach (var document in found.Documents)
        {
            Host.Log.Log(string.Format(CultureInfo.InvariantCulture, "Document data for {0} document:", document.Id));
            try
            {
                var data = ReplayData.FromDictionary(document.ToDictionary());
                data.game_id = document.Id;
                result.Add(data);
            }
            catch (FormatException e)
            {
                Host.Log.Warning("Replay: the summary " + document.Id + " is left out: " + e.Message);
            }
        }
        return result;
    }

    /// <summary>The full record <paramref name="game_id"/>, or none when there is no such document.</summary>
    /// <exception cref="InvalidOperationException">The cloud connection is not ready.</exception>
    /// <exception cref="FormatException">The stored record cannot be read.</exception>
    public async Task<ReplayData?> getReplayGameData(string game_id)
    {
        ArgumentNullException.ThrowIfNull(game_id);
        var full = replayGameRef ?? throw NotReady();
        var snapshot = await full.Document(game_id).GetSnapshotAsync();
        if (!snapshot.Exists)
            return null;
        var data = ReplayData.FromDictionary(snapshot.ToDictionary());
        data.game_id = game_id;
        return data;
    }

    /// <summary>A replay started: both its documents count one more play, in one write. Nothing is written for a
    /// missing record or a count below 0; a failure is logged.</summary>
    public async Task replayStartedAsync(string gameID)
    {
        try
        {
            var full = replayGameRef ?? throw NotReady();
            var list = replayGameListRef ?? throw NotReady();
            var snapshot = await full.Document(gameID).GetSnapshotAsync();
            if (!snapshot.Exists)
                return;
            var count = snapshot.TryGetValue("play_count", out var stored) ? stored : null;
            var n = count switch
            {
                null => 0L,
                long l => l,
                double d when d == Math.Floor(d) => (long)d,
                _ => long.Parse(Convert.ToString(count, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture),
            };
            if (n < 0)
                return;
            var increment = new Dictionary<string, object?> { ["play_count"] = FieldValue.Increment(1) };
            await full.Database.Batch()
                .Update(list.Document(gameID), increment)
                .Update(full.Document(gameID), increment)
                .CommitAsync();
        }
        catch (Exception e)
        {
            Host.Log.Error("Error replayStartedAsync: " + e.Message);
        }
    }

    private void replayStarted(string gameID) => Host.Observe(replayStartedAsync(gameID));

    private static InvalidOperationException NotReady() => new("The cloud connection is not ready.");
}
