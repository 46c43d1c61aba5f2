namespace Cardroom.Platform.Cloud.Remote;

/// <summary>How the remote cloud client connects. Defaults suit the desktop program.</summary>
public sealed class RemoteCloudOptions
{
    /// <summary>The cloud API's WebSocket address ("ws://127.0.0.1:9933/cloud").</summary>
    public required Uri Address { get; init; }

    /// <summary>The largest frame sent: two whole documents of the server's default limit and room around them. Default 17 MiB.</summary>
    public int MaxSendBytes { get; init; } = 17 * 1024 * 1024;

    /// <summary>The largest frame received. Default 64 MiB.</summary>
    public int MaxReceiveBytes { get; init; } = 64 * 1024 * 1024;

    /// <summary>How long one connection attempt may take. Default 10 seconds.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The waits between attempts after a failed or lost connection, on the host's clock; the last repeats.
    /// Default 0.5, 1, 2, 4 and then every 8 seconds.</summary>
    public IReadOnlyList<double> RetryDelaysMs { get; init; } = [500, 1000, 2000, 4000, 8000];
}
