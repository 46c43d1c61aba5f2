/*
 * Keeps documents, tree leaves and files in three tables. Reads open a pooled connection, run one
 * statement and take no lock, while writes go through Write, which opens the transaction, takes
 * the advisory locks, runs the given work and commits. Document and tree writes also queue a
 * notification inside that transaction, so other servers hear of a change only once it is
 * committed. Changes arriving the other way come through the notifications object and are raised
 * as ChangedElsewhere.
 */
using System.Security.Cryptography;
using System.Text;
using Cardroom.Cloud.Documents;
using Cardroom.Platform.Cloud;
using Npgsql;
using NpgsqlTypes;

namespace Cardroom.Cloud.Storage.Postgres;

/// <summary>
/// The store in a PostgreSQL database that many servers share: pooled connections, each write one transaction,
/// writers of one document taking turns through a transaction lock (so an increment or a merge never loses another
/// server's write), unique fields kept by the database's indexes, and every change announced to the other servers.
/// </summary>
internal sealed class PostgresCloudStore : ICloudStore
{
    /// <summary>The notification channel that carries changes between servers.</summary>
    public const string Channel = "cardroom_changes";

    // The lock every tree write takes: a tree write replaces whole ranges of rows.
    private const long TreeLock = 0x63617264747265;
    /// <summary>
    /// Counts attempts, not repeats: deadlocks on attempts 1 and 2 are retried, and one on attempt
    /// 3 reaches the caller.
    /// </summary>
    private const int DeadlockRetries = 3;
    private readonly NpgsqlDataSource source;
    private readonly PostgresNotifications notifications;
    /// <summary>
    /// Starts every payload this store sends and is also given to the listener, so a store's own
    /// changes can be told from those of others.
    /// </summary>
    private readonly string instance = Guid.NewGuid().ToString("N");

