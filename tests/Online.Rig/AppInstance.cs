using Cardroom.App;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.Platform.Net;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.Online.Rig;

/// <summary>
/// One whole app, built by the scene builder, headless on its own virtual clock, for a server named in its
/// deployment settings. It is made inside the app's own load context, so every static of the app (events,
/// instances) is this app's alone; the rig drives it only through members that take and give plain types.
/// </summary>
public sealed partial class AppInstance : IDisposable
{
    private readonly string folder;
    private readonly SceneHarness ui;
    private readonly SettingsStore settings;
    private readonly NetfortMgr net;
    private readonly List<string> journal = new();
    private readonly List<string> log = new();
    private readonly Dictionary<string, double> logTimes = new();
    private readonly string name;
    private readonly List<double> failures = new();
    private RoomHelper? model;
    private App.Scenes.TablePlayer? table;
    private bool keepFolder;
    private bool raising = true;

    /// <summary>Builds the app of <paramref name="player"/> for the server <paramref name="server"/> ("ws://127.0.0.1:port"), its logins carrying <paramref name="token"/>.</summary>
    public AppInstance(string server, string player, string token, string key) : this(server, player, token, key, "", "")
    {
    }

    /// <summary>The same app, signed in to the server's cloud with its token; with a <paramref name="microphone"/> WAV file
    /// it also talks through the server's voice relay (<see cref="Talking"/>); with an <paramref name="appFolder"/>
    /// ("" for new files) it is built again over the files of an earlier build, as a restarted program would be.</summary>
    public AppInstance(string server, string player, string token, string key, string microphone, string appFolder)
    {
        name = player;
        folder = appFolder.Length > 0 ? appFolder : Directory.CreateTempSubdirectory("cardroom-online-app-").FullName;
        ui = new SceneHarness();
        ui.Host.Log.LineLogged += e =>
        {
            log.Add(e.Message);
            logTimes.TryAdd(e.Message, ui.Clock.CurrentTime);
        };
        settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        settings.SetString("dpPlayerID", key);
        var deployment = new DeploymentSettings { Server = server };
        cloud = SignedIn(deployment, token);
        if (microphone.Length > 0)
            voice = Talking(server, cloud, microphone);
        var clients = new GameServerClientFactory(new GameServerClientOptions { Clock = ui.Clock, Log = ui.Host.Log, Token = () => token });
        AppScene.BuildInto(ui.Scene, new AppServices { Settings = settings, Deployment = deployment, GameServer = clients, Cloud = cloud, Voice = voice });
        net = ui.Root.GetComponent<NetfortMgr>()!;
        NetfortMgr.connected += (status, reason) =>
        {
            Add($"connected:{status}:{reason}");
            if (!status)
                failures.Add(ui.Clock.CurrentTime);
        };
        NetfortMgr.loggedIn += (status, error) => Add($"loggedIn:{status}:{error}");
        NetfortMgr.roomJoined += (room, joined, error) => Add($"roomJoined:{room?.Name ?? "none"}:{joined}:{error}");
        NetfortMgr.privateMessage += (_, sender, text) => Add($"privateMessage:{sender}:{text}");
        NetfortMgr.playerEnteredRoomChange += (room, user, entered) => Add($"{(entered ? "entered" : "left")}:{room.Name}:{user.Name}");
        HearRoom();
    }

    /// <summary>The app's virtual time in milliseconds.</summary>
    public double Now() => ui.Clock.CurrentTime;

    /// <summary>One frame of the usual length.</summary>
    public void Frame() => ui.Frame();

    /// <summary>Sets the length of the app's frames in milliseconds.</summary>
    public void SetFrameMs(double milliseconds) => ui.FrameMs = milliseconds;

    /// <summary>What the app still has to handle, or "" when nothing.</summary>
    public string Pending() => net.pakt is { QueuedEventCount: > 0 } client ? $"{name}: {client.QueuedEventCount} events queued" : "";

    /// <summary>What the manager's static events said, in order.</summary>
    public string[] Journal() => journal.ToArray();

    /// <summary>The virtual times of the failed or lost connections.</summary>
    public double[] ConnectionFailureTimes() => failures.ToArray();

    /// <summary>The virtual time at which <paramref name="line"/> was first logged, or -1.</summary>
    public double TimeLogged(string line) => logTimes.TryGetValue(line, out var at) ? at : -1;

    /// <summary>The app's log lines so far.</summary>
    public string[] Log() => log.ToArray();

    /// <summary>Whether a client exists and is connected.</summary>
    public bool IsConnected() => net.isConnected();

