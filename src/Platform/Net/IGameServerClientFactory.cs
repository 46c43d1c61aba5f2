namespace Cardroom.Platform.Net;

/// <summary>Builds a new game-server client for every connection: the real one over WebSockets, or one of a fake server.</summary>
public interface IGameServerClientFactory
{
    /// <summary>A fresh, unconnected client with its own event queue.</summary>
    IGameServerClient Create();
}
