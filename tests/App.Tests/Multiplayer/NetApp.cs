using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Rules;

namespace Cardroom.App.Tests.Multiplayer;

/// <summary>
/// The whole app on the fake game server, both on the test's virtual clock, with the player "Ann" registered and
/// its token handed to every client the app builds. The manager's static events are journalled in order; other
/// players are the test's own clients of the same server.
/// </summary>
internal sealed class NetApp : IDisposable
{
    public const string ServerAddress = "ws://127.0.0.1:9933";

    public NetApp(bool withCloud = false, string player = "Ann", Func<HostContext, IGameServerClientFactory>? factory = null, bool withVoice = false)
    {
        Player = player;
        App = new AppHarness(withCloud, deployment: new DeploymentSettings { Server = ServerAddress }, gameServer: host =>
        {
            Server = new FakeGameServer(host.ManualClock!);
            Token = Server.Register(player);
            return factory?.Invoke(host) ?? Server.ClientFactory(() => Token, host.Log);
        }, voice: withVoice ? host => Voice = new Platform.Testing.FakeVoiceService(host) : null);
        Net = App.Ui.Root.GetComponent<NetfortMgr>()!;
        NetfortMgr.connected += OnConnected;
        NetfortMgr.loggedIn += OnLoggedIn;
        NetfortMgr.roomJoined += OnRoomJoined;
        NetfortMgr.privateMessage += OnPrivateMessage;
        NetfortMgr.playerEnteredRoomChange += OnEntered;
        NetfortMgr.userVarsUpdate += OnUserVars;
        NetfortMgr.connInfoUpdated += OnConnInfo;
        NetfortMgr.dorvelGameObjUpdated += OnRes;
        NetfortMgr.roomUserDetailsUpdated += OnDetails;
        NetfortMgr.pingEvent += OnPing;
    }

    public AppHarness App { get; }

    public FakeGameServer Server { get; private set; } = null!;

    /// <summary>The fake voice service, when the app was made with one.</summary>
    public Platform.Testing.FakeVoiceService? Voice { get; private set; }

    public string Token { get; set; } = "";

    public string Player { get; }

    public NetfortMgr Net { get; }

    /// <summary>The manager's events in order, as "connected:True:success" and the like.</summary>
    public List<string> Events { get; } = new();

    /// <summary>The virtual times of the lag measurements heard.</summary>
    public List<double> PingTimes { get; } = new();

    public ManualClock Clock => App.Ui.Clock;

    /// <summary>The requests this app's player sent, by name.</summary>
    public IEnumerable<Platform.Net.WireMessage> Sent(string name) => Server.Requests.Where(r => r.User == Player && r.Request.Name == name).Select(r => r.Request);

    /// <summary>Starts the app, connects and logs in; with <paramref name="joinLobby"/> also joins "The Lobby".</summary>
    public NetApp LogIn(bool joinLobby = true)
    {
        App.StartToHome();
        Net.Connect();
        App.Ui.Frame();
        Net.OnLogin(Player, "");
        App.Ui.Frame(2);
        if (joinLobby)
        {
            Net.onJoinRoom(Net.pakt!.GetRoomByName(NetfortMgr.LOBBY)!.Id);
            App.Ui.Frame(2);
        }
        Events.Clear();
        return this;
    }

    /// <summary>Another player: a client of the same server, logged in, in "The Lobby" unless told otherwise.</summary>
    public IGameServerClient Other(string name, bool joinLobby = true, int adminLevel = 0, params WireVariable[] variables)
    {
        var client = Server.CreateClient(Server.Register(name, adminLevel));
        client.Connect("127.0.0.1", Server.Port, "Dorvel");
        client.Login(name, "", "Dorvel");
        client.Dispatch();
        if (variables.Length > 0)
            client.SetUserVariables(variables);
        if (joinLobby)
            client.JoinRoom(client.GetRoomByName(RoomNames.Lobby)!.Id);
        client.Dispatch();
        App.Ui.Frame();
        return client;
    }

    public void Dispose()
    {
        NetfortMgr.connected -= OnConnected;
        NetfortMgr.loggedIn -= OnLoggedIn;
        NetfortMgr.roomJoined -= OnRoomJoined;
        NetfortMgr.privateMessage -= OnPrivateMessage;
        NetfortMgr.playerEnteredRoomChange -= OnEntered;
        NetfortMgr.userVarsUpdate -= OnUserVars;
        NetfortMgr.connInfoUpdated -= OnConnInfo;
        NetfortMgr.dorvelGameObjUpdated -= OnRes;
        NetfortMgr.roomUserDetailsUpdated -= OnDetails;
        NetfortMgr.pingEvent -= OnPing;
        App.Dispose();
    }

    private void OnConnected(bool status, string reason) => Events.Add($"connected:{status}:{reason}");

    private void OnLoggedIn(bool status, string error) => Events.Add($"loggedIn:{status}:{error}");

    private void OnRoomJoined(Room? room, bool joined, string error) => Events.Add($"roomJoined:{room?.Name ?? "none"}:{joined}:{error}");

    private void OnPrivateMessage(User? user, string sender, string message) => Events.Add($"privateMessage:{sender}:{message}");

    private void OnEntered(Room room, User user, bool entered) => Events.Add($"{(entered ? "entered" : "left")}:{room.Name}:{user.Name}");

    private void OnUserVars(User user, IReadOnlyList<string> names) => Events.Add($"userVars:{user.Name}:{string.Join(",", names)}");

    private void OnConnInfo(PaktObject data) => Events.Add("CONN:" + data.ToJson());

    private void OnRes(PaktObject data) => Events.Add("res:" + data.ToJson());

    private void OnDetails(int room, IReadOnlyList<string> users, IReadOnlyList<string> spectators) =>
        Events.Add($"gmrt:{room}:{string.Join(",", users)}:{string.Join(",", spectators)}");

    private void OnPing(int ms)
    {
        Events.Add("ping");
        PingTimes.Add(Clock.CurrentTime);
    }
}
