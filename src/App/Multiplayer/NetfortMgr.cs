using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Lobby.Join;
using Cardroom.App.Shell;
using Cardroom.App.Table;
using Cardroom.App.Table.Spectators;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.App.Table.Chat;
using Cardroom.App.Table.Emoji;

namespace Cardroom.App.Multiplayer;

/// <summary>
/// The app's one holder of the game-server client, on the root object beside the registry manager. It builds a
/// new client for every connection, logs in under the registry name, dispatches the client's events once per
/// frame and raises them again as its own static events, and sends the app's requests. A dropped client (after a
/// failed connection, a login error or a lost connection) is never dispatched again, so none of its later events
/// reaches the app.
/// </summary>
public sealed partial class NetfortMgr : Component, INetfortMgr
{
    /// <summary>The zone's lobby room, which every player joins after the login.</summary>
    public const string LOBBY = "The Lobby";

    /// <summary>The sender name given to moderator messages.</summary>
    public const string MOD_MESSAGE = "*Moderator*";

    /// <summary>The failure text of a connection that did not open.</summary>
    public const string ConnectionFailed = "Connection to Server Failed";

    /// <summary>What the log says when <see cref="Connect"/> has no server to connect to.</summary>
    public const string NoServerLog = "Net: no game server is set in deployment.json; not connecting";

    /// <summary>The zone extension command that relays a private text across rooms.</summary>
    public readonly string PLAYER_MSG = "PMSG";

    /// <summary>The zone extension command that kicks a user.</summary>
    public readonly string PLAYER_KIK = "PKIK";

    /// <summary>The zone extension command that asks for a room's user details.</summary>
    public readonly string GAME_DETAIL = "GDTL";

    /// <summary>The zone to connect and log in to: "Dorvel", "Vusk" or "Gral".</summary>
    public string zone = "Dorvel";

    /// <summary>The last failure text; written only.</summary>
    public string errorText = "";

    /// <summary>The server's address when the configuration names none: the host of the deployment's server.</summary>
    public string ipAddress = "";

    /// <summary>The address of a development server on this machine.</summary>
    public string localAddress = "127.0.0.1";

    /// <summary>The server's port (the deployment's server's, 9933 by default).</summary>
    public int port = 9933;

    /// <summary>Connect to <see cref="localAddress"/> instead.</summary>
    public bool useLocalServer;

    private readonly bool serverNamed;
    private readonly (GameServerEventKind Kind, Action<GameServerEvent> Handler)[] handlers;

    /// <summary>Creates the manager for the server that <paramref name="deployment"/> names; with none named it never connects.</summary>
    public NetfortMgr(DeploymentSettings? deployment = null)
    {
        var d = deployment ?? DeploymentSettings.Default;
        if (d.ServerAddress() is not null)
        {
            var (host, serverPort, _) = d.GameServerEndpoint();
            serverNamed = true;
            ipAddress = host;
            port = serverPort;
        }
        handlers =
        [
            (GameServerEventKind.Connection, OnConnection),
            (GameServerEventKind.ConnectionLost, OnConnectionLost),
            (GameServerEventKind.Login, OnLogin),
            (GameServerEventKind.LoginError, OnLoginError),
            (GameServerEventKind.RoomJoin, OnRoomJoin),
            (GameServerEventKind.RoomJoinError, OnRoomJoinError),
            (GameServerEventKind.PublicMessage, OnPublicMessage),
            (GameServerEventKind.PrivateMessage, onPrivateMessage),
            (GameServerEventKind.ModeratorMessage, onModMessage),
            (GameServerEventKind.RoomNameChange, OnRoomNameChanged),
            (GameServerEventKind.UserEnterRoom, OnUserEnterRoom),
            (GameServerEventKind.UserExitRoom, OnUserExitRoom),
            (GameServerEventKind.RoomAdd, OnRoomAdd),
            (GameServerEventKind.RoomRemove, OnRoomRemove),
            (GameServerEventKind.UserCountChange, OnUserCountChanged),
            (GameServerEventKind.UserVariablesUpdate, OnUserVariableUpdate),
            (GameServerEventKind.RoomVariablesUpdate, OnRoomVariableUpdate),
            (GameServerEventKind.PingPong, OnPingPong),
            (GameServerEventKind.ExtensionResponse, onExtResponce),
            (GameServerEventKind.ConnectionRetry, onConnRetry),
            (GameServerEventKind.ConnectionResume, onConnResume),
            (GameServerEventKind.BuddyAdd, OnBuddyAdded),
            (GameServerEventKind.BuddyError, OnBuddyError),
            (GameServerEventKind.BuddyListInit, OnBuddyListInit),
            (GameServerEventKind.RoomCreationError, OnRoomCreationError),
        ];
    }

    /// <summary>Creates the manager for the default deployment (no server named).</summary>
    public NetfortMgr() : this(null) { }