    /// <summary>Connects.</summary>
    public void Connect() => net.Connect();

    /// <summary>Logs in under the player's name.</summary>
    public void Login() => net.OnLogin(name, settings.GetString("dpPlayerID"));

    /// <summary>Disconnects as the app's own wish.</summary>
    public void Disconnect() => net.Disconnect();

    /// <summary>The id of the known room named <paramref name="room"/>, or -1.</summary>
    public int RoomId(string room) => net.pakt?.GetRoomByName(room)?.Id ?? -1;

    /// <summary>Joins a room by id.</summary>
    public void JoinRoom(int id) => net.onJoinRoom(id);

    /// <summary>Creates the player's own game room of the first game.</summary>
    public void CreateRoom() => net.onCreateRoom(name + "s Room", "dorvel");

    /// <summary>Starts the game of the room <paramref name="id"/> by renaming it.</summary>
    public void StartGame(int id)
    {
        if (net.pakt?.GetRoomById(id) is { } room)
            net.changeRoomName(room, "__" + room.Name + " - 1");
    }

    /// <summary>Sends <paramref name="text"/> to <paramref name="recipient"/> through the zone's relay, as the lobby sends the card's lines.</summary>
    public void SendPrivateText(string recipient, string text) => net.sendPrivateMessageAcrossRoom(text, recipient, name);

    /// <summary>The names of the joined rooms.</summary>
    public string[] JoinedRooms() => net.pakt?.JoinedRooms.Select(r => r.Name).ToArray() ?? [];

    /// <summary>The users of the joined room named <paramref name="room"/>.</summary>
    public string[] UsersIn(string room) => net.pakt?.JoinedRooms.FirstOrDefault(r => r.Name == room)?.UserList.Select(u => u.Name).ToArray() ?? [];

    /// <summary>The first game's table starts watching the connection for the room <paramref name="id"/>, as its online set-up does.</summary>
    public void WatchAtTable(int id) =>
        ui.Get<ReconnectionMgr>("Canvas/Navigator/DorvelPanel/reconnection").startMonitoring(id, net, name, settings.GetString("dpPlayerID"), false);

    /// <summary>Whether the first game's table shows its reconnect image.</summary>
    public bool ReconnectImageShown() => ui.IsActive("Canvas/Navigator/DorvelPanel/reconnection/" + ReconnectionMgr.ReconnectImage);

    /// <summary>Switches reconnection monitoring on or off, as the remote configuration does.</summary>
    public void SetRejoinOnConnectionLost(bool on) => App.Config.ConfigMgr.instance.rejoinOnConnectionLost = on;

    /// <summary>Whether the shell's navigator is this app's own (each app has its own statics).</summary>
    public int NavigatorHash() => ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!.GetHashCode();

    /// <summary>Creates the player's own game room of the group <paramref name="group"/> ("dorvel", "vusk", "gral").</summary>
    public void CreateGameRoom(string group) => net.onCreateRoom(name + "s Room", group);

    /// <summary>The organizer writes his room's variables as his room screen does: himself at seat 1, the others free.</summary>
    public void SetUpRoom(int id)
    {
        var room = net.pakt!.GetRoomById(id)!;
        model = new RoomHelper(name, room.Name);
        model.updateData(1, name, "2000", false, false);
        for (var seat = 2; seat <= 4; seat++)
            model.updateData(seat, "", "", false, false);
        model.saveData("HS1234", net.pakt);
    }

    /// <summary>Takes seat <paramref name="seat"/> of the room <paramref name="id"/>, as a seat box's sit button does.</summary>
    public void Sit(int id, int seat)
    {
        model = new RoomHelper(net.pakt!.GetRoomById(id)!);
        model.updateData(seat, name, "2000", false, false);
        model.saveData(seat.ToString(System.Globalization.CultureInfo.InvariantCulture), net.pakt);
    }

    /// <summary>The organizer starts the game: the status, then the start's rename.</summary>
    public void StartRoom(int id)
    {
        model!.status = Engines.Protocol.RoomStatus.Starting;
        model.saveData("S", net.pakt);
        StartGame(id);
    }

