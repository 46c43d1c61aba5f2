using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// How the Vusk and Gral authorities and seats find their table. They share the table context of Dorvel (deck,
/// card view, sounds, game-server client, the quit and "res" events); only its default transport, the
/// process-wide events of Dorvel, stands for the game's own process-wide events.
/// </summary>
internal static class GameTables
{
    /// <summary>The transport of <paramref name="context"/>, with the process-wide default replaced by
    /// <paramref name="gameStatics"/>.</summary>
    public static IGameTransport TransportOf(DorvelGameContext context, IGameTransport gameStatics) =>
        ReferenceEquals(context.Transport, DorvelStaticTransport.Instance) ? gameStatics : context.Transport;
}
