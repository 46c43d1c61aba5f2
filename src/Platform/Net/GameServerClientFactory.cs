namespace Cardroom.Platform.Net;

/// <summary>Builds clients of the real game server over WebSockets, all with the same options.</summary>
public sealed class GameServerClientFactory : IGameServerClientFactory
{
    private readonly GameServerClientOptions options;

    /// <summary>Creates the factory.</summary>
    public GameServerClientFactory(GameServerClientOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
    }

    /// <inheritdoc />
    public IGameServerClient Create() => new GameServerClient(options);
}