    public PostgresCloudStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        source = NpgsqlDataSource.Create(connectionString);
        // A constructor that throws leaves the caller nothing to dispose, so the connection pool
        // must be released here when the schema or the listener fails.
        try
        {
            PostgresSchema.Apply(source);
            // The lambda reads the event at each change, so handlers added after construction are
            // called too.
            notifications = new PostgresNotifications(connectionString, Channel, instance, change => ChangedElsewhere?.Invoke(change));
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    public event Action<StoreChange?>? ChangedElsewhere;

    /// <summary>The server process of the connection that hears other servers' changes, when it is open (tests cut it).</summary>
    internal int? NotificationProcessId => notifications.ProcessId;

    public string? ReadDocument(string collection, string id)
    {
        using var connection = source.OpenConnection();
        return ReadDocument(connection, null, collection, id);
    }

    public IReadOnlyList<StoredRow> Query(QuerySpec query)
    {
        using var connection = source.OpenConnection();
        using var command = PostgresQuery.Build(connection, query);
        return ReadRows(command);
    }

    /// <summary>
    /// The work may run again after a deadlock, so it should have no effects beyond its
    /// transaction. Only the documents listed up front are locked; one that is written without
    /// being listed does not wait its turn.
    /// </summary>
    public T WriteDocuments<T>(IReadOnlyCollection<(string Collection, string Id)> documents, Func<IDocumentTransaction, T> work)
    {
        // Taken in one order by every writer, so two writers never wait for each other in a circle.
        var locks = documents.Select(d => LockOf(d.Collection + "/" + d.Id)).Distinct().Order().ToList();
        return Write(locks, (connection, tx) =>
        {
            var transaction = new Transaction(connection, tx);
            var result = work(transaction);
            // Queued before the commit, in the same transaction: a rollback drops the
            // notifications together with the writes. A document put twice gives two equal
            // payloads, which PostgreSQL delivers once.
            foreach (var (collection, id) in transaction.Touched)
                Notify(connection, tx, $"d\n{collection}\n{id}");
            return result;
        });
    }

    public IReadOnlyList<StoredRow> ReadTree(string node)
    {
        using var connection = source.OpenConnection();
        using var command = node.Length == 0
            ? new NpgsqlCommand("SELECT path, value::text FROM tree ORDER BY path", connection)
            : new NpgsqlCommand("SELECT path, value::text FROM tree WHERE path = @p OR (path > @below AND path < @after) ORDER BY path", connection);
        if (node.Length > 0)
        {
            command.Parameters.AddWithValue("p", node);
            // Every path under "a/b" sorts between "a/b/" and "a/b0" ('0' follows '/').
            command.Parameters.AddWithValue("below", node + "/");
            command.Parameters.AddWithValue("after", node + "0");
        }
        return ReadRows(command);
    }

    /// <summary>
    /// All replacements share one transaction and run in list order, so a later one can remove
    /// leaves that an earlier one wrote.
    /// </summary>
    public void ReplaceTree(IReadOnlyList<TreeReplacement> replacements) => Write([TreeLock], (connection, tx) =>
    {
        foreach (var (node, leaves) in replacements)
        {
            // A scalar above the node gives way to the new children.
            var segments = node.Length == 0 ? Array.Empty<string>() : node.Split('/');
            // For "a/b/c" this gives "a" and "a/b". The root and a top-level node give nothing;
            // Math.Max keeps the root's count from becoming -1, which Range rejects.
            var above = Enumerable.Range(1, Math.Max(0, segments.Length - 1)).Select(i => string.Join('/', segments[..i])).ToArray();
            Execute(connection, tx, "DELETE FROM tree WHERE path = ANY(@above)", ("above", above));
            if (node.Length == 0)
                Execute(connection, tx, "DELETE FROM tree");
            else
                Execute(connection, tx, "DELETE FROM tree WHERE path = @p OR (path > @below AND path < @after)",
                    ("p", node), ("below", node + "/"), ("after", node + "0"));
            // A replacement without leaves is a plain removal, announced all the same.
            if (leaves.Count > 0)
            {
                // The two arrays are unnested side by side, pairing path and value by position, so
                // one statement inserts every leaf.
                using var insert = new NpgsqlCommand("INSERT INTO tree (path, value) SELECT p, v::jsonb FROM unnest(@paths, @values) AS t(p, v)", connection, tx);
                insert.Parameters.AddWithValue("paths", leaves.Select(l => l.Key).ToArray());
                insert.Parameters.AddWithValue("values", leaves.Select(l => l.Json).ToArray());
                insert.ExecuteNonQuery();
            }
            Notify(connection, tx, $"t\n{node}");
        }
        // Write needs a result; this one is discarded.
        return 0;
    });

    /// <summary>
    /// Takes no advisory lock, since the upsert is a single statement that replaces the whole row:
    /// of two writers to one path, the later wins. File changes are not announced.
    /// </summary>
    public void PutFile(string path, byte[] bytes, long updatedUnixNanoseconds) => Write([], (connection, tx) =>
        Execute(connection, tx, "INSERT INTO files (path, bytes, updated) VALUES (@p, @b, @t) ON CONFLICT (path) DO UPDATE SET bytes = excluded.bytes, updated = excluded.updated",
            ("p", path), ("b", bytes), ("t", updatedUnixNanoseconds)));

    public long? FileLength(string path)
    {
        using var connection = source.OpenConnection();
        // The cast matters: length gives a 32-bit integer, which would arrive as a boxed int and
        // turn into null under "as long?".
        using var command = new NpgsqlCommand("SELECT length(bytes)::bigint FROM files WHERE path = @p", connection);
        command.Parameters.AddWithValue("p", path);
        return command.ExecuteScalar() as long?;
    }

    public byte[]? ReadFile(string path)
    {
        using var connection = source.OpenConnection();
        using var command = new NpgsqlCommand("SELECT bytes FROM files WHERE path = @p", connection);
        command.Parameters.AddWithValue("p", path);
        return command.ExecuteScalar() as byte[];
    }

    public bool IsHealthy()
    {
        try
        {
            using var connection = source.OpenConnection();
            using var command = new NpgsqlCommand("SELECT 1", connection);
            return command.ExecuteScalar() is 1;
        }
        catch (Exception e) when (e is NpgsqlException or ObjectDisposedException or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // The listener stops before the pool it was started after is closed.
        notifications.Dispose();
        source.Dispose();
    }

    private T Write<T>(IReadOnlyList<long> locks, Func<NpgsqlConnection, NpgsqlTransaction, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var connection = source.OpenConnection();
            // The default level is read committed, where each statement sees what was committed
            // before it began. So reads made after waiting for a lock see the previous holder's
            // write; one snapshot for the whole transaction could miss it.
            using var tx = connection.BeginTransaction();
            try
            {
                // These locks belong to the transaction and end with its commit or rollback, so
                // nothing unlocks them by hand.
                foreach (var key in locks)
                    Execute(connection, tx, "SELECT pg_advisory_xact_lock(@k)", ("k", key));
                var result = work(connection, tx);
                tx.Commit();
                return result;
            }
            // A unique index can still make two writers wait for each other; the database ends one of them.
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DeadlockDetected && attempt < DeadlockRetries)
            {
            }
        }
    }

