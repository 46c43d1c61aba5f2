using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Shell;
using Cardroom.App.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>
/// Restores a lost game-server connection while an online table is up: shows the reconnect image, connects again,
/// logs in again under the stored name and joins the game room again by its id (as a spectator when watching).
/// Each table screen holds one and the navigator one for the lobby; every instance listens, only the monitoring
/// one acts. It keeps the running room's id in the local setting "StartedGameRoom", from which the lobby re-joins
/// a game after the app was closed.
/// </summary>
public sealed class ReconnectionMgr : Component
{
    /// <summary>The local setting holding the id of the game room this player plays in (-1: none).</summary>
    public const string StartedGameRoom = "StartedGameRoom";

    /// <summary>The child of the component's object shown while reconnecting.</summary>
    public const string ReconnectImage = "reconnectImage";

    /// <summary>The start of the login error of a token the server no longer takes (expired or revoked).</summary>
    public const string AuthenticationFailed = "Authentication failed.";

    /// <summary>An attempt failed or timed out.</summary>
    public delegate void ReconnectionFailed();

    /// <summary>Raised when an attempt fails or times out.</summary>
    public static event ReconnectionFailed? reconnectionFailed;

    /// <summary>The watched game room's id; -1: not monitoring.</summary>
    public int gameRoom = -1;
    /// <summary>The player watches the game as a spectator.</summary>
    public bool isSpectator;
    /// <summary>The manager given to <see cref="startMonitoring"/>.</summary>
    public NetfortMgr? netfortMgr;
    /// <summary>The login name of the reconnection.</summary>
    public string playerName = "";
    /// <summary>The player's key.</summary>
    public string playerID = "";
    /// <summary>An attempt runs.</summary>
    public bool reconnectionInProgress;
    /// <summary>Seconds left for the running attempt.</summary>
    public double reconnectionTimmer;
    /// <summary>Seconds to wait before an attempt.</summary>
    public int reconnectionDelay;

    // The last attempt ran out of time: a login that still comes brings the player back to the table.
    private bool timedOut;

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        gameRoom = -1;
        reconnectionDelay = 0;
        isSpectator = reconnectionInProgress = false;
        NetfortMgr.connected += connectionUpdate;
        NetfortMgr.roomJoined += roomJoinedUpdate;
        NetfortMgr.loggedIn += loginUpdate;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        NetfortMgr.connected -= connectionUpdate;
        NetfortMgr.roomJoined -= roomJoinedUpdate;
        NetfortMgr.loggedIn -= loginUpdate;
    }

    /// <summary>Starts watching the connection for the game room <paramref name="gameroom"/>.</summary>
    public void startMonitoring(int gameroom, NetfortMgr netfortMgr, string pName, string pID, bool spectator)
    {
        if (!ConfigMgr.instance.rejoinOnConnectionLost)
            return;
        isSpectator = spectator;
        Host.Log.Log("reconnection - starting for room:" + gameroom);
        this.netfortMgr = netfortMgr;
        playerName = pName ?? "";
        playerID = pID ?? "";
        gameRoom = gameroom;
        reconnectionDelay = 0;
        reconnectionInProgress = timedOut = false;
        if (!spectator)
            this.Settings()?.SetInt(StartedGameRoom, gameroom);
    }

    /// <summary>Stops watching; a running attempt is cancelled.</summary>
    public void stopMonitoring()
    {
        gameRoom = -1;
        timedOut = false;
        if (reconnectionInProgress)
            Fail("reconnection - cancelled");
        if (!isSpectator)
            this.Settings()?.SetInt(StartedGameRoom, -1);
    }

    /// <summary>Whether "StartedGameRoom" names a game.</summary>
    public bool isGameInProgress() => this.Settings() is { } s && s.HasKey(StartedGameRoom) && s.GetInt(StartedGameRoom, -1) != -1;

    /// <summary>The id in "StartedGameRoom"; 0 when absent.</summary>
    public int getStartedGameRoom() => this.Settings()?.GetInt(StartedGameRoom) ?? 0;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!reconnectionInProgress)
            return;
        reconnectionTimmer -= Host.FrameTime / 1000;
        if (reconnectionTimmer < 0)
        {
            Host.Log.Log("Reconnection timeout");
            reconnectionFailed?.Invoke();
            reconnectionInProgress = false;
            timedOut = true;
        }
    }

    /// <summary>The connection's result or loss.</summary>
    public void connectionUpdate(bool status, string reason)
    {
        if (gameRoom == -1)
            return;
        if (status)
        {
            Ui?.showObj(GameObject, ReconnectImage, false);
            Host.Log.Log("reconnectio - connected,  login now");
            netfortMgr?.OnLogin(playerName, playerID);
        }
        else if (reconnectionInProgress)
        {
            Host.Log.Log("reconnection retry");
            netfortMgr?.Connect();
        }
        else
        {
            Host.Log.Log("reconnection lost");
            Ui?.showObj(GameObject, ReconnectImage, true);
            Host.Observe(StartAttemptAsync());
        }
    }

    /// <summary>The login's result.</summary>
    public void loginUpdate(bool status, string errorMsg)
    {
        if (gameRoom == -1)
            return;
        // A login that comes after the attempt ran out still brings the player back into the room.
        if (status && !reconnectionInProgress && timedOut)
            BeginAttempt(connect: false);
        if (!reconnectionInProgress || !status)
        {
            var wasAttempting = reconnectionInProgress;
            Fail("reconnection - failed to login back to room");
            // The server no longer takes the player's token: the player signs in again.
            if (wasAttempting && (errorMsg ?? "").StartsWith(AuthenticationFailed, StringComparison.Ordinal))
                ShowLogin();
            return;
        }
        Host.Log.Log("reconnection - logged in");
        var client = netfortMgr?.pakt;
        if (client?.RoomList.FirstOrDefault(r => r.Id == gameRoom) is null)
            return;
        if (isSpectator)
            netfortMgr!.onJoinRoomAsSpectator(gameRoom);
        else
            netfortMgr!.onJoinRoom(gameRoom);
    }

    /// <summary>A room join of the local user, or a failed one.</summary>
    public void roomJoinedUpdate(Room? room, bool joined, string error)
    {
        if (gameRoom == -1)
            return;
        if (!reconnectionInProgress || !joined)
        {
            Fail("reconnection - failed");
            return;
        }
        if (room?.Id != gameRoom)
            return;
        reconnectionInProgress = false;
        Host.Log.Log("reconnection - Back in Room");
        // The old client's rooms are never updated again: the table follows the new client's room of the same id.
        GetComponentInParent<TableScreen>()?.roomRestored(room);
        if (GetComponentInParent<ConnInfo>() is { room: not null } connInfo)
            connInfo.room = room;
    }

    private async Task StartAttemptAsync()
    {
        Host.Log.Log("reconnection started");
        if (reconnectionDelay > 0)
            await Delay(reconnectionDelay * 1000.0);
        BeginAttempt(connect: true);
    }

    private void BeginAttempt(bool connect)
    {
        reconnectionInProgress = true;
        timedOut = false;
        reconnectionTimmer = ConfigMgr.instance.Pakt2ReconnectionTimeout;
        if (connect)
            netfortMgr?.Connect();
    }

    private void Fail(string message)
    {
        Host.Log.Log(message);
        reconnectionFailed?.Invoke();
        reconnectionInProgress = false;
        Ui?.showObj(GameObject, ReconnectImage, false);
    }

    private void ShowLogin()
    {
        if (GetComponentInParent<Navigator>() is { } navigator)
            navigator.showPanel(navigator.loginPanel, true);
    }
}
