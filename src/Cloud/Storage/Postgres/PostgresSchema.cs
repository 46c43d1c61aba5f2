using Cardroom.Cloud.Documents;
using Npgsql;

namespace Cardroom.Cloud.Storage.Postgres;

/// <summary>
/// The store's tables in a PostgreSQL database, created or brought up to date at start from the version kept in
/// "cardroom_schema". Servers starting together take turns; a database made by a newer server is refused.
/// </summary>
internal static class PostgresSchema
{
    // Any fixed number: the lock that servers starting at once take turns on.
    private const long MigrationLock = 0x63617264726f6f6d;

    private static readonly string[] Steps =
    [
        // 1: documents as typed JSON with an index for equality and array-contains, the tree, the files, and the
        // unique fields. Texts sort by code point, as in the SQLite store.
        """
        CREATE TABLE documents (
            collection text COLLATE "C" NOT NULL,
            id text COLLATE "C" NOT NULL,
            data jsonb NOT NULL,
            PRIMARY KEY (collection, id)
        );
        CREATE INDEX documents_data ON documents USING gin (data jsonb_path_ops);
        CREATE TABLE tree (
            path text COLLATE "C" PRIMARY KEY,
            value jsonb NOT NULL
        );
        CREATE TABLE files (
            path text COLLATE "C" PRIMARY KEY,
            bytes bytea NOT NULL,
            updated bigint NOT NULL
        );
        """ + string.Concat(UniqueFields.All.Select(u =>
            $"""
            CREATE UNIQUE INDEX "{UniqueFields.IndexName(u.Collection, u.Field)}" ON documents ((data ->> '{u.Field}'))
                WHERE collection = '{u.Collection}' AND jsonb_typeof(data -> '{u.Field}') = 'string'
                AND (data ->> '{u.Field}') NOT IN ({string.Join(", ", u.Free.Select(v => $"'{v}'"))});

            """)),
    ];

    /// <summary>The schema version this program makes.</summary>
    public static int Version => Steps.Length;

    /// <summary>Creates the tables, or applies the steps the database has not had yet.</summary>
    /// <exception cref="InvalidOperationException">The database is not UTF-8, or was made by a newer version.</exception>
    public static void Apply(NpgsqlDataSource source)
    {
        using var connection = source.OpenConnection();
        using (var encoding = new NpgsqlCommand("SHOW server_encoding", connection))
            if (encoding.ExecuteScalar() as string is not "UTF8")
                throw new InvalidOperationException("Store: the PostgreSQL database must use the UTF8 encoding.");
        using var transaction = connection.BeginTransaction();
        Execute(connection, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        Execute(connection, "CREATE TABLE IF NOT EXISTS cardroom_schema (version integer NOT NULL)");
        int version;
        using (var read = new NpgsqlCommand("SELECT max(version) FROM cardroom_schema", connection))
            version = read.ExecuteScalar() is int v ? v : 0;
        if (version > Version)
            throw new InvalidOperationException($"Store: the database has schema version {version}; this server knows {Version} at most.");
        for (var step = version; step < Version; step++)
            Execute(connection, Steps[step]);
        if (version < Version)
        {
            Execute(connection, "DELETE FROM cardroom_schema");
            Execute(connection, $"INSERT INTO cardroom_schema (version) VALUES ({Version})");
        }
        transaction.Commit();
    }

    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