    /// <summary>
    /// The payload is the instance, a kind and the names, parted by line breaks, such as "d",
    /// "Users" and an id for a document, or "t" and a node for the tree. It carries no content, as
    /// PostgreSQL limits a payload's size.
    /// </summary>
    private void Notify(NpgsqlConnection connection, NpgsqlTransaction tx, string change) =>
        Execute(connection, tx, "SELECT pg_notify(@channel, @payload)", ("channel", Channel), ("payload", instance + "\n" + change));

    /// <summary>
    /// The first eight bytes of the hash. Servers must compute the same number for a key, which
    /// string.GetHashCode does not offer across processes. Two keys that share a number merely wait
    /// for each other.
    /// </summary>
    private static long LockOf(string key) => BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0);

    private static string? ReadDocument(NpgsqlConnection connection, NpgsqlTransaction? tx, string collection, string id)
    {
        using var command = new NpgsqlCommand("SELECT data::text FROM documents WHERE collection = @c AND id = @id", connection, tx);
        command.Parameters.AddWithValue("c", collection);
        command.Parameters.AddWithValue("id", id);
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Expects the key in the first column and the JSON as text in the second, neither of them
    /// null.
    /// </summary>
    private static List<StoredRow> ReadRows(NpgsqlCommand command)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<StoredRow>();
        while (reader.Read())
            rows.Add(new StoredRow(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    private static int Execute(NpgsqlConnection connection, NpgsqlTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = new NpgsqlCommand(sql, connection, tx);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    private sealed class Transaction(NpgsqlConnection connection, NpgsqlTransaction tx) : IDocumentTransaction
    {
        /// <summary>
        /// Filled only after a statement succeeded, and read by WriteDocuments to announce the
        /// changes.
        /// </summary>
        public List<(string Collection, string Id)> Touched { get; } = new();

        /// <summary>
        /// Runs inside the transaction, so it sees this transaction's own earlier puts and deletes.
        /// </summary>
        public string? Read(string collection, string id) => ReadDocument(connection, tx, collection, id);

        public void Put(string collection, string id, string json)
        {
            using var command = new NpgsqlCommand(
                "INSERT INTO documents (collection, id, data) VALUES (@c, @id, @data) ON CONFLICT (collection, id) DO UPDATE SET data = excluded.data", connection, tx);
            command.Parameters.AddWithValue("c", collection);
            command.Parameters.AddWithValue("id", id);
            // Typed explicitly, because a plain string would be sent as text rather than jsonb.
            command.Parameters.Add(new NpgsqlParameter("data", NpgsqlDbType.Jsonb) { Value = json });
            try
            {
                command.ExecuteNonQuery();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && UniqueFields.FieldOf(e.ConstraintName) is { } field)
            {
                // Only a violation of an index that UniqueFields knows becomes a conflict; others
                // pass through unchanged. Leaving the work with this exception skips the commit,
                // which undoes earlier puts as well.
                throw new CloudConflictException($"The {field} of {collection}/{id} is taken.", field);
            }
            Touched.Add((collection, id));
        }

        public bool Delete(string collection, string id)
        {
            using var command = new NpgsqlCommand("DELETE FROM documents WHERE collection = @c AND id = @id", connection, tx);
            command.Parameters.AddWithValue("c", collection);
            command.Parameters.AddWithValue("id", id);
            // Deleting a missing document changes nothing, so it is not announced.
            var deleted = command.ExecuteNonQuery() > 0;
            if (deleted)
                Touched.Add((collection, id));
            return deleted;
        }
    }
}
