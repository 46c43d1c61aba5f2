/*
 * Runs one room's game on a scene of its own: a table object carries the context, the authority
 * and one seat client for each seat the server plays. Members' messages enter through Deliver and
 * go over the transport to the authority, whose publications reach the server's seats first and
 * then the room's callback. Play and Release fill and empty the server's seats, and transport
 * callbacks release those that were to act only once. The state itself lives in the authority, so
 * the methods here read or replace authority.serverDO and must allow for it being null.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Rooms.Games;

/// <summary>The game of one room for the game whose state, seat client and authority are the type arguments.</summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client, which plays the server's seats with its computer player.</typeparam>
/// <typeparam name="TServer">The game's authority.</typeparam>
internal sealed class RoomGame<TState, TClient, TServer> : RoomGame
    where TState : DorvelDO, new()
    where TClient : TableSeat<TState>, new()
    where TServer : TableAuthority<TState, TClient>, new()
{
    private readonly SceneTree scene;
    private readonly GameObject table;
    private readonly RoomTransport transport = new();
    private readonly TServer authority;
    private readonly Func<TState, string, PaktObject> write;
    private readonly Action<TClient, PaktObject> hand;
    /// <summary>
    /// Indexed by seat, 1 to 4, with index 0 unused; null means the server does not play that seat.
    /// </summary>
    private readonly TClient?[] players = new TClient?[5];
    /// <summary>
    /// Set only while the seat has a player in players; Release clears both together.
    /// </summary>
    private readonly bool[] once = new bool[5];

    public RoomGame(HostContext host, Action<PaktObject> published, Func<bool> dealerFirst, Func<TState, string, PaktObject> write,
        Action<TClient, PaktObject> hand, Func<TableContext, GameRules> rules)
    {
        this.write = write;
        this.hand = hand;
        scene = new SceneTree(host);
        table = new GameObject("RoomTable", scene.Root);
        var context = table.AddComponent(new TableContext { Transport = transport, IsOnlineRoom = true, DealerFirst = dealerFirst });
        Rules = rules(context);
        authority = table.AddComponent<TServer>();
        // The transport's callbacks are attached only after this, so a message published while the
        // scene starts does not reach the room.
        scene.Begin();
        transport.Published = message =>
        {
            // A seat played once acted on the status it was handed; the game has moved on without it.
            for (var seat = 1; seat <= 4; seat++)
                if (once[seat])
                    Release(seat);
            published(message);
        };
        // Delivered is read at each call, so a handler set after construction is still heard.
        transport.Delivered = () => Delivered?.Invoke();
        transport.ServerSeatSent = seat =>
        {
            if (once[seat])
                Release(seat);
        };
    }

    /// <inheritdoc />
    public override GameRules Rules { get; }

    /// <inheritdoc />
    public override DorvelDO? State => authority.serverDO;

    /// <inheritdoc />
    public override PaktObject WholeState() => write(authority.serverDO ?? new TState(), "HTS");

    /// <inheritdoc />
    public override void Deliver(PaktObject message, int seat) => transport.Deliver(message, seat);

    /// <inheritdoc />
    public override bool PlaysSeat(int seat) => players[seat] is not null;

    /// <inheritdoc />
    public override void Play(int seat, string name, bool once, bool now)
    {
        // A seat has at most one server player, so an earlier one is retired before its slot is
        // overwritten.
        Release(seat);
        var player = table.AddComponent<TClient>();
        player.setupAsAIAgent(name, PositionMethods.positionFromIndex(seat), seat);
        players[seat] = player;
        // The slot and this flag are set before the state is handed over, so if the player sends
        // during that call, ServerSeatSent already finds a seat to release.
        this.once[seat] = once;
        if (now && authority.serverDO is { } state)
            hand(player, write(state, "HTS"));
    }

    /// <inheritdoc />
    public override void Release(int seat)
    {
        // Releasing an empty seat does nothing, so the callbacks and Close can call this for a
        // seat already given up.
        if (players[seat] is not { } player)
            return;
        players[seat] = null;
        once[seat] = false;
        player.Retire();
        // Release can run inside the player's own send, through ServerSeatSent, so the flush is
        // posted to the scheduler instead of being run here.
        scene.Host.Scheduler.Post(scene.FlushDestroys);
    }

    /// <inheritdoc />
    public override void Announce(string scope)
    {
        if (authority.serverDO is { } state)
            transport.Publish(write(state, scope));
    }

    /// <inheritdoc />
    public override void NewGame()
    {
        if (authority.serverDO is not { } old)
            return;
        // Only the names, the computer flags and the dealer carry over; other fields start at the
        // defaults of TState.
        var next = new TState
        {
            gameName = old.gameName,
            p1Name = old.p1Name, p2Name = old.p2Name, p3Name = old.p3Name, p4Name = old.p4Name,
            p1AI = old.p1AI, p2AI = old.p2AI, p3AI = old.p3AI, p4AI = old.p4AI,
            dealer = old.dealer,
            status = TableAuthority.ST_Ready,
        };
        // The new state is in place before it is published, so a listener that reads State or
        // answers at once meets the new game.
        authority.serverDO = next;
        transport.Publish(write(next, "HTS"));
    }

    /// <inheritdoc />
    public override void Restore(PaktObject whole, int team1Series, int team2Series)
    {
        authority.Restore(whole);
        // Written after the authority's restore, so these counts stand whatever whole held for
        // them.
        authority.serverDO!.t1series = team1Series;
        authority.serverDO.t2series = team2Series;
    }

    /// <inheritdoc />
    public override void Close()
    {
        for (var seat = 1; seat <= 4; seat++)
            Release(seat);
        scene.DestroyImmediate(table);
    }
}
