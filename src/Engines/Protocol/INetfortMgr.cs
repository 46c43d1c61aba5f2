using Cardroom.Platform.Net;

namespace Cardroom.Engines.Protocol;

/// <summary>What the seat clients use of the game-server client manager.</summary>
public interface INetfortMgr
{
    /// <summary>The current game-server client; null before a connection and after a failed one.</summary>
    IGameServerClient? pakt { get; }
}
