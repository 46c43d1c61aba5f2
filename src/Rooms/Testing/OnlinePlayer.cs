using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Testing;

/// <summary>
/// One player of an online game without a window, for tests of the rooms against the fake and the real server: a
/// game-server client and, once it sits down, the engines' seat client of the room's game at a headless table with
/// its own host on the test's clock. The table hears the room's "res" and answers every prompt with a legal move
/// chosen from what its seat is sent (its own hand, the cards on the table); with the lag monitor on it relays each
/// measurement as "CONN". Drive it from one thread with <see cref="Step"/>.
/// </summary>
public sealed class OnlinePlayer : INetfortMgr
{
    private readonly List<PaktObject> states = new();
    private readonly List<PaktObject> reports = new();
    private readonly SceneTree scene;
    private GameObject? table;
    private TableContext? context;
    private Func<DorvelDO?>? seatState;

    /// <summary>Creates the player <paramref name="name"/> on <paramref name="client"/>, its table's host on
    /// <paramref name="clock"/> with its random generator from <paramref name="seed"/>.</summary>
    public OnlinePlayer(string name, IGameServerClient client, IClock clock, int seed = 1)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Client = client ?? throw new ArgumentNullException(nameof(client));
        Host = new HostContext(clock, new SeededRandom(seed)) { RandomSeedFixed = true };
        scene = new SceneTree(Host);
        scene.Begin();
        client.AddEventListener(GameServerEventKind.ExtensionResponse, Heard);
        client.AddEventListener(GameServerEventKind.PingPong, Measured);
    }

    /// <summary>Makes the recorder of the player's Dorvel table (the seat-1 person records); null records nothing.</summary>
    public Func<IReplayMgr>? ReplayMgrFactory { get; set; }

    /// <summary>Sets up the player's Vusk table before the seat starts (its raises and answers); none keeps the defaults.</summary>
    public Action<VuskHeadlessTable>? PrepareVuskTable { get; set; }

    /// <summary>The player's registry name, its login name.</summary>
    public string Name { get; }

    /// <summary>The player's game-server client.</summary>
    public IGameServerClient Client { get; }

    /// <inheritdoc />
    public IGameServerClient? pakt => Client;

    /// <summary>The host of the player's table.</summary>
    public HostContext Host { get; }

    /// <summary>The game room the player sat down in, or null.</summary>
    public Room? Room { get; private set; }

    /// <summary>The player's seat, -1 for a spectator, 0 before it sits down.</summary>
    public int Seat { get; private set; }

    /// <summary>Whether <see cref="States"/> and <see cref="Reports"/> keep what the room sent (on by default); a load
    /// test with thousands of players turns it off, so a long game does not grow them.</summary>
    public bool KeepsMessages { get; init; } = true;

    /// <summary>Every state ("res") the room sent, in order.</summary>
    public IReadOnlyList<PaktObject> States => states;

    /// <summary>Every connection report ("CONN") the room sent, in order.</summary>
    public IReadOnlyList<PaktObject> Reports => reports;

    /// <summary>The seat client's copy of the game state, or null.</summary>
    public DorvelDO? State => seatState?.Invoke();

    /// <summary>Whether anything waits for <see cref="Step"/>: an event to dispatch or work posted to its table.</summary>
    public bool IsBusy => Client.QueuedEventCount > 0 || Host.Scheduler.HasPostedWork;

    /// <summary>When the table's next timer is due, or null.</summary>
    public double? NextDueTime => Host.Scheduler.NextDueTime;

    /// <summary>Sits down in <paramref name="room"/>: as its creator (seat 1, sending "bgM"), at <paramref name="seat"/>
    /// joining (after the seat client's wait) or rejoining ("rld"), or watching with seat -1 (Dorvel only).</summary>
    public void SitDown(Room room, int seat, bool rejoin = false)
    {
        ArgumentNullException.ThrowIfNull(room);
        StandUp();
        Room = room;
        Seat = seat;
        table = new GameObject("OnlineTable", scene.Root);
        context = table.AddComponent(new TableContext { Transport = new LocalGameTransport(), NetfortMgr = this, ReplayMgrFactory = ReplayMgrFactory });
        Host.Invoke(() =>
        {
            switch (room.GroupId)
            {
                case "vusk":
                    SitAtVusk(room, seat);
                    break;
                case "gral":
                    SitAtGral(room, seat);
                    break;
                default:
                    SitAtDorvel(room, seat, rejoin);
                    break;
            }
        });
    }

    /// <summary>Leaves the table: the seat client stops, and no measurement goes to the room any more.</summary>
    public void StandUp()
    {
        // The room may go once its players stood up: a ping relayed to it then would be refused.
        Room = null;
        Seat = 0;
        if (table is null)
            return;
        scene.Destroy(table);
        scene.FlushDestroys();
        table = null;
        context = null;
        seatState = null;
    }

    /// <summary>Dispatches the client's events and runs one frame of the table.</summary>
    public void Step(double frameMs = 0)
    {
        Dispatch();
        scene.Frame(frameMs);
    }

    /// <summary>Dispatches the client's events without a frame of the table: what they start runs at the next
    /// <see cref="Step"/>.</summary>
    public void Dispatch() => Host.Invoke(Client.Dispatch);

    private void SitAtDorvel(Room room, int seat, bool rejoin)
    {
        var client = table!.AddComponent<DorvelClient>();
        var screen = new DorvelHeadlessTable(client) { ChooseCard = (state, hand) => Card.getValidPlayList(state.handStartCard, hand)[0] };
        seatState = () => client.clientDO;
        if (seat == 1 && !rejoin)
            client.setupAsMultiGame(room, Name, screen, null);
        else
            client.setupAsJoiningMulti(room, Name, screen, seat, rejoin, spectator: seat < 1);
    }

    private void SitAtVusk(Room room, int seat)
    {
        var client = table!.AddComponent<VuskClient>();
        var screen = new VuskHeadlessTable(client)
        {
            ChooseCard = (state, hand) => hand.First(c => VuskPlayRule.IsValid(state.handStartCard, state.trumpCard, c, hand)),
            AnswerRaise = _ => VuskServer.BUST_ACCEPTED,
        };
        PrepareVuskTable?.Invoke(screen);
        seatState = () => client.clientDO;
        if (seat == 1)
            client.setupAsMultiGame(room, Name, screen, null);
        else
            client.setupAsJoiningMulti(room, Name, screen, seat);
    }

    private void SitAtGral(Room room, int seat)
    {
        var client = table!.AddComponent<GralClient>();
        var screen = new GralHeadlessTable(client) { ChooseCard = (state, hand) => Card.getValidPlayList(state.handStartCard, hand)[0] };
        seatState = () => client.clientDO;
        if (seat == 1)
            client.setupAsMultiGame(room, Name, screen, null);
        else
            client.setupAsJoiningMulti(room, Name, screen, seat);
    }

    private void Heard(GameServerEvent e)
    {
        if (e.Data is not { } data || (Room is { } room && e.Room is { } from && from.Id != room.Id))
            return;
        if (e.Command == DorvelExtension.StateResponse)
        {
            if (KeepsMessages)
                states.Add(data);
            context?.RaiseGameObjUpdated(data);
        }
        else if (e.Command == "CONN" && KeepsMessages)
        {
            reports.Add(data);
        }
    }

    private void Measured(GameServerEvent e)
    {
        if (Room is { } room && Seat is >= 1 and <= 4)
            Client.SendExtensionRequest("CONN", new PaktObject().PutInt("p" + Seat, e.LagMs).PutText("n" + Seat, "ConnInfo"), room);
    }
}