    /// <summary>The current game-server client; null before the first <see cref="Connect"/> and after <see cref="reset"/>.</summary>
    public IGameServerClient? pakt { get; private set; }

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        Dorvel.playerHasQuitGame += gameEnded;
        GameChatMgr.sendingGameChat += sendingGameChat;
        EmojiMgr.emojiSent += sendingGameChat;
        MenuMgr.voiceChatMuted += voiceMuted;
        SpectatorRow.playerKicked += OnSpectatorKicked;
        SpectatorRow.mutePlayer += OnSpectatorMuted;
        JoinRequestHandler.joiningUserNotificationProcessed += joiningUserNotificationProcessed;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Dorvel.playerHasQuitGame -= gameEnded;
        GameChatMgr.sendingGameChat -= sendingGameChat;
        EmojiMgr.emojiSent -= sendingGameChat;
        MenuMgr.voiceChatMuted -= voiceMuted;
        SpectatorRow.playerKicked -= OnSpectatorKicked;
        SpectatorRow.mutePlayer -= OnSpectatorMuted;
        JoinRequestHandler.joiningUserNotificationProcessed -= joiningUserNotificationProcessed;
        // The app quits: the connection closes, and nothing of it is dispatched any more.
        Disconnect();
        if (pakt is { } client)
        {
            client.Reset();
            pakt = null;
        }
    }

    /// <inheritdoc />
    protected override void Update() => pakt?.Dispatch();

    /// <summary>The host <see cref="Connect"/> connects to: the local server's when chosen, else the configured one, else <see cref="ipAddress"/>.</summary>
    public string ChooseHost()
    {
        if (useLocalServer)
            return localAddress;
        var configured = ConfigMgr.instance.paktServerIP;
        return string.IsNullOrEmpty(configured) ? ipAddress : configured;
    }

    /// <summary>Builds a new client, registers the handlers on it and connects it to the zone's server.</summary>
    public void Connect()
    {
        if (!serverNamed)
        {
            Host.Log.Log(NoServerLog);
            return;
        }
        if (this.GameServer() is not { } factory)
        {
            Host.Log.Warning("Net: the app runs without a game-server client; not connecting");
            return;
        }
        // A client still held (one still connecting, above all) is closed and dropped: no socket is left behind.
        if (pakt is { } old)
        {
            Unregister(old);
            old.Disconnect();
            old.Reset();
        }
        var host = ChooseHost();
        var client = factory.Create();
        pakt = client;
        foreach (var (kind, handler) in handlers)
            client.AddEventListener(kind, handler);
        client.Connect(host, port, zone);
    }

    /// <summary>Sends the login request for <paramref name="name"/> to the zone with an empty password; <paramref name="id"/>
    /// takes no part (the client carries the player's token).</summary>
    public void OnLogin(string name, string id) => pakt?.Login(name ?? "", "", zone);

    /// <summary>Whether a client exists and is connected.</summary>
    public bool isConnected() => pakt?.IsConnected ?? false;

    /// <summary>Disconnects the client when one exists and is connected.</summary>
    public void Disconnect()
    {
        if (pakt is { IsConnected: true } client)
            client.Disconnect();
    }

    /// <summary>Disconnects the client whether or not it says it is connected.</summary>
    public void onDisconnect() => pakt?.Disconnect();

    /// <summary>Stores the zone name.</summary>
    public void setZone(string zoneName) => zone = zoneName ?? "";

    /// <summary>Unregisters the handlers from the current client and drops it.</summary>
    public void reset()
    {
        if (pakt is { } client)
        {
            Unregister(client);
            client.Reset();
        }
        pakt = null;
    }

    /// <summary>Does nothing.</summary>
    public void printSystemMessage(string log) { }

    /// <summary>The local player left an online first-game table: the connection closes.</summary>
    public void gameEnded(Room? room) => Disconnect();

    private void Unregister(IGameServerClient client)
    {
        foreach (var (kind, handler) in handlers)
            client.RemoveEventListener(kind, handler);
    }

    private void OnSpectatorKicked(string player, string message) => Host.Observe(onKickPlayerAsync(player, message));

    private void OnSpectatorMuted(string player) => Host.Observe(muteSpectatorAsync(player));

    // Connection, login and their failures.

    private void OnConnection(GameServerEvent e)
    {
        if (e.Success)
        {
            connected?.Invoke(true, "success");
            return;
        }
        reset();
        errorText = ConnectionFailed;
        Ui?.showPopupsMsg(ConnectionFailed, Utilities.ToastMs);
        connected?.Invoke(false, ConnectionFailed);
    }

    private void OnConnectionLost(GameServerEvent e)
    {
        reset();
        connected?.Invoke(false, e.Reason);
    }

    private void OnLogin(GameServerEvent e)
    {
        var settings = this.Settings();
        var voiceMutedSetting = settings?.GetInt("voiceMuted") ?? 0;
        var variables = new List<WireVariable> { new("fbID", settings?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "") };
        if (GetComponent<RegistryMgr>()?.getRegistery() is { } record && record.isPlayerAdmin())
            variables.Add(new WireVariable("isAdm", true));
        variables.Add(new WireVariable("ver", AppVersion.Text));
        if (voiceMutedSetting == 1)
            variables.Add(new WireVariable("muted", true));
        Host.Log.Log("VOICE MUTE READ:  OnLogin:" + voiceMutedSetting);
        pakt?.SetUserVariables(variables);
        loggedIn?.Invoke(true, "");
        var heartbeat = ConfigMgr.instance.heartbeatFrequency;
        if (heartbeat > 0)
            pakt?.EnableLagMonitor(true, (int)Math.Truncate(Math.Min(heartbeat, int.MaxValue)));
        // The buddy list is asked for once the login stands: before it the server has nobody to answer for.
        if (pakt is { IsBuddyListInitialized: false } client)
            client.InitBuddyList();
    }

    private void OnLoginError(GameServerEvent e)
    {
        pakt?.Disconnect();
        reset();
        Host.Log.Log(e.ErrorMessage);
        errorText = e.ErrorMessage + " Try again later";
        loggedIn?.Invoke(false, errorText);
    }
}
