namespace Cardroom.Cloud;

/// <summary>Where and how a <see cref="CloudBackend"/> keeps its data. Defaults suit the desktop program.</summary>
public sealed class CloudBackendOptions
{
    /// <summary>The backend's data folder: the database, the remote configuration file and the sink files live here.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The database file's name inside <see cref="DataFolder"/>, or ":memory:" for a database that lives only
    /// as long as the backend (tests). Default "cloud.db".</summary>
    public string DatabaseFile { get; init; } = "cloud.db";

    /// <summary>A PostgreSQL connection string: the documents, the tree and the files then live in that database (which
    /// several servers may share), not in <see cref="DatabaseFile"/>. Default none.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The remote configuration file's name inside <see cref="DataFolder"/>. Default "remote-config.json".</summary>
    public string RemoteConfigFile { get; init; } = "remote-config.json";

    /// <summary>The values written to the remote configuration file when it does not exist yet. Default none.</summary>
    public IReadOnlyDictionary<string, string> RemoteConfigDefaults { get; init; } = new Dictionary<string, string>();

    /// <summary>The largest file the file storage accepts, in bytes. Default 5 MiB.</summary>
    public long MaxFileBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>The PBKDF2 iteration count of new PIN hashes (each hash keeps its own count). Default 600,000; tests use fewer.</summary>
    public int PinHashIterations { get; init; } = 600_000;

    /// <summary>The external identity provider's user-info address, where the backend checks an access token before it
    /// trusts the user id (an http or https address). Default none: no external sign-in.</summary>
    public string? ExternalUserInfoUrl { get; init; }

    /// <summary>The clock that server time stamps come from. Default the system clock.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
