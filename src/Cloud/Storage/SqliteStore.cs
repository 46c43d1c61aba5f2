using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Storage;

/// <summary>The one SQLite connection of a backend, its schema, and the lock that serializes every call.</summary>
internal sealed class SqliteStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly TimeProvider time;
    private bool disposed;

    public SqliteStore(string dataSource, TimeProvider time)
    {
        this.time = time;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute(dataSource == ":memory:" ? "PRAGMA journal_mode=MEMORY;" : "PRAGMA journal_mode=WAL;");
        // FULL makes every commit durable before the caller hears of it.
        Execute("PRAGMA synchronous=FULL;");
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
        Documents.UniqueFields.Create(this);
    }

    /// <summary>The lock every caller holds while it uses the connection.</summary>
    public object Gate { get; } = new();

    /// <summary>The backend clock's time as a document stamp.</summary>
    public CloudTimestamp Now() => CloudTimestamp.FromDateTimeOffset(time.GetUtcNow());

    /// <summary>A command on the connection, inside <paramref name="transaction"/> when given.</summary>
    public SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>Runs <paramref name="work"/> in one immediate transaction under the lock; commits when it returns.</summary>
    public T Write<T>(Func<SqliteTransaction, T> work)
    {
        lock (Gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(transaction);
            transaction.Commit();
            return result;
        }
    }

    /// <summary>Runs <paramref name="work"/> under the lock.</summary>
    public T Read<T>(Func<T> work)
    {
        lock (Gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return work();
        }
    }

    public bool IsHealthy()
    {
        try
        {
            return Read(() => Convert.ToInt64(Command("SELECT 1").ExecuteScalar()) == 1);
        }
        catch (Exception e) when (e is SqliteException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (disposed)
                return;
            disposed = true;
            connection.Dispose();
        }
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }
}
