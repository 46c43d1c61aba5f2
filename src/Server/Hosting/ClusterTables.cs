/*
 * Prepares a PostgreSQL database so that silos can use it for cluster membership. Apply does the
 * work over one connection and in one transaction: it takes a lock, creates the tables, stores
 * each entry of Queries under its key, then commits. GameServerApp calls it before it configures
 * the silo, and only when a store connection string is set, because Orleans looks its statements
 * up in OrleansQuery by key. The keys, parameter names and result columns are therefore a contract
 * with Orleans, not free choices.
 */
using Npgsql;

namespace Cardroom.Server.Hosting;

/// <summary>
/// The tables and stored queries that Orleans' ADO.NET clustering reads in PostgreSQL: created when missing, their
/// queries written again at every start, so all silos of a version run the same ones. Silos starting at once take turns.
/// </summary>
public static class ClusterTables
{
    /// <summary>The ADO.NET invariant name of the PostgreSQL provider.</summary>
    public const string Invariant = "Npgsql";

    // Any fixed number: the lock that silos starting at once take turns on.
    private const long CreateLock = 0x636c7573746572;

    // A silo that is dead (Orleans' status 6).
    private const int Dead = 6;

    /// <summary>
    /// The version table comes before the membership table because the latter's foreign key refers
    /// to it; for the same reason the delete query removes members first. IF NOT EXISTS leaves an
    /// existing table as it is, so a column changed here does not reach a database that already has
    /// the table. Generation is part of the key, so a silo restarted on the same address and port
    /// gets a row of its own.
    /// </summary>
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS OrleansQuery (
            QueryKey varchar(64) NOT NULL PRIMARY KEY,
            QueryText varchar(8000) NOT NULL
        );
        CREATE TABLE IF NOT EXISTS OrleansMembershipVersionTable (
            DeploymentId varchar(150) NOT NULL PRIMARY KEY,
            Timestamp timestamptz NOT NULL DEFAULT now(),
            Version integer NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS OrleansMembershipTable (
            DeploymentId varchar(150) NOT NULL REFERENCES OrleansMembershipVersionTable (DeploymentId),
            Address varchar(45) NOT NULL,
            Port integer NOT NULL,
            Generation integer NOT NULL,
            SiloName varchar(150) NOT NULL,
            HostName varchar(150) NOT NULL,
            Status integer NOT NULL,
            ProxyPort integer NULL,
            SuspectTimes varchar(8000) NULL,
            StartTime timestamptz NOT NULL,
            IAmAliveTime timestamptz NOT NULL,
            PRIMARY KEY (DeploymentId, Address, Port, Generation)
        );
        """;

    /// <summary>
    /// Matches at most one row, since these four columns are the primary key. The names carry no
    /// alias, so it fits only where one table in scope has them: the queries that join another
    /// source with a DeploymentId spell the condition out with m. instead, or the name would be
    /// ambiguous.
    /// </summary>
    private const string Member = "DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation";

    /// <summary>
    /// Needs the aliases v and m in the query. DeploymentId and Version come from v because m is
    /// left-joined: a new deployment without silos still gives one row, with Version 0 and a null
    /// Address. A caller passes that version back when it writes: if two silos both read 5, the
    /// first write makes it 6 and the second matches no row and gets 0.
    /// </summary>
    private const string MemberColumns = """
        v.DeploymentId, m.Address, m.Port, m.Generation, m.SiloName, m.HostName, m.Status, m.ProxyPort,
        m.SuspectTimes, m.StartTime, m.IAmAliveTime, v.Version
        """;

    // The membership table's rules: a row changes only together with the table's version, and only when the caller
    // saw the version that is current (each change is one statement, so one transaction). The counting queries
    // answer 1 when they wrote and 0 when they did not.
    private static readonly (string Key, string Text)[] Queries =
    [
        ("InsertMembershipVersionKey", """
            WITH inserted AS (
                INSERT INTO OrleansMembershipVersionTable (DeploymentId) VALUES (@DeploymentId)
                ON CONFLICT (DeploymentId) DO NOTHING RETURNING 1)
            SELECT count(*)::int FROM inserted
            """),
        ("InsertMembershipKey", $"""
            WITH version AS (
                UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
                WHERE DeploymentId = @DeploymentId AND Version = @Version
                    AND NOT EXISTS (SELECT 1 FROM OrleansMembershipTable WHERE {Member})
                RETURNING DeploymentId),
            inserted AS (
                INSERT INTO OrleansMembershipTable (DeploymentId, Address, Port, Generation, SiloName, HostName, Status, ProxyPort, StartTime, IAmAliveTime)
                SELECT DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort, @StartTime, @IAmAliveTime FROM version
                RETURNING 1)
            SELECT count(*)::int FROM inserted
            """),
        ("UpdateMembershipKey", $"""
            WITH version AS (
                UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
                WHERE DeploymentId = @DeploymentId AND Version = @Version
                    AND EXISTS (SELECT 1 FROM OrleansMembershipTable WHERE {Member})
                RETURNING DeploymentId),
            updated AS (
                UPDATE OrleansMembershipTable m SET Status = @Status, SuspectTimes = @SuspectTimes, IAmAliveTime = @IAmAliveTime
                FROM version
                WHERE m.DeploymentId = version.DeploymentId AND m.Address = @Address AND m.Port = @Port AND m.Generation = @Generation
                RETURNING 1)
            SELECT count(*)::int FROM updated
            """),
        ("UpdateIAmAlivetimeKey", $"UPDATE OrleansMembershipTable SET IAmAliveTime = @IAmAliveTime WHERE {Member}"),
        ("MembershipReadRowKey", $"""
            SELECT {MemberColumns}
            FROM OrleansMembershipVersionTable v
            LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
                AND m.Address = @Address AND m.Port = @Port AND m.Generation = @Generation
            WHERE v.DeploymentId = @DeploymentId
            """),
        ("MembershipReadAllKey", $"""
            SELECT {MemberColumns}
            FROM OrleansMembershipVersionTable v
            LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
            WHERE v.DeploymentId = @DeploymentId
            """),
        ("GatewaysQueryKey", """
            SELECT Address, ProxyPort, Generation FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Status = @Status AND ProxyPort > 0
            """),
        ("DeleteMembershipTableEntriesKey", """
            DELETE FROM OrleansMembershipTable WHERE DeploymentId = @DeploymentId;
            DELETE FROM OrleansMembershipVersionTable WHERE DeploymentId = @DeploymentId
            """),
        ("CleanupDefunctSiloEntriesKey", $"""
            DELETE FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND IAmAliveTime < @IAmAliveTime AND Status = {Dead}
            """),
        ("CleanupDefunctSiloEntryKey", $"DELETE FROM OrleansMembershipTable WHERE {Member} AND Status = {Dead}"),
    ];

    /// <summary>Creates the tables when missing and writes the stored queries.</summary>
    public static void Apply(string connectionString)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        // PostgreSQL can roll back table creation too, so a failure before the commit leaves
        // neither half the tables nor a mix of old and new queries.
        using var transaction = connection.BeginTransaction();
        // Must come before the first CREATE: IF NOT EXISTS alone does not stop two sessions from
        // colliding over the same new table. The lock ends with the transaction, so nothing
        // unlocks it.
        Execute(connection, $"SELECT pg_advisory_xact_lock({CreateLock})");
        Execute(connection, Tables);
        // Keys that exist are overwritten and new ones added; a key dropped from Queries stays in
        // the table.
        foreach (var (key, text) in Queries)
        {
            using var command = new NpgsqlCommand(
                "INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES (@key, @text) ON CONFLICT (QueryKey) DO UPDATE SET QueryText = excluded.QueryText", connection);
            command.Parameters.AddWithValue("key", key);
            command.Parameters.AddWithValue("text", text);
            command.ExecuteNonQuery();
        }
        // Makes the tables and queries visible together and lets the next waiting silo go on.
        transaction.Commit();
    }

    /// <summary>
    /// Takes no transaction because an Npgsql command runs in the one open on its connection. Any
    /// result is discarded, which suits the lock's SELECT.
    /// </summary>
    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
