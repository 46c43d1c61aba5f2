using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Testing;

/// <summary>
/// One whole online Dorvel game without a window: a started room of the fake server with its room extension, on a
/// virtual clock, its seats taken by headless players (computers where asked), and spectators if wanted. Every
/// player hears only what its seat may see, as at a real table. For recording tests and the replay benchmark.
/// </summary>
public sealed class OnlineDorvelGame
{
    private readonly List<OnlinePlayer> everyone = new();
    private DorvelExtension? extension;

    /// <summary>A room whose game deals from <paramref name="seed"/>, with <paramref name="names"/> at seats 1 to 4
    /// (a null name is a computer seat), seat 1 the creator; <paramref name="recorder"/> is every table's recorder factory.</summary>
    public OnlineDorvelGame(int seed, IReadOnlyList<string?> names, Func<IReplayMgr>? recorder = null, int spectators = 0)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count != 4 || names[0] is null)
            throw new ArgumentException("Four seats, the first a person.", nameof(names));
        Server = new FakeGameServer(Clock, new FakeGameServerOptions
        {
            RoomExtensions = host => host.Room.Settings.IsGame ? extension = new DorvelExtension(host, new DorvelExtensionOptions { Seed = seed }) : null,
        });
        var players = new List<(int Seat, OnlinePlayer Player)>();
        for (var seat = 1; seat <= 4; seat++)
            if (names[seat - 1] is { } name)
                players.Add((seat, LogIn(name, recorder)));
        var creator = players[0].Player;
        // A room is named after its creator.
        var roomName = creator.Name + "s Room";
        creator.Client.CreateRoom(new RoomCreationSettings { Name = roomName, GroupId = "default" });
        Settle();
        var roomId = creator.Client.GetRoomByName(roomName)!.Id;
        foreach (var (_, p) in players)
        {
            p.Client.JoinRoom(roomId);
            Settle();
        }
        var options = new List<WireVariable> { new(Seat(1), names[0]) };
        for (var seat = 2; seat <= 4; seat++)
            if (names[seat - 1] is null)
                options.AddRange([new WireVariable(Seat(seat), ComputerName), new WireVariable(SeatComputer(seat), true)]);
        creator.Client.SetRoomVariables(options, creator.Client.GetRoomById(roomId));
        foreach (var (seat, p) in players.Skip(1))
            p.Client.SetRoomVariables([new WireVariable(Seat(seat), p.Name)], p.Client.GetRoomById(roomId));
        Settle();
        for (var i = 0; i < spectators; i++)
        {
            var watcher = LogIn("Watcher" + (i + 1), recorder);
            watcher.Client.JoinRoom(roomId, asSpectator: true);
            Settle();
            Spectators.Add(watcher);
        }
        creator.Client.ChangeRoomName(creator.Client.GetRoomById(roomId)!, "__" + roomName + " - 7");
        Settle();
        foreach (var (seat, p) in players)
        {
            Seats[seat] = p;
            p.SitDown(p.Client.GetRoomById(roomId)!, seat);
        }
        foreach (var watcher in Spectators)
            watcher.SitDown(watcher.Client.GetRoomById(roomId)!, -1);
    }

    /// <summary>The virtual clock of the server and every table.</summary>
    public ManualClock Clock { get; } = new();

    /// <summary>The fake game server.</summary>
    public FakeGameServer Server { get; }

    /// <summary>The persons by seat (index 0 unused; null for a computer seat).</summary>
    public OnlinePlayer?[] Seats { get; } = new OnlinePlayer?[5];

    /// <summary>The spectators, in the order they came.</summary>
    public List<OnlinePlayer> Spectators { get; } = new();

    /// <summary>The authority's state, or null before the game began.</summary>
    public DorvelDO? State => extension?.State;

    /// <summary>Plays on until the authority reaches the game end (true) or nothing more is due (false).</summary>
    public bool RunUntilGameEnd() => RunUntil(() => State?.status == DorvelServer.ST_GameEndRestart);

    /// <summary>Runs everything on the virtual clock until <paramref name="done"/> holds (true) or nothing is due
    /// within <paramref name="horizonMs"/> (false).</summary>
    public bool RunUntil(Func<bool> done, double horizonMs = double.MaxValue) => VirtualRun.Until(everyone, Server, Clock, done, horizonMs);

    private void Settle() => RunUntil(() => false, 1_500);

    private OnlinePlayer LogIn(string name, Func<IReplayMgr>? recorder)
    {
        var client = Server.CreateClient(Server.Register(name));
        var player = new OnlinePlayer(name, client, Clock, seed: everyone.Count + 1) { ReplayMgrFactory = recorder };
        everyone.Add(player);
        client.Connect("127.0.0.1", Server.Port, "Dorvel");
        client.Login(name, "", "Dorvel");
        Settle();
        client.JoinRoom(client.GetRoomByName(RoomNames.Lobby)!.Id);
        Settle();
        return player;
    }
}
