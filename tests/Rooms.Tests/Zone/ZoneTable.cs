using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Tests.Zone;

/// <summary>
/// A zone of the fake server (with its zone extension, rooms without a game) on a virtual clock: Ann's room with Bo in
/// seat 1, Ann in seat 2, Cy and Di, started (as a private game when asked), the spectators Eve, Fay and the
/// administrator Max watching it, and the administrator Zed and Gus in the lobby. Every client's events are kept.
/// </summary>
internal sealed class ZoneTable
{
    public const string RoomName = "Anns Room";

    private readonly Dictionary<string, (IGameServerClient Client, List<GameServerEvent> Events)> users = new();

    public ZoneTable(bool privateGame = false, bool start = true)
    {
        Server = new FakeGameServer(Clock, new FakeGameServerOptions { RoomExtensions = null });
        foreach (var name in new[] { "Ann", "Bo", "Cy", "Di", "Eve", "Fay", "Gus" })
            LogIn(name);
        LogIn("Max", adminLevel: 1);
        LogIn("Zed", adminLevel: 2);
        Client("Ann").CreateRoom(new RoomCreationSettings { Name = RoomName });
        Settle();
        RoomId = Client("Ann").GetRoomByName(RoomName)!.Id;
        foreach (var (name, seat) in new[] { ("Ann", 2), ("Bo", 1), ("Cy", 3), ("Di", 4) })
        {
            Join(name);
            Client(name).SetRoomVariables([new WireVariable(Seat(seat), name)], Client(name).GetRoomById(RoomId));
            Settle();
        }
        if (!start)
            return;
        Client("Ann").ChangeRoomName(Client("Ann").GetRoomById(RoomId)!, (privateGame ? "__P_" : "__") + RoomName + " - 7");
        Settle();
        foreach (var name in new[] { "Eve", "Fay", "Max" })
            Join(name, spectator: true);
    }

    public ManualClock Clock { get; } = new();
    public FakeGameServer Server { get; }
    public int RoomId { get; }

    public IGameServerClient Client(string name) => users[name].Client;

    /// <summary>What <paramref name="name"/> heard since the last <see cref="Forget"/>.</summary>
    public List<GameServerEvent> Heard(string name) => users[name].Events;

    public List<GameServerEvent> Heard(string name, GameServerEventKind kind) => users[name].Events.Where(e => e.Kind == kind).ToList();

    public void Forget()
    {
        foreach (var (_, events) in users.Values)
            events.Clear();
    }

    /// <summary>Logs <paramref name="name"/> in (again, on a new client) and joins the lobby.</summary>
    public void LogIn(string name, int adminLevel = 0, string? version = null)
    {
        var events = new List<GameServerEvent>();
        var client = Server.CreateClient(users.ContainsKey(name) ? Server.MintToken(name) : Server.Register(name, adminLevel));
        foreach (var kind in Enum.GetValues<GameServerEventKind>())
            client.AddEventListener(kind, events.Add);
        users[name] = (client, events);
        client.Connect("127.0.0.1", Server.Port, "Dorvel");
        client.Login(name, "", "Dorvel");
        client.Dispatch();
        if (version is not null)
            client.SetUserVariables([new WireVariable("ver", version)]);
        client.JoinRoom(client.GetRoomByName(RoomNames.Lobby)!.Id);
        Settle();
    }

    public void Join(string name, bool spectator = false)
    {
        Client(name).JoinRoom(RoomId, spectator);
        Settle();
    }

    public void Send(string name, string command, PaktObject parameters)
    {
        Client(name).SendExtensionRequest(command, parameters, null);
        Settle();
    }

    /// <summary>Lets <paramref name="ms"/> pass on the clock, every client dispatching.</summary>
    public void Wait(double ms)
    {
        Clock.Advance(ms);
        Settle();
    }

    public void Settle()
    {
        for (var round = 0; round < 3; round++)
            foreach (var (client, _) in users.Values)
                client.Dispatch();
    }

    public bool IsMember(string name) => Server.FindRoom(RoomId)!.Member(Server.UserId(name)) is not null;
}
