using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>
/// Connection quality of an online game. While the local player holds a seat it relays each lag measurement to
/// the room extension ("CONN"), keeps the per-seat answer (ping, its age, the seat the game waits on, the
/// disconnected seat), raises <see cref="pingsUpdated"/> after each answer, and runs the waiting panel that counts
/// down while the game waits for a player or hears nothing.
/// </summary>
public sealed class ConnInfo : Component
{
    /// <summary>Seconds between two ticks of the waiting panel.</summary>
    public const double UIREFRESHTIME = 1;

    /// <summary>The room extension command of the relay and of its reply.</summary>
    public const string CONN_INFO = "CONN";

    /// <summary>The waiting panel and its label and slider, below <see cref="delayImgObj"/>.</summary>
    public const string DelayPanel = "gameDelayStatus", DelayLabel = "gameDelayStatusMsg", DelaySlider = "Slider_Offline_Bar";

    /// <summary>An answer arrived.</summary>
    public delegate void PingsUpdated();

    /// <summary>Raised after each reply; the room and table screens redraw their badges.</summary>
    public static event PingsUpdated? pingsUpdated;

    /// <summary>The game room relayed to; null: relay and waiting panel off.</summary>
    public Room? room;
    /// <summary>The local player's seat, 1 to 4.</summary>
    public int index;
    /// <summary>Ping of each seat in ms from the last reply (0 when absent).</summary>
    public int p1Ping, p2Ping, p3Ping, p4Ping;
    /// <summary>Age of each seat's ping from the last reply (-1 when absent).</summary>
    public int p1Age, p2Age, p3Age, p4Age;
    /// <summary>The seat the game waits on (-1 when the reply lacks it; 0 or below: none).</summary>
    public int waitingOn;
    /// <summary>The disconnected seat (-1 when the reply lacks it; 0 or below: none).</summary>
    public int disconnected;
    /// <summary>Seconds since the last reply, advanced by each tick.</summary>
    public float lastActionTime;
    /// <summary>The countdown; 0 while it is not running.</summary>
    public float progressBarTimmer;
    /// <summary>Frame time gathered toward the next tick, in seconds.</summary>
    public float updateTimer;
    /// <summary>The object that holds the waiting panel.</summary>
    public GameObject? delayImgObj;

    private NetfortMgr? netfortMgr;

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        netfortMgr = GetComponentInParent<NetfortMgr>();
        NetfortMgr.pingEvent += pingUpdated;
        NetfortMgr.connInfoUpdated += connInfoUpdated;
        waitingOn = disconnected = 0;
        updateTimer = progressBarTimmer = 0;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        NetfortMgr.pingEvent -= pingUpdated;
        NetfortMgr.connInfoUpdated -= connInfoUpdated;
    }

    /// <summary>Starts relaying for seat <paramref name="index"/> of <paramref name="room"/>.</summary>
    public void startPinging(Room room, int index)
    {
        Ui?.showObj(delayImgObj, DelayPanel, false);
        this.room = room;
        this.index = index;
        lastActionTime = progressBarTimmer = 0;
    }

    /// <summary>Stops relaying and hides the waiting panel.</summary>
    public void stopPingin()
    {
        room = null;
        Ui?.showObj(delayImgObj, DelayPanel, false);
    }

    /// <summary>The seat's ping of the last reply.</summary>
    public int PingOf(int seat) => seat switch { 1 => p1Ping, 2 => p2Ping, 3 => p3Ping, 4 => p4Ping, _ => 0 };

    /// <summary>The age of the seat's ping of the last reply.</summary>
    public int AgeOf(int seat) => seat switch { 1 => p1Age, 2 => p2Age, 3 => p3Age, 4 => p4Age, _ => -1 };

    /// <summary>A lag measurement: relayed to the room extension while a room is set.</summary>
    public void pingUpdated(int ping)
    {
        if (room is null)
            return;
        var message = new PaktObject().PutInt("p" + index, ping).PutText("n" + index, GameObject.Name);
        (netfortMgr ??= GetComponentInParent<NetfortMgr>())?.pakt?.SendExtensionRequest(CONN_INFO, message, room);
    }

    /// <summary>The room extension's reply: every seat's values, the silence clock back to 0.</summary>
    public void connInfoUpdated(PaktObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        p1Ping = Read(data, "p1", 0);
        p2Ping = Read(data, "p2", 0);
        p3Ping = Read(data, "p3", 0);
        p4Ping = Read(data, "p4", 0);
        p1Age = Read(data, "p1Age", -1);
        p2Age = Read(data, "p2Age", -1);
        p3Age = Read(data, "p3Age", -1);
        p4Age = Read(data, "p4Age", -1);
        waitingOn = Read(data, "w", -1);
        disconnected = Read(data, "d", -1);
        if (waitingOn > 0)
            Host.Log.Log($"Waiting On: {waitingOn}");
        if (disconnected > 0)
            Host.Log.Log($"Disconnected: {disconnected}");
        lastActionTime = 0;
        pingsUpdated?.Invoke();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        updateTimer += (float)(Host.FrameTime / 1000);
        if (updateTimer > UIREFRESHTIME && room is not null)
        {
            updateTimer = 0;
            DelayedPlayerStep();
        }
    }

    // The silence clock advances by the tick's length, so that a game that hears nothing for the threshold's
    // seconds starts the countdown, labelled "Waiting".
    private void DelayedPlayerStep()
    {
        var config = ConfigMgr.instance;
        var threshold = config.playerOnlineThreshhold;
        lastActionTime += (float)UIREFRESHTIME;
        if (progressBarTimmer == 0 && (waitingOn > 0 || lastActionTime > threshold))
            progressBarTimmer = Math.Max((float)(Host.FrameTime / 1000), float.Epsilon);
        if (progressBarTimmer > 0 && waitingOn == 0 && lastActionTime < threshold)
        {
            progressBarTimmer = 0;
            Ui?.showObj(delayImgObj, DelayPanel, false);
        }
        if (progressBarTimmer > 0)
        {
            progressBarTimmer += 1;
            var length = (int)Math.Truncate(config.delayedPlayerAIActionTime);
            ShowWaitingPanel((int)Math.Truncate(length - progressBarTimmer), length);
        }
    }

    private void ShowWaitingPanel(int remaining, int length)
    {
        var label = waitingOn < 1 ? "Waiting" : room?.Variables.GetText("p" + waitingOn) ?? "";
        Ui?.SetPlainText(delayImgObj, DelayLabel, label);
        Ui?.setValueForSlider(delayImgObj, DelaySlider, remaining);
        Ui?.setMaxValueForSlider(delayImgObj, DelaySlider, length);
        Ui?.showObj(delayImgObj, DelayPanel, true);
    }

    // A value of another type reads as absent, with a warning.
    private int Read(PaktObject data, string key, int absent)
    {
        if (data.TryGetInt(key, out var value))
            return value;
        if (data.containsKey(key))
            Host.Log.Warning($"Net: \"{key}\" of CONN is not a whole number; read as absent");
        return absent;
    }
}
