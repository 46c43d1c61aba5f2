namespace Cardroom.Server.Hosting;

/// <summary>
/// The game server's settings, read from the configuration section "Server" (appsettings.json, environment
/// variables "Server__Port", or the command line "--Server:Port=9940"). Defaults run one silo on loopback.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>The address the WebSocket gateway listens on. Default "127.0.0.1".</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>The gateway's port; 0 takes a free one. Default 9933.</summary>
    public int Port { get; set; } = 9933;

    /// <summary>The WebSocket path. Default "/game".</summary>
    public string Path { get; set; } = "/game";

    /// <summary>The folder of the server's store and files. Default <c>$CARDROOM_SERVER_HOME</c>, else
    /// <c>$XDG_DATA_HOME/cardroom-server</c> (<c>~/.local/share/cardroom-server</c>).</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    private static string DefaultDataFolder()
    {
        if (Environment.GetEnvironmentVariable("CARDROOM_SERVER_HOME") is { Length: > 0 } home)
            return home;
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(data, "cardroom-server");
    }

    /// <summary>A PKCS#12 certificate file; with one the gateway speaks TLS (wss://).</summary>
    public string? CertificatePath { get; set; }

    /// <summary>The certificate file's password.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>A TLS proxy in front of the gateway terminates TLS, so a public address needs no certificate here.</summary>
    public bool BehindTlsProxy { get; set; }

    /// <summary>The loopback port of the operator endpoint; 0 takes a free one. Default 9934.</summary>
    public int OperatorPort { get; set; } = 9934;

    /// <summary>A PostgreSQL connection string ("Host=db.example;Database=cardroom;Username=cardroom;Password=..."):
    /// the store and the silos' membership then live in that database, which every silo of the cluster shares. Default
    /// none: the store is the SQLite file in the data folder, and the cluster is this one machine.</summary>
    public string? StoreConnectionString { get; set; }

    /// <summary>The address this silo listens on for silo-to-silo traffic, and that other silos reach it at. Default
    /// "127.0.0.1"; a silo of a cluster on several machines sets its own address on their network.</summary>
    public string SiloAddress { get; set; } = "127.0.0.1";

    /// <summary>The silo's port for silo-to-silo traffic. Default 11111.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>Without a <see cref="StoreConnectionString"/>: the silo port of the first silo on this machine when
    /// this one joins it; 0 makes this silo the first.</summary>
    public int PrimarySiloPort { get; set; }

    /// <summary>The cluster's id; silos of one cluster share it. Default "cardroom".</summary>
    public string ClusterId { get; set; } = "cardroom";

    /// <summary>Whether an organizer may put computer players in seats. Default off.</summary>
    public bool ComputerSeats { get; set; }

    /// <summary>How many times as fast as real time the rooms' games run (their waits, the seats' clocks), for tests and
    /// demonstrations. Default 1.</summary>
    public double GameSpeed { get; set; } = 1;

    /// <summary>How many times as fast as real time the connections' limits run (silence, idleness, rates), for tests
    /// and demonstrations whose games run fast. Default 1.</summary>
    public double NetworkSpeed { get; set; } = 1;

    /// <summary>How long a player who left a game in progress may not log in, in minutes. Default 5.</summary>
    public double QuitBanMinutes { get; set; } = 5;

    /// <summary>The WebSocket path of the remote cloud API. Default "/cloud".</summary>
    public string CloudPath { get; set; } = "/cloud";

    /// <summary>The voice relay's path (WebSocket) on the same port.</summary>
    public string VoicePath { get; set; } = "/voice";

    /// <summary>The largest document the cloud API takes or gives, in bytes of its wire form (a whole replay). Default 8 MiB.</summary>
    public long CloudMaxDocumentBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The external identity provider's user-info address, where the cloud checks a player's access token
    /// before it trusts the user id (an http or https address). Default none: no external sign-in.</summary>
    public string? ExternalUserInfoUrl { get; set; }
}
