using Cardroom.Cloud.Accounts;
using Cardroom.Cloud.Config;
using Cardroom.Cloud.Documents;
using Cardroom.Cloud.Files;
using Cardroom.Cloud.Sinks;
using Cardroom.Cloud.Storage;
using Cardroom.Cloud.Storage.Postgres;
using Cardroom.Cloud.Storage.Sqlite;
using Cardroom.Cloud.Tree;

namespace Cardroom.Cloud;

/// <summary>
/// The cloud backend: a document database, a realtime tree, a file storage, the remote configuration file and
/// the analytics and crash sinks, with the accounts and bans kept over them: in one SQLite file in the data folder, or
/// in a PostgreSQL database that several servers share (their listeners hearing each other's writes). Safe to call from
/// any thread; every write is one transaction, so an acknowledged write survives a crash.
/// </summary>
public sealed class CloudBackend : IDisposable
{
    private readonly ICloudStore store;

    private CloudBackend(CloudBackendOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataFolder);
        var dbPath = options.DatabaseFile == ":memory:" ? ":memory:" : Path.Combine(options.DataFolder, CheckFileName(options.DatabaseFile));
        store = string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteCloudStore(dbPath)
            : new PostgresCloudStore(options.PostgresConnectionString);
        Documents = new DocumentStore(store, options.Time);
        Tree = new RealtimeTree(store, options.Time);
        Files = new FileStore(store, options.Time, options.MaxFileBytes);
        RemoteConfig = new RemoteConfigFile(Path.Combine(options.DataFolder, CheckFileName(options.RemoteConfigFile)));
        RemoteConfig.WriteDefaultsWhenMissing(options.RemoteConfigDefaults);
        Analytics = new JsonLinesSink(Path.Combine(options.DataFolder, "analytics.jsonl"));
        Crashes = new JsonLinesSink(Path.Combine(options.DataFolder, "crashes.jsonl"));
        Accounts = new AccountService(Documents, new TokenService(this), options.PinHashIterations, options.Time);
        Bans = new BanService(Documents, Tree, RemoteConfig, options.Time);
        ExternalIdentities = new ExternalIdentityCheck(options.ExternalUserInfoUrl);
    }

    /// <summary>Opens (and on first run creates) the backend described by <paramref name="options"/>.</summary>
    public static CloudBackend Open(CloudBackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new CloudBackend(options);
    }

    /// <summary>The options the backend was opened with.</summary>
    public CloudBackendOptions Options { get; }

    /// <summary>The document database.</summary>
    public DocumentStore Documents { get; }

    /// <summary>The realtime tree database.</summary>
    public RealtimeTree Tree { get; }

    /// <summary>The file storage.</summary>
    public FileStore Files { get; }

    /// <summary>The remote configuration file an operator edits.</summary>
    public RemoteConfigFile RemoteConfig { get; }

    /// <summary>The analytics event sink.</summary>
    public JsonLinesSink Analytics { get; }

    /// <summary>The crash report sink.</summary>
    public JsonLinesSink Crashes { get; }

    /// <summary>The name-and-PIN accounts, their tokens and the rules of "Users" writes.</summary>
    public AccountService Accounts { get; }

    /// <summary>Bans: administrators' requests and their expiry.</summary>
    public BanService Bans { get; }

    /// <summary>The check of external providers' access tokens.</summary>
    public ExternalIdentityCheck ExternalIdentities { get; }

    /// <summary>The current time on the backend's clock.</summary>
    public DateTimeOffset Now => Options.Time.GetUtcNow();

    /// <summary>Checks that the database answers.</summary>
    public bool IsHealthy() => store.IsHealthy();

    /// <inheritdoc />
    public void Dispose()
    {
        ExternalIdentities.Dispose();
        store.Dispose();
    }

    /// <summary>The server process of the PostgreSQL connection that hears other servers' writes, or null (tests cut it).</summary>
    internal int? NotificationProcessId => (store as PostgresCloudStore)?.NotificationProcessId;

    private static string CheckFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name == Path.GetFileName(name) && name is not "." and not ".."
            ? name
            : throw new ArgumentException($"Not a plain file name: '{name}'.");
}
