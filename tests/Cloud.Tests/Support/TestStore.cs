namespace Cardroom.Cloud.Tests;

/// <summary>The store a test runs on: the SQLite file, or a PostgreSQL database of the run's private cluster.</summary>
public sealed class TestStore
{
    private readonly PostgresDatabase? database;

    private TestStore(PostgresDatabase? database)
    {
        this.database = database;
    }

    /// <summary>The SQLite file in the backend's data folder.</summary>
    public static TestStore Sqlite { get; } = new(null);

    /// <summary>The database of a test class.</summary>
    public static TestStore Postgres(PostgresDatabase database) => new(database ?? throw new ArgumentNullException(nameof(database)));

    /// <summary>The connection string, or null for SQLite.</summary>
    public string? ConnectionString => database?.ConnectionString;

    /// <inheritdoc />
    public override string ToString() => database is null ? "SQLite" : "PostgreSQL";
}
