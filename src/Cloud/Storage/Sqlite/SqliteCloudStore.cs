/*
 * Keeps documents, tree leaves and file bytes in three SQLite tables behind a single connection.
 * Public reads go through Locked and changes through Write, which adds a transaction; both take
 * the same gate and refuse a disposed store. The private Command, Execute and ReadDocument helpers
 * take no lock themselves and rely on the caller holding it. Document changes are made through the
 * nested Transaction, which is handed to the caller's work and passes each call back to the store.
 * The constructor prepares the schema and indexes before any other call can reach the connection.
 */
using Cardroom.Cloud.Documents;
using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Storage.Sqlite;

/// <summary>The store in one SQLite file: one connection, and a lock that serializes every call.</summary>
internal sealed class SqliteCloudStore : ICloudStore
{
    private readonly SqliteConnection connection;
    /// <summary>
    /// Guards the connection and the disposed flag. Monitor locks are re-entrant, so a nested call
    /// on the same thread does not block itself.
    /// </summary>
    private readonly object gate = new();
    private bool disposed;

    public SqliteCloudStore(string dataSource)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // An in-memory database cannot use a write-ahead log, hence the separate case.
        Execute(dataSource == ":memory:" ? "PRAGMA journal_mode=MEMORY;" : "PRAGMA journal_mode=WAL;");
        // FULL makes every commit durable before the caller hears of it.
        Execute("PRAGMA synchronous=FULL;");
        // Each statement here and below is conditional on the object not existing, so opening a
        // file that already has the schema keeps its data. A changed definition would therefore
        // not reach an existing file.
        Execute("""
            CREATE TABLE IF NOT EXISTS documents (
                collection TEXT NOT NULL,
                id TEXT NOT NULL,
                data TEXT NOT NULL,
                PRIMARY KEY (collection, id)
            ) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS tree (
                path TEXT NOT NULL PRIMARY KEY,
                value TEXT NOT NULL
            ) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS files (
                path TEXT NOT NULL PRIMARY KEY,
                bytes BLOB NOT NULL,
                updated INTEGER NOT NULL
            );
            """);
        // A partial index: only text values outside the free list must be unique within the
        // collection, so many documents may share a free value or lack the field. The expression
        // and condition come from SqliteQuery so that they match the text its queries use.
        foreach (var (collection, field, free) in UniqueFields.All)
            Execute(
                $"CREATE UNIQUE INDEX IF NOT EXISTS {UniqueFields.IndexName(collection, field)} ON documents (json_extract(data, {SqliteQuery.PathLiteral(field)})) " +
                $"WHERE collection = {SqliteQuery.Literal(collection)} AND {SqliteQuery.UniqueIndexCondition(field, free)}");
        // The terms descend while id ascends, just as SqliteQuery orders a descending query.
        // Changing OrderTerms alone would leave an existing index with the old expressions,
        // because its name stays the same.
        foreach (var (collection, field) in RankedFields)
            Execute(
                $"CREATE INDEX IF NOT EXISTS ranked_{collection}_{field} ON documents (collection, {string.Join(", ", SqliteQuery.OrderTerms(field).Select(t => t + " DESC"))}, id) " +
                $"WHERE collection = {SqliteQuery.Literal(collection)}");
    }

    /// <summary>The fields whose best documents are read in descending order with a limit (the ranking screen's top 50
    /// by rank points): an index in that order lets the query read those and stop, instead of sorting the collection.
    /// The collection leads the index although the index holds one: SQLite's planner takes it only so.</summary>
    public static readonly (string Collection, string Field)[] RankedFields = [("Users", "dRnk"), ("Users", "vRnk")];

    // One process owns the file: nobody else changes it.
    public event Action<StoreChange?>? ChangedElsewhere
    {
        // Subscribers are dropped, as the event is never raised.
        add { }
        remove { }
    }

    public string? ReadDocument(string collection, string id) => Locked(() => ReadDocument(collection, id, null));

    public IReadOnlyList<StoredRow> Query(QuerySpec query) => Locked(() =>
    {
        // ReadRows copies all rows into a list before the lock is released, so no reader outlives
        // it.
        using var command = SqliteQuery.Build(Command, query);
        return ReadRows(command);
    });

    /// <summary>
    /// The gate shuts out all other calls, not just those on the named documents. If the work
    /// throws, none of its changes are kept.
    /// </summary>
    public T WriteDocuments<T>(IReadOnlyCollection<(string Collection, string Id)> documents, Func<IDocumentTransaction, T> work) =>
        Write(tx => work(new Transaction(this, tx)));

    public IReadOnlyList<StoredRow> ReadTree(string node) => Locked(() =>
    {
        // An empty node means the whole tree. Otherwise the node's own leaf and everything below
        // it are read: "a/b" finds "a/b" and "a/b/c" but not "a/bc".
        using var command = node.Length == 0
            ? Command("SELECT path, value FROM tree ORDER BY path")
            : Command("SELECT path, value FROM tree WHERE path = @p OR (path > @below AND path < @after) ORDER BY path");
        if (node.Length > 0)
        {
            command.Parameters.AddWithValue("@p", node);
            // Every path under "a/b" sorts between "a/b/" and "a/b0" ('0' follows '/').
            command.Parameters.AddWithValue("@below", node + "/");
            command.Parameters.AddWithValue("@after", node + "0");
        }
        return ReadRows(command);
    });

    public void ReplaceTree(IReadOnlyList<TreeReplacement> replacements) => Write(tx =>
    {
        foreach (var (node, leaves) in replacements)
        {
            // A scalar above the node gives way to the new children.
            var segments = node.Length == 0 ? Array.Empty<string>() : node.Split('/');
            // For "a/b/c" this deletes the leaves "a" and "a/b"; the node itself is left to the
            // delete below.
            for (var i = 1; i < segments.Length; i++)
                Execute("DELETE FROM tree WHERE path = @p", tx, ("@p", string.Join('/', segments[..i])));
            if (node.Length == 0)
                Execute("DELETE FROM tree", tx);
            else
                Execute("DELETE FROM tree WHERE path = @p OR (path > @below AND path < @after)", tx,
                    ("@p", node), ("@below", node + "/"), ("@after", node + "0"));
            // Leaf paths are stored as given, not joined to the node. A path that is still present
            // breaks the primary key and undoes all the replacements; an empty list just removes
            // the node.
            foreach (var (path, json) in leaves)
                Execute("INSERT INTO tree (path, value) VALUES (@p, @v)", tx, ("@p", path), ("@v", json));
        }
        // Write needs a result; this one is discarded.
        return 0;
    });

    public void PutFile(string path, byte[] bytes, long updatedUnixNanoseconds) => Write(tx =>
    {
        // The path is the key, so a second put replaces both the bytes and the time of the first.
        Execute("INSERT INTO files (path, bytes, updated) VALUES (@p, @b, @t) ON CONFLICT (path) DO UPDATE SET bytes = excluded.bytes, updated = excluded.updated",
            tx, ("@p", path), ("@b", bytes), ("@t", updatedUnixNanoseconds));
        return 0;
    });

    public long? FileLength(string path) => Locked(() =>
    {
        // For a blob, length counts bytes. An empty file gives 0 and a missing one null, since
        // ExecuteScalar then has no row to return.
        using var command = Command("SELECT length(bytes) FROM files WHERE path = @p");
        command.Parameters.AddWithValue("@p", path);
        return command.ExecuteScalar() as long?;
    });

    public byte[]? ReadFile(string path) => Locked(() =>
    {
        using var command = Command("SELECT bytes FROM files WHERE path = @p");
        command.Parameters.AddWithValue("@p", path);
        return command.ExecuteScalar() as byte[];
    });

    public bool IsHealthy()
    {
        // The probe waits for the gate, so a long write delays the answer. A closed store or an
        // SQLite error counts as unhealthy; other exceptions pass through.
        try
        {
            return Locked(() =>
            {
                using var command = Command("SELECT 1");
                return Convert.ToInt64(command.ExecuteScalar()) == 1;
            });
        }
        catch (Exception e) when (e is SqliteException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // Waits for a running call to finish before closing the connection; repeated calls do
        // nothing.
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            connection.Dispose();
        }
    }

    private SqliteCommand Command(string sql) => Command(sql, null);

    private SqliteCommand Command(string sql, SqliteTransaction? transaction)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // While a transaction is open on the connection, Microsoft.Data.Sqlite refuses to run a
        // command that does not carry it, so code inside Write must pass its transaction along.
        command.Transaction = transaction;
        return command;
    }

    // One immediate transaction under the lock; commits when the work returns.
    private T Write<T>(Func<SqliteTransaction, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            // Not deferred, so SQLite's write lock is taken at the start; work that reads first
            // and writes later cannot fail on upgrading its lock halfway.
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(transaction);
            // Skipped when the work throws; disposing the uncommitted transaction then rolls it
            // back.
            transaction.Commit();
            return result;
        }
    }

    /// <summary>
    /// For reads that need no transaction. The work must finish with the connection before it
    /// returns, as the lock ends there.
    /// </summary>
    private T Locked<T>(Func<T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return work();
        }
    }

    /// <summary>
    /// Expects two text columns, the key (id or path) first and the JSON second.
    /// </summary>
    private static List<StoredRow> ReadRows(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<StoredRow>();
        while (reader.Read())
            rows.Add(new StoredRow(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    /// <summary>
    /// Returns null when there is no such document. Given a transaction, it also sees what that
    /// transaction has already written.
    /// </summary>
    private string? ReadDocument(string collection, string id, SqliteTransaction? tx)
    {
        using var command = Command("SELECT data FROM documents WHERE collection = @c AND id = @id", tx);
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@id", id);
        return command.ExecuteScalar() as string;
    }

    private void Execute(string sql) => Execute(sql, null);

    /// <summary>
    /// Returns the number of rows changed, which Delete uses to tell whether the document existed.
    /// </summary>
    private int Execute(string sql, SqliteTransaction? tx, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, tx);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Usable only while the work given to WriteDocuments runs: the gate is held and the
    /// transaction open just that long.
    /// </summary>
    private sealed class Transaction(SqliteCloudStore store, SqliteTransaction tx) : IDocumentTransaction
    {
        public string? Read(string collection, string id) => store.ReadDocument(collection, id, tx);

        public void Put(string collection, string id, string json)
        {
            // ON CONFLICT handles only the primary key, so a value taken in a unique index still
            // raises SQLite's constraint error, code 19. It becomes a conflict naming the field
            // when FieldOf finds one in the message; otherwise the SQLite exception goes on to the
            // caller.
            try
            {
                store.Execute("INSERT INTO documents (collection, id, data) VALUES (@c, @id, @data) ON CONFLICT (collection, id) DO UPDATE SET data = excluded.data",
                    tx, ("@c", collection), ("@id", id), ("@data", json));
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19 && UniqueFields.FieldOf(e.Message) is { } field)
            {
                throw new CloudConflictException($"The {field} of {collection}/{id} is taken.", field);
            }
        }

        public bool Delete(string collection, string id) =>
            store.Execute("DELETE FROM documents WHERE collection = @c AND id = @id", tx, ("@c", collection), ("@id", id)) > 0;
    }
}
