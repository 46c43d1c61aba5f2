namespace Cardroom.Platform.Net;

/// <summary>
/// The part of the game-server client that the game engines use: one room extension request per call. The
/// request leaves at once and returns nothing; the room's extension answers every seat with extension
/// responses, which the multiplayer manager hands on.
/// </summary>
public interface IGameServerClient
{
    /// <summary>Sends the room extension request <paramref name="command"/> with <paramref name="parameters"/>
    /// to the extension of <paramref name="room"/>.</summary>
    void SendExtensionRequest(string command, PaktObject parameters, Room room);
}