    /// <summary>Opens the table of the started room <paramref name="id"/> at the seat the room's variables give this
    /// player, with the latency relay, as the room screen does; returns the seat.</summary>
    public int OpenTable(int id)
    {
        var room = net.pakt!.GetRoomById(id)!;
        model = new RoomHelper(room);
        var seat = model.getPlayerIndex(name);
        ui.Root.GetComponentInChildren<ConnInfo>(includeInactive: true)!.startPinging(room, seat);
        var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
        // The app came online without opening its home screen: the splash goes as the home screen would take it.
        navigator.splashPanel?.SetActive(false);
        var game = Utilities.GetTypeFromRoomCount(room.GroupId);
        table = new App.Scenes.TablePlayer(ui, game switch { "vusk" => "Vusk", "gral" => "Gral", _ => "Dorvel" });
        if (seat == 1)
            navigator.gotoNewMultiDorvel(room, model);
        else
            navigator.gotoExistingMultiDorvel(room, seat, model, false, false);
        return seat;
    }

    /// <summary>Answers what the table asks now, as a person would; returns whether it did anything.</summary>
    public bool Act()
    {
        // An error box (a cloud that did not answer in time on a loaded machine): the player closes it.
        if (ui.IsActive("Canvas/ErrorMsgBox"))
        {
            ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
            return true;
        }
        try
        {
            return table?.Act() ?? false;
        }
        catch (InvalidOperationException)
        {
            // A hand being laid out again has no card to take for a frame; a person waits for the next.
            return false;
        }
    }

    /// <summary>The local seat's state: its status, and its turn seat after a colon ("ply:3"); "" without a game.</summary>
    public string Status() => State() is { } s ? s.status + ":" + s.turnPlayer : "";

    /// <summary>Whether the table awaits this player's card.</summary>
    public bool AwaitsCard() => Screen()?.pickHand is not null && table?.AnimationsPending == false;

    /// <summary>The hands of other seats this app holds now, as "seat:hand"; empty when it holds none.</summary>
    public string[] OtherHandsHeld()
    {
        if (State() is not { } state || Screen() is not { } screen)
            return [];
        var own = Engines.Cards.PositionMethods.IndexFromPosition(screen.playerPos);
        return Enumerable.Range(1, 4).Where(s => s != own && state.getHandForIndex(s).Length > 0).Select(s => s + ":" + state.getHandForIndex(s)).ToArray();
    }

    /// <summary>Whether the game-end summary shows.</summary>
    public bool SummaryShown() => table?.Shown("gameEndSummary") == true;

    /// <summary>The name the waiting panel shows; "" while it is hidden.</summary>
    public string WaitingPanel()
    {
        var panel = Utilities.findChild(ui.Root, ConnInfo.DelayPanel);
        return panel is { ActiveInHierarchy: true } ? ui.Get<Platform.UI.Label>(PathOf(Utilities.findChild(panel, ConnInfo.DelayLabel)!)).PlainText : "";
    }

