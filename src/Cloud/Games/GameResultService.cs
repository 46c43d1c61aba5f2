using System.Globalization;
using Cardroom.Cloud.Accounts;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Games;

/// <summary>
/// The statistics of online games, written only here, each game once: a finished game's played, completed and won
/// counts and rank points, or a quitter's quit count, rank penalty and temporary ban, go to the "Users" documents in
/// one transaction with a result record named by the caller (the room and the game's number), so a repeat after a
/// retry or a restart finds the record and writes nothing. The records and the bans live in collections of the
/// backend's own that no client reaches.
/// </summary>
public sealed class GameResultService
{
    /// <summary>The collection of written results.</summary>
    public const string Results = "ServerGameResults";

    /// <summary>The collection of bans for quitting, one document per player key.</summary>
    public const string QuitBans = "ServerQuitBans";

    /// <summary>The rank points of a game's field that a player does not hold.</summary>
    public const long InitialRank = 2000;

    private const string ChangesField = "changes";
    private const string UntilField = "until";
    private readonly CloudBackend backend;

    /// <summary>Creates the service over the server's store.</summary>
    public GameResultService(CloudBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>
    /// Writes a finished game under <paramref name="resultId"/>: for each seat with a player key in
    /// <paramref name="keys"/> (null for a computer seat or an unknown player) played and completed +1, won +1 where
    /// <paramref name="won"/> says so, and the rank change that <paramref name="rankChanges"/> gives for the seats'
    /// ratings (<see cref="InitialRank"/> where absent). Answers each seat's change (0 for a seat without a key); a
    /// repeat answers the first write's changes and writes nothing.
    /// </summary>
    /// <param name="prefix">The game's field prefix: "d", "v" or "g".</param>
    public IReadOnlyList<long> RecordGame(string resultId, string prefix, IReadOnlyList<string?> keys, IReadOnlyList<bool> won,
        Func<IReadOnlyList<long>, IReadOnlyList<long>> rankChanges)
    {
        CheckPrefix(prefix);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(won);
        ArgumentNullException.ThrowIfNull(rankChanges);
        if (won.Count != keys.Count)
            throw new ArgumentException("One won flag per seat.", nameof(won));
        var players = keys.Select(k => k is not null && CloudPaths.IsDocumentId(k) ? k : null).ToList();
        var documents = new List<(string, string)> { (Results, CloudPaths.CheckDocumentId(resultId)) };
        documents.AddRange(players.OfType<string>().Select(k => (AccountService.Users, k)));
        return backend.Documents.Transact(documents, read =>
        {
            if (read(Results, resultId) is { } done)
                return ([], StoredChanges(done, keys.Count));
            var users = players.Select(k => k is null ? null : read(AccountService.Users, k)).ToList();
            var ratings = users.Select(u => Rank(u, prefix)).ToList();
            var changes = rankChanges(ratings);
            if (changes.Count != keys.Count)
                throw new InvalidOperationException("One rank change per seat.");
            var answer = new long[keys.Count];
            var writes = new List<DocumentWrite>();
            for (var i = 0; i < keys.Count; i++)
            {
                if (players[i] is not { } key || users[i] is not { } user)
                    continue;
                answer[i] = changes[i];
                writes.Add(DocumentWrite.Of(AccountService.Users, key, DocumentWriteKind.Update, new Dictionary<string, object?>
                {
                    [prefix + "Ply"] = Count(user, prefix + "Ply") + 1,
                    [prefix + "Cmp"] = Count(user, prefix + "Cmp") + 1,
                    [prefix + "Won"] = Count(user, prefix + "Won") + (won[i] ? 1 : 0),
                    [prefix + "Rnk"] = ratings[i] + changes[i],
                }));
            }
            writes.Add(Record(resultId, answer));
            return (writes, (IReadOnlyList<long>)answer);
        });
    }

    /// <summary>Writes the quit of the player <paramref name="key"/> under <paramref name="resultId"/>: quits +1 and
    /// <paramref name="rankPoints"/> added to the rank field, and a ban for quitting until <paramref name="banEnds"/>.
    /// Whether this call wrote it (false for a repeat).</summary>
    public bool RecordQuit(string resultId, string prefix, string key, long rankPoints, DateTimeOffset banEnds)
    {
        CheckPrefix(prefix);
        CloudPaths.CheckDocumentId(key);
        return backend.Documents.Transact([(Results, CloudPaths.CheckDocumentId(resultId)), (AccountService.Users, key), (QuitBans, key)], read =>
        {
            if (read(Results, resultId) is not null)
                return ([], false);
            var writes = new List<DocumentWrite>();
            if (read(AccountService.Users, key) is { } user)
                writes.Add(DocumentWrite.Of(AccountService.Users, key, DocumentWriteKind.Update, new Dictionary<string, object?>
                {
                    [prefix + "Qut"] = Count(user, prefix + "Qut") + 1,
                    [prefix + "Rnk"] = Rank(user, prefix) + rankPoints,
                }));
            writes.Add(DocumentWrite.Of(QuitBans, key, DocumentWriteKind.Set, new Dictionary<string, object?> { [UntilField] = banEnds.ToUnixTimeMilliseconds() }));
            writes.Add(Record(resultId, [rankPoints]));
            return (writes, true);
        });
    }

    /// <summary>Whether the player <paramref name="key"/> is under a ban for quitting on the backend's clock.</summary>
    public bool IsQuitBanned(string key) =>
        CloudPaths.IsDocumentId(key) && backend.Documents.Get(QuitBans, key)?.GetValueOrDefault(UntilField) is long until
        && until > backend.Now.ToUnixTimeMilliseconds();

    private static DocumentWrite Record(string resultId, IReadOnlyList<long> changes) =>
        DocumentWrite.Of(Results, resultId, DocumentWriteKind.Create, new Dictionary<string, object?>
        {
            [ChangesField] = changes.Cast<object?>().ToList(),
            ["ts"] = FieldValue.ServerTimestamp,
        });

    private static IReadOnlyList<long> StoredChanges(IReadOnlyDictionary<string, object?> record, int seats)
    {
        var stored = record.GetValueOrDefault(ChangesField) as IReadOnlyList<object?> ?? [];
        return Enumerable.Range(0, seats).Select(i => i < stored.Count && stored[i] is long change ? change : 0).ToList();
    }

    // Rank points may be stored as integers or as decimal text; anything else reads as none.
    private static long Rank(IReadOnlyDictionary<string, object?>? user, string prefix) => user?.GetValueOrDefault(prefix + "Rnk") switch
    {
        long whole => whole,
        double real when double.IsFinite(real) => (long)real,
        string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => InitialRank,
    };

    private static long Count(IReadOnlyDictionary<string, object?> user, string field) => user.GetValueOrDefault(field) as long? ?? 0;

    private static void CheckPrefix(string prefix)
    {
        if (prefix is not ("d" or "v" or "g"))
            throw new ArgumentException("A game's fields start with \"d\", \"v\" or \"g\".", nameof(prefix));
    }
}
