using Cardroom.Platform.Testing;
using Cardroom.Cloud;
using Npgsql;

namespace Cardroom.Cloud.Tests;

/// <summary>A backend on a settable clock over a fresh temporary folder and an empty store: a real SQLite file, or the
/// test class's PostgreSQL database emptied.</summary>
internal sealed class TestBackend : IDisposable
{
    public TestBackend(IReadOnlyDictionary<string, string>? configDefaults = null, long maxFileBytes = 1024)
        : this(TestStore.Sqlite, configDefaults, maxFileBytes)
    {
    }

    public TestBackend(TestStore store, IReadOnlyDictionary<string, string>? configDefaults = null, long maxFileBytes = 1024, string? externalUserInfoUrl = null)
    {
        Store = store;
        ExternalUserInfoUrl = externalUserInfoUrl;
        Folder = Path.Combine(Path.GetTempPath(), "cardroom-cloud-" + Guid.NewGuid().ToString("N"));
        if (store.ConnectionString is { } connectionString)
            Empty(connectionString);
        Backend = Open(configDefaults, maxFileBytes);
    }

    public TestStore Store { get; }

    public string? ExternalUserInfoUrl { get; }

    public string Folder { get; }

    public SettableTime Time { get; } = new();

    public CloudBackend Backend { get; private set; }

    public CloudBackend Reopen()
    {
        Backend.Dispose();
        Backend = Open(null, 1024);
        return Backend;
    }

    /// <summary>Another backend over the same store, as a second server has (disposed by the caller).</summary>
    public CloudBackend OpenAnother() => CloudBackend.Open(Options(Path.Combine(Folder, "another-" + Guid.NewGuid().ToString("N")), null, 1024));

    public void Dispose()
    {
        Backend.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private CloudBackend Open(IReadOnlyDictionary<string, string>? configDefaults, long maxFileBytes) =>
        CloudBackend.Open(Options(Folder, configDefaults, maxFileBytes));

    private CloudBackendOptions Options(string folder, IReadOnlyDictionary<string, string>? configDefaults, long maxFileBytes) => new()
    {
        DataFolder = folder,
        PostgresConnectionString = Store.ConnectionString,
        Time = Time,
        MaxFileBytes = maxFileBytes,
        ExternalUserInfoUrl = ExternalUserInfoUrl,
        RemoteConfigDefaults = configDefaults ?? new Dictionary<string, string>(),
        // The real cost is 600,000 iterations; the hash keeps its count, so fewer test the same code.
        PinHashIterations = 1000,
    };

    // The tests of one class share a database; each starts with empty tables.
    private static void Empty(string connectionString)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(
            "DO $$ BEGIN IF to_regclass('documents') IS NOT NULL THEN TRUNCATE documents, tree, files; END IF; END $$", connection);
        command.ExecuteNonQuery();
    }
}
