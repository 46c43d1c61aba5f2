using Cardroom.App.Config;
using Cardroom.App.Lobby;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Rules;

namespace Cardroom.App.Tests.Lobby;

/// <summary>
/// The whole app with the player "Ann" over an embedded cloud and the fake game server, both on the
/// virtual clock, entering the lobby of a zone the way the home screen's online entry does. Other players are the
/// test's own clients of the server, each with a registry record.
/// </summary>
internal sealed class LobbyApp : IDisposable
{
    public const string Panel = "Canvas/Navigator/Lobby";

    public LobbyApp(bool withVoice = false)
    {
        Net = new NetApp(withCloud: true, withVoice: withVoice);
        App.AddStoredPlayer(KeyOf("Ann"), "Ann");
        SetRanks(KeyOf("Ann"), 2100, 1900);
    }

    public NetApp Net { get; }

    public AppHarness App => Net.App;

    public FakeGameServer Server => Net.Server;

    public NetfortMgr Manager => Net.Net;

    public IGameServerClient Client => Manager.pakt ?? throw new InvalidOperationException("no client");

    public Cardroom.App.Lobby.Lobby Lobby => App.Ui.Get<Cardroom.App.Lobby.Lobby>(Panel);

    public ConfigMgr Config => ConfigMgr.instance;

    /// <summary>Starts the app to home; with <paramref name="enter"/> also opens the zone's lobby and runs until "The Lobby" is joined.</summary>
    public LobbyApp Start(string zone = "Dorvel", bool enter = true)
    {
        App.StartToHome();
        App.Ui.RunFor(3_000);
        if (enter)
            Enter(zone);
        return this;
    }

    /// <summary>Opens the zone's lobby; with <paramref name="untilLobbyRoom"/> runs until "The Lobby" is joined.</summary>
    public LobbyApp Enter(string zone = "Dorvel", bool untilLobbyRoom = true)
    {
        App.Ui.Host.Invoke(() => App.Navigator.gotoMulti(zone));
        if (untilLobbyRoom)
            App.RunUntil(() => Manager.pakt?.JoinedRooms.Any(r => r.Name == RoomNames.Lobby) == true, 5_000);
        Settle();
        return this;
    }

    /// <summary>Runs frames until the cloud reads and the server's answers have come in.</summary>
    public void Settle(int frames = 6)
    {
        for (var i = 0; i < frames; i++)
        {
            App.Ui.Frame();
            App.Ui.RunUntilIdle(50);
        }
    }

    public void SetRanks(string key, long dorvel, long vusk) =>
        App.Backend!.Documents.Set("Users", key, new Dictionary<string, object?> { ["dRnk"] = dorvel, ["vRnk"] = vusk }, merge: true);

    /// <summary>The registry key the server gives a player (its "fbID").</summary>
    public static string KeyOf(string name) => "key" + new string(name.Where(char.IsLetterOrDigit).ToArray());

    /// <summary>Another player with a registry record under <see cref="KeyOf"/>, logged in to <paramref name="zone"/>.</summary>
    public IGameServerClient Other(string name, bool joinLobby = true, string zone = "Dorvel", long dorvel = 2000, long vusk = 2000)
    {
        var key = KeyOf(name);
        App.Backend!.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = 0L, ["dRnk"] = dorvel, ["vRnk"] = vusk }, merge: false);
        var client = Server.CreateClient(Server.Register(name));
        client.Connect("127.0.0.1", Server.Port, zone);
        client.Login(name, "", zone);
        client.Dispatch();
        if (joinLobby)
            client.JoinRoom(client.GetRoomByName(RoomNames.Lobby)!.Id);
        client.Dispatch();
        Settle();
        return client;
    }

    /// <summary>A room created by <paramref name="owner"/> ("Name" + "s Room"), which the owner joins.</summary>
    public Room CreateRoom(IGameServerClient owner, string gametype = "dorvel")
    {
        var name = owner.MySelf!.Name + "s Room";
        owner.CreateRoom(NetfortMgr.RoomSettingsFor(name, gametype, 8));
        owner.Dispatch();
        var room = owner.GetRoomByName(name)!;
        owner.JoinRoom(room.Id);
        owner.Dispatch();
        Settle();
        return room;
    }

    public string Text(string path) => App.Ui.Text(Panel + "/" + path);

    public bool Shown(string name) => App.Ui.Root.Find(Panel) is { } panel && Cardroom.App.Common.Utilities.findChild(panel, name) is { ActiveInHierarchy: true };

    /// <summary>The active rows of a pool's content, by object name, in order.</summary>
    public IReadOnlyList<string> Rows(ScrollviewMgr? pool) => pool?.objList.Where(r => r.ActiveSelf).Select(r => r.Name).ToList() ?? [];

    public LobbyRoomRowScript RoomRow(string roomName) =>
        Lobby.roomScrollViewMgr!.findByName(roomName, true)?.GetComponent<LobbyRoomRowScript>() ?? throw new InvalidOperationException("no row " + roomName);

    public void Dispose() => Net.Dispose();
}