    private static string PathOf(Platform.Scene.GameObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o.Parent is not null; o = o.Parent)
            names.Insert(0, o.Name);
        return string.Join("/", names);
    }

    private App.Table.TableScreen? Screen() =>
        ui.Root.GetComponentsInChildren<App.Table.TableScreen>(includeInactive: true).FirstOrDefault(t => t.isScreenActive);

    private Engines.Dorvel.DorvelDO? State() => Screen() switch
    {
        App.Table.Dorvel d => d.client?.clientDO,
        App.Table.Vusk v => v.client?.clientDO,
        App.Table.Gral g => g.client?.clientDO,
        _ => null,
    };

    /// <summary>Signs the app in locally as its player (as its record from the cloud says) and opens the lobby of <paramref name="zone"/> as the home screen's online entry does.</summary>
    public void EnterLobby(string zone)
    {
        var record = new App.Accounts.Registry(name, "", "SHCD", settings.GetString("dpPlayerID"), 1);
        ui.Root.GetComponent<App.Accounts.RegistryMgr>()!.registery = record;
        var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
        navigator.myRegistry = record;
        // The box that says the cloud did not answer.
        App.Common.Utilities.inst?.hideErrorMsg();
        // What the remote configuration of a server with all three games says.
        App.Config.ConfigMgr.instance.min_server_version = Math.Max(App.Config.ConfigMgr.instance.min_server_version, 55);
        navigator.gotoMulti(zone);
    }

    /// <summary>The lobby room list's rows: "name|count|first player" each, in order.</summary>
    public string[] LobbyRooms() => Lobby().roomScrollViewMgr?.objList.Where(r => r.ActiveSelf).Select(r =>
        r.Name + "|" + ui.PlainText(r.Path + "/roomStatus") + "|" + ui.PlainText(r.Path + "/players0")).ToArray() ?? [];

    /// <summary>Creates the player's own Dorvel room from the lobby's create button.</summary>
    public void CreateRoomFromLobby() => ui.Click("Canvas/Navigator/Lobby/roomCanvas/addDorvelButton");

    /// <summary>Creates the player's own room of <paramref name="group"/> ("dorvel", "vusk", "gral") from the lobby's create button.</summary>
    public void CreateGameRoomFromLobby(string group) =>
        ui.Click("Canvas/Navigator/Lobby/roomCanvas/add" + char.ToUpperInvariant(group[0]) + group[1..] + "Button");

    /// <summary>Taps the lobby's row of <paramref name="room"/>.</summary>
    public void TapRoomRow(string room) => ui.Click(Lobby().roomScrollViewMgr!.findByName(room, true)!.Path);

    /// <summary>Types <paramref name="text"/> into the lobby chat and presses its send button.</summary>
    public void SayInLobby(string text)
    {
        ui.Get<Platform.UI.InputField>("Canvas/Navigator/Lobby/LobbyChatBox/chatInput").Text = text;
        ui.Click("Canvas/Navigator/Lobby/LobbyChatBox/sendButton");
    }

    /// <summary>The lobby chat box's text as read on screen.</summary>
    public string LobbyChat() => ui.PlainText("Canvas/Navigator/Lobby/LobbyChatBox/chatScrollView/Viewport/Content/msgbox");

    /// <summary>The room the lobby's room screen holds, or "".</summary>
    public string RoomScreenRoom() => Lobby().roomScript?.room?.Name ?? "";

    /// <summary>Opens the emoji picker of the table that shows and picks <paramref name="emoji"/>.</summary>
    public void SendEmoji(string emoji)
    {
        var panel = table!.Panel;
        ui.PointerDown(panel + "/" + App.Table.Chat.TableChatNames.EmojiButton).Release();
        ui.Click(panel + "/emojiPickerSpot/" + App.Table.Chat.TableChatNames.EmojiPicker + "/" + emoji);
    }

    /// <summary>The emoji that show on the table now, each as "name:player" with the player of the seat box under it.</summary>
    public string[] EmojisShown()
    {
        if (Screen() is not { } screen)
            return [];
        var boxes = screen.GameObject.GetComponentsInChildren<App.Table.GamePlayerBox>().ToList();
        return screen.GameObject.GetComponentsInChildren<App.Table.Emoji.EmojiObjectMgr>().Select(e =>
        {
            var centre = e.GameObject.Rect!.WorldRect.Center;
            var under = boxes.FirstOrDefault(b => b.GameObject.Rect!.WorldRect.Contains(centre));
            return e.GameObject.Name + ":" + (under?.playerName ?? "");
        }).ToArray();
    }

    /// <summary>The players the table's four seat boxes show, in box order.</summary>
    public string[] SeatBoxNames() => Screen()?.GameObject.GetComponentsInChildren<App.Table.GamePlayerBox>().Select(b => b.playerName).ToArray() ?? [];

    /// <summary>Types <paramref name="text"/> into the table's chat line and sends it.</summary>
    public void SayAtTable(string text)
    {
        var panel = table!.Panel;
        ui.Click(panel + "/" + App.Table.Chat.TableChatNames.ChatButton);
        ui.Submit(panel + "/" + App.Table.Chat.TableChatNames.ChatInput, text);
    }

    /// <summary>The table chat's log as read on screen.</summary>
    public string TableChat() => Screen()?.GetComponent<App.Table.Chat.GameChatMgr>() is { } chat ? Platform.UI.RichText.StripTags(chat.LogText) : "";

    /// <summary>Signs the app in locally as its player and opens quick start, as the first game's lobby button does.</summary>
    public void EnterQuickStart()
    {
        // The panel hears the navigation from its first frame on.
        ui.Frame();
        var record = new App.Accounts.Registry(name, "", "SHCD", settings.GetString("dpPlayerID"), 1);
        ui.Root.GetComponent<App.Accounts.RegistryMgr>()!.registery = record;
        var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
        navigator.myRegistry = record;
        App.Common.Utilities.inst?.hideErrorMsg();
        navigator.splashPanel?.SetActive(false);
        net.zone = "Dorvel";
        table = new App.Scenes.TablePlayer(ui, "Dorvel");
        navigator.gotoQuickstart();
    }

    /// <summary>The room quick start joined, or "".</summary>
    public string QuickStartRoom() => ui.Get<App.Lobby.QuickStart.QuickStartMgr>("Canvas/Navigator/QuickStartPanel").joinedRoom?.Name ?? "";

    private App.Lobby.Lobby Lobby() => ui.Get<App.Lobby.Lobby>("Canvas/Navigator/Lobby");

    /// <summary>The app's files; <see cref="Dispose"/> then leaves them for the app built again over them.</summary>
    public string KeepFiles()
    {
        keepFolder = true;
        return folder;
    }

    // The room screen and the table it opens, driven through their controls.

    /// <summary>The names the room screen's four seat boxes show, "" for a free seat.</summary>
    public string[] RoomScreenSeats() => Enumerable.Range(1, 4).Select(s => ui.PlainText(RoomPanel + "/player" + s + "/name")).ToArray();

    /// <summary>The text of the rejoin prompt while it shows, else "".</summary>
    public string RejoinPrompt() => ui.Root.GetComponentsInChildren<App.Lobby.RejoinGamePopupMgr>().FirstOrDefault() is { } popup
        ? ui.PlainText(PathOf(Utilities.findChild(popup.GameObject, App.Lobby.RejoinGamePopupMgr.InfoText)!)) : "";

    /// <summary>Answers the rejoin prompt with yes.</summary>
    public void AnswerRejoin() => ui.Click(PathOf(Utilities.findChild(ui.Root.GetComponentsInChildren<App.Lobby.RejoinGamePopupMgr>().Single().GameObject, App.Lobby.RejoinGamePopupMgr.YesButton)!));

    /// <summary>The seat of the table the app shows (1 to 4), or 0 while none shows; from then on <see cref="Act"/> plays it.</summary>
    public int TableSeat()
    {
        var seat = Screen() switch
        {
            App.Table.Dorvel d => d.client?.index,
            App.Table.Vusk v => v.client?.index,
            App.Table.Gral g => g.client?.index,
            _ => null,
        };
        if (seat is null)
            return 0;
        var screen = Screen()!;
        if (table?.Screen != screen)
            table = new App.Scenes.TablePlayer(ui, screen.GameObject.Name.Replace("Panel", "", StringComparison.Ordinal)) { RaiseEveryTurn = raising };
        return seat.Value;
    }

    // Invitations in the lobby.

    /// <summary>The invitation popup's text while it shows, else "".</summary>
    public string InvitePopup() => ui.Root.GetComponentsInChildren<App.Lobby.Invites.InvitePanelMgr>().FirstOrDefault() is { } popup
        ? ui.PlainText(PathOf(Utilities.findChild(popup.GameObject, App.Lobby.Invites.InvitePanelMgr.Names.Info)!)) : "";

    /// <summary>Answers the invitation popup with yes.</summary>
    public void AcceptInvite() => ui.Click(PathOf(Utilities.findChild(ui.Root.GetComponentsInChildren<App.Lobby.Invites.InvitePanelMgr>().Single().GameObject, App.Lobby.Invites.InvitePanelMgr.Names.Yes)!));

    /// <summary>Whether the second game's declarer raises at every own turn that offers it (see <see cref="App.Scenes.TablePlayer.RaiseEveryTurn"/>).</summary>
    public void SetRaising(bool on)
    {
        raising = on;
        if (table is not null)
            table.RaiseEveryTurn = on;
    }

    /// <summary>What the table's player did and saw of the second game's raise: "raise:N", "answer:accept" and the
    /// outcome's toast, in order.</summary>
    public string[] RaiseSteps() => table?.Steps.Where(s => s.StartsWith("raise:", StringComparison.Ordinal) || s.StartsWith("answer:", StringComparison.Ordinal)
        || s.StartsWith("toast:The bid increase", StringComparison.Ordinal)).ToArray() ?? [];

    /// <summary>Invites <paramref name="player"/> to the room the player is in, as the invite button of that player's card does.</summary>
    public void InviteThroughLobby(string player) => ui.Host.Invoke(() => Lobby().sendMessageToPlayer(player, App.Lobby.Invites.Invitation.Prefix));

    /// <summary>The name of the panel shown.</summary>
    public string CurrentPanel() => ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!.currPanel?.Name ?? "";

    /// <summary>Presses the game-end summary's exit button: the player leaves the game and goes home.</summary>
    public void LeaveFromSummary()
    {
        var summary = Utilities.findChild(ui.Root.Find(table!.Panel), "gameEndSummary")!;
        ui.Click(PathOf(Utilities.findChild(summary, "exitButton")!));
    }

    public void Dispose()
    {
        ui.Scene.DestroyImmediate(ui.Root);
        voice?.Dispose();
        cloud.Dispose();
        settings.Dispose();
        if (keepFolder)
            return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Add(string entry) => journal.Add(entry);
}
