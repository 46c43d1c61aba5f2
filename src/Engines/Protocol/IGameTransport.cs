using Cardroom.Platform.Net;

namespace Cardroom.Engines.Protocol;

/// <summary>
/// The wire of one game between its authority and its four seats. Messages are partial game-state objects;
/// every seat message names its sender's seat, so an authority can check what a seat may write. Each game
/// gets its own transport so that games in one process never hear each other.
/// </summary>
public interface IGameTransport
{
    /// <summary>Hands a seat's message to the authority. <paramref name="senderSeat"/> is 1 to 4, or
    /// <see cref="UnknownSeat"/> where the carrier cannot tell.</summary>
    void SendToAuthority(PaktObject message, int senderSeat);

    /// <summary>Hands an authority message to every seat.</summary>
    void Publish(PaktObject message);

    /// <summary>Listens to seat messages until the result is disposed.</summary>
    IDisposable ListenAsAuthority(Action<PaktObject, int> handler);

    /// <summary>Listens to authority messages until the result is disposed.</summary>
    IDisposable ListenAsSeat(Action<PaktObject> handler);

    /// <summary>The sender seat of a message whose carrier does not say who sent it.</summary>
    public const int UnknownSeat = 0;
}
