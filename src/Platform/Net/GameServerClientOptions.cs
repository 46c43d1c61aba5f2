using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Net;

/// <summary>What a game-server client is built with.</summary>
public sealed record GameServerClientOptions
{
    /// <summary>The clock of the lag monitor, the keep-alive and the connect-failure floor (the host's clock; a virtual one in tests).</summary>
    public required IClock Clock { get; init; }

    /// <summary>Where the client logs refused requests and bad frames; null logs nothing.</summary>
    public LogStream? Log { get; init; }

    /// <summary>The player's token, read at each login; null or empty logs in without one (and is refused).</summary>
    public Func<string?>? Token { get; init; }

    /// <summary>Whether the connection speaks TLS (wss). Default off.</summary>
    public bool Secure { get; init; }

    /// <summary>The server's WebSocket path. Default "/game".</summary>
    public string Path { get; init; } = "/game";
}
