using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// A table screen with its game's local seat client: the client is added to the screen's object at each set-up,
/// cut off from the screen and destroyed when the panel is left.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client.</typeparam>
public abstract class SeatedTableScreen<TState, TClient> : TableScreen
    where TState : DorvelDO, new()
    where TClient : TableSeat<TState>, new()
{
    /// <summary>The local seat's client; added at set-up, destroyed when the panel is left.</summary>
    public TClient? client;

    /// <summary>Cuts the client off from this screen, so a message still on its way shows nothing.</summary>
    protected abstract void Detach(TClient seat);

    /// <inheritdoc />
    protected override bool GameInProgress => client?.clientDO?.isGameInProgress() == true;

    /// <inheritdoc />
    public override void roomRestored(Platform.Net.Room room)
    {
        base.roomRestored(room);
        if (client is null)
            return;
        client.room = room;
        client.ExpectReload();
    }

    /// <inheritdoc />
    protected override Component? TakeClient()
    {
        var gone = client;
        client = null;
        if (gone is not null)
            Detach(gone);
        return gone;
    }
}
