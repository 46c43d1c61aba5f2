using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.Engines.Table;

/// <summary>
/// Everything one table of any of the three games hands its authority and seat clients, placed on the table's
/// object (the authority and the clients find it among their ancestors): the transport, the deck, the card view,
/// the sounds, the game-server client manager, the local settings and the recorder factory; and the events the app
/// forwards to this table (the screen was left, a game-server response arrived, the replay controls).
/// </summary>
/// <remarks>
/// One table is hosted as one host context (main-thread scheduler, clock, random generator and log), one scene
/// that runs on it, and one object in that scene holding this context, the authority and the seats. The transport
/// is what carries the game between them, and whoever builds the table sets it before the scene begins: the desktop
/// program the game's process-wide events (<see cref="StaticTableTransport{TState, TClient}"/>), a headless game or a
/// test a <see cref="LocalGameTransport"/> of its own, an online room the room. The clock is the host's: real time
/// on the desktop and in a room, a virtual clock that jumps to the next timer in tests and the simulator. Nothing
/// here is static, so many tables run side by side in one process.
/// </remarks>
public sealed class TableContext : Component
{
    private CardsMgr? cardsMgr;
    private IGameTransport? transport;

    /// <summary>Carries the game between the authority and the seats; set by whoever builds the table.</summary>
    public IGameTransport Transport
    {
        get => transport ?? throw new InvalidOperationException($"The table '{GameObject.Name}' has no transport.");
        set => transport = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The table's deck; made with the host's random generator when first needed.</summary>
    public CardsMgr CardsMgr
    {
        get => cardsMgr ??= new CardsMgr(null, Host.Random, Host.Log);
        set => cardsMgr = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The table's card view.</summary>
    public ICardView CardView { get; set; } = HeadlessCardView.Instance;

    /// <summary>The table's sounds.</summary>
    public IAudioMgr AudioMgr { get; set; } = HeadlessAudioMgr.Instance;

    /// <summary>The game-server client manager of online games; null for a table that is never online.</summary>
    public INetfortMgr? NetfortMgr { get; set; }

    /// <summary>The local settings ("dpDealerFirstOn"); null reads as no setting.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>Makes the recorder of an online game; null records nothing.</summary>
    public Func<IReplayMgr>? ReplayMgrFactory { get; set; }

    /// <summary>Whether the authority runs a game room of the game server: the creator's "bgM" and the joins start
    /// the game, and the authority works out what it would otherwise take from a seat (the Gral exchange).</summary>
    public bool IsOnlineRoom { get; set; }

    /// <summary>The room's dealer-first option, read at each first lead; null reads the local setting.</summary>
    public Func<bool>? DealerFirst { get; set; }

    /// <summary>The table screen was left (the game-server room, null in a single-player game).</summary>
    public event Action<Room?>? PlayerHasQuitGame;

    /// <summary>The game server's extension response "res" arrived with this state.</summary>
    public event Action<PaktObject>? GameObjUpdated;

    /// <summary>The replay controls paused (true) or resumed playback.</summary>
    public event Action<bool>? ReplayPaused;

    /// <summary>The replay controls asked for the next step.</summary>
    public event Action? ReplayNextStep;

    /// <summary>Forwards the table screen's quit to this table.</summary>
    public void RaisePlayerHasQuitGame(Room? room) => PlayerHasQuitGame?.Invoke(room);

    /// <summary>Forwards a game-server response "res" to this table.</summary>
    public void RaiseGameObjUpdated(PaktObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        GameObjUpdated?.Invoke(obj);
    }

    /// <summary>Forwards the replay controls' pause.</summary>
    public void RaiseReplayPaused(bool paused) => ReplayPaused?.Invoke(paused);

    /// <summary>Forwards the replay controls' next step.</summary>
    public void RaiseReplayNextStep() => ReplayNextStep?.Invoke();

    /// <summary>The context among the ancestors of <paramref name="component"/>; a new one on its own object
    /// when there is none.</summary>
    public static TableContext For(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GetComponentInParent<TableContext>() ?? component.GameObject.AddComponent<TableContext>();
    }
}
