using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using ReplayData = Cardroom.Engines.Replays.ReplayData;
using Cardroom.App.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;

namespace Cardroom.App.Shell;

/// <summary>
/// The one screen switcher. Every screen is a panel under the navigator's object, shown and hidden by its
/// animator's "showScreen" flag; exactly one panel is current. The navigator ends the splash, tells the
/// screens through <see cref="screenLeaving"/> and <see cref="screenChangedTo"/>, and owns the roads into
/// the games and to the other screens.
/// </summary>
public sealed class Navigator : Component
{
    /// <summary>The animator flag that shows a panel.</summary>
    public const string ShowScreen = "showScreen";

    /// <summary>The home screen.</summary>
    public GameObject? homePanel;
    /// <summary>The picture shown while the app connects; active at start.</summary>
    public GameObject? splashPanel;
    /// <summary>The login screen.</summary>
    public GameObject? loginPanel;
    /// <summary>The sign-in screen.</summary>
    public GameObject? signInPanel;
    /// <summary>The registration screen.</summary>
    public GameObject? registerPanel;
    /// <summary>The ranking screen.</summary>
    public GameObject? rankingPanel;
    /// <summary>The profile screen.</summary>
    public GameObject? profilePanel;
    /// <summary>The lobby.</summary>
    public GameObject? lobbyPanel;
    /// <summary>The quick-start screen.</summary>
    public GameObject? quickStartPanel;
    /// <summary>The first game's table.</summary>
    public GameObject? dorvelPanel;
    /// <summary>The second game's table.</summary>
    public GameObject? vuskPanel;
    /// <summary>The third game's table.</summary>
    public GameObject? gralPanel;
    /// <summary>The template of the log viewer window.</summary>
    public GameObject? logViewerTemplate;

    /// <summary>The current panel, or null while the splash shows.</summary>
    public GameObject? currPanel;

    /// <summary>The player's record as the navigator knows it; null without an account.</summary>
    public Registry? myRegistry;

    /// <summary>The current game type or zone.</summary>
    public string zone = "";

    /// <summary>Raised after a panel became current.</summary>
    public static event Action<GameObject>? screenChangedTo;

    /// <summary>Raised before the current panel is hidden.</summary>
    public static event Action<GameObject>? screenLeaving;

    private Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        CirrusMgr.cirrusNotReady += cirrusNoConnUpdate;
        RegistryMgr.registryLoaded += registryLoaded;
        Ui?.showObj(GameObject, "logButton", false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        CirrusMgr.cirrusNotReady -= cirrusNoConnUpdate;
        RegistryMgr.registryLoaded -= registryLoaded;
    }

    /// <summary>Makes <paramref name="panel"/> the current panel and sets its "showScreen" to <paramref name="show"/>.</summary>
    public void showPanel(GameObject? panel, bool show)
    {
        if (currPanel is { } old && old.GetComponent<Animator>() is { } oldAnimator)
        {
            screenLeaving?.Invoke(old);
            oldAnimator.SetBool(ShowScreen, false);
            currPanel = null;
        }
        if (panel?.GetComponent<Animator>() is not { } animator)
            return;
        currPanel = panel;
        animator.SetBool(ShowScreen, show);
        screenChangedTo?.Invoke(panel);
    }

    /// <summary>Shows or hides the splash panel.</summary>
    public void showSplash(bool show) => splashPanel?.SetActive(show);

    /// <summary>Back to the home screen; the screen may sleep again.</summary>
    public void gotoHome()
    {
        Host.Log.Log("SCREEN SLEEP SYSTEM");
        Host.Services.ScreenSleep.Mode = ScreenSleepMode.SystemSetting;
        showPanel(homePanel, true);
    }

    /// <summary>Shows the sign-in screen.</summary>
    public void gotoSignIn() => showPanel(signInPanel, true);

    /// <summary>Shows the registration screen.</summary>
    public void gotoRegister() => showPanel(registerPanel, true);

    /// <summary>Shows the ranking screen.</summary>
    public void gotoRanking() => showPanel(rankingPanel, true);

    /// <summary>Shows the quick-start screen.</summary>
    public void gotoQuickstart() => showPanel(quickStartPanel, true);

    /// <summary>Shows the profile screen to a registered player (or when <paramref name="skipRegCheck"/>); otherwise asks to register.</summary>
    public void gotoProfile(bool skipRegCheck)
    {
        if (myRegistry is not null || skipRegCheck)
        {
            showPanel(profilePanel, true);
            return;
        }
        Ui?.showPopupsMsg("Registration is required", Utilities.ToastMs);
        showPanel(loginPanel, true);
    }

    /// <summary>A single-player game of the first game, the local player in seat 1.</summary>
    public void gotoSingleDorvel()
    {
        showAd();
        Ui?.showObj(GameObject, "Vusk", false);
        Ui?.showObj(GameObject, "Dorvel", true);
        showPanel(dorvelPanel, true);
        TableOf<Dorvel>(dorvelPanel)?.setup(null, true, false, 1, null, false, false);
    }

    /// <summary>A single-player game of the second game.</summary>
    public void gotoSingleVusk()
    {
        showAd();
        Ui?.showObj(GameObject, "Vusk", true);
        Ui?.showObj(GameObject, "Dorvel", false);
        showPanel(vuskPanel, true);
        TableOf<Vusk>(vuskPanel)?.setup(null, true, false, 1, null);
    }

    /// <summary>A single-player game of the third game.</summary>
    public void gotoSingleGral()
    {
        showAd();
        Ui?.showObj(GameObject, "Vusk", false);
        Ui?.showObj(GameObject, "Dorvel", false);
        showPanel(gralPanel, true);
        TableOf<Gral>(gralPanel)?.setup(null, true, false, 1, null);
    }

    /// <summary>
    /// The online entry for <paramref name="zone"/> ("Dorvel", "Vusk" or "Gral"). The checks run in order and the
    /// first that fails ends the step with its toast: app version, (an ad is offered), registration, a closed
    /// service, a login ban, a 4-digit PIN that must be updated. Then the lobby opens.
    /// </summary>
    public Task gotoMulti(string zone)
    {
        var step = GotoMultiAsync(zone);
        Host.Observe(step);
        return step;
    }

    private async Task GotoMultiAsync(string targetZone)
    {
        var config = ConfigMgr.instance;
        if (AppVersion.Number < config.min_server_version)
        {
            Ui?.showPopupsMsg("Please update to the latest version in the app store.", Utilities.ToastMs);
            return;
        }
        showAd();
        if (myRegistry is null)
        {
            Ui?.showPopupsMsg("Registration is required for multiplayer", Utilities.ToastMs);
            showPanel(loginPanel, true);
            return;
        }
        if (!string.IsNullOrEmpty(config.roomNoStartMsg))
        {
            Ui?.showPopupsMsg(config.roomNoStartMsg, Utilities.ToastMs);
            return;
        }
        var settings = this.Settings();
        if (GetComponentInParent<CirrusMgr>() is { } cirrus)
        {
            var banned = await cirrus.getBannedMsg(settings?.GetString("dpPlayerID"), "login");
            if (!string.IsNullOrEmpty(banned))
            {
                Ui?.showPopupsMsg(banned, Utilities.ToastMs);
                return;
            }
        }
        // The stored PIN is a mask of one "*" per digit; only its length counts.
        var pinMask = settings?.GetString("dpPlayerPIN") ?? "";
        if (config.requirePINUpdate && pinMask.Length > 0 && myRegistry.isUsingPIN() && pinMask.Length == 4)
        {
            Ui?.showPopupsMsg("Please update your 4-digit PIN to a 6-digit PIN", Utilities.ToastMs);
            showPanel(profilePanel, true);
            return;
        }
        zone = targetZone;
        if (GetComponentInParent<NetfortMgr>() is { } netfort)
            netfort.zone = targetZone;
        Host.Log.Log("SCREEN SLEEP NEVER");
        Host.Services.ScreenSleep.Mode = ScreenSleepMode.NeverSleep;
        showPanel(lobbyPanel, true);
    }

    /// <summary>Opens the table of a room whose game has just been started, at seat 1.</summary>
    public void gotoNewMultiDorvel(Room room, RoomHelper? roomHelper)
    {
        ArgumentNullException.ThrowIfNull(room);
        zone = Utilities.GetTypeFromRoomCount(room.GroupId);
        switch (zone)
        {
            case "vusk":
                showPanel(vuskPanel, true);
                TableOf<Vusk>(vuskPanel)?.setup(room, false, false, 1, roomHelper);
                break;
            case "gral":
                showPanel(gralPanel, true);
                TableOf<Gral>(gralPanel)?.setup(room, false, false, 1, roomHelper);
                break;
            default:
                showPanel(dorvelPanel, true);
                TableOf<Dorvel>(dorvelPanel)?.setup(room, false, false, 1, roomHelper, false, false);
                break;
        }
    }

    /// <summary>Opens the table of a room whose game already runs, to join, rejoin or watch it (only the first game takes the spectator flag).</summary>
    public void gotoExistingMultiDorvel(Room room, int playerIndex, RoomHelper? roomHelper, bool rejoinAttempt, bool spectator)
    {
        ArgumentNullException.ThrowIfNull(room);
        zone = Utilities.GetTypeFromRoomCount(room.GroupId);
        switch (zone)
        {
            case "vusk":
                showPanel(vuskPanel, true);
                TableOf<Vusk>(vuskPanel)?.setup(room, false, true, playerIndex, roomHelper, rejoinAttempt);
                break;
            case "gral":
                showPanel(gralPanel, true);
                TableOf<Gral>(gralPanel)?.setup(room, false, true, playerIndex, roomHelper, rejoinAttempt);
                break;
            default:
                showPanel(dorvelPanel, true);
                TableOf<Dorvel>(dorvelPanel)?.setup(room, false, true, playerIndex, roomHelper, rejoinAttempt, spectator);
                break;
        }
    }

    /// <summary>Opens the first game's table to play back a recorded game.</summary>
    public void gotoMultiDorvelAsReplay(ReplayData data)
    {
        showPanel(dorvelPanel, true);
        TableOf<Dorvel>(dorvelPanel)?.setupForReplay(data);
    }

    /// <summary>Offers an interstitial through the ad policy on this object, when one is due.</summary>
    public void showAd() => GetComponent<Ads.AdPolicy>()?.showAd();

    /// <summary>Opens a log viewer window under the navigator.</summary>
    public void showLog()
    {
        if (logViewerTemplate is null)
            return;
        var window = logViewerTemplate.Instantiate(GameObject);
        window.SetActive(true);
    }

    /// <summary>The cloud did not connect in time: the home screen opens without an account.</summary>
    public void cirrusNoConnUpdate()
    {
        showSplash(false);
        if (AtSplashOrHome)
            showPanel(homePanel, true);
    }

    /// <summary>
    /// The first initial registry load ends the splash and shows home. A load that comes late (the cloud
    /// connected after its time-out) keeps the record but leaves a player where they are unless that is the
    /// splash or the home screen.
    /// </summary>
    public void registryLoaded(Registry? registry, bool isInitialLoad)
    {
        if (!isInitialLoad)
            return;
        RegistryMgr.registryLoaded -= registryLoaded;
        myRegistry = registry;
        showSplash(false);
        if (AtSplashOrHome)
            showPanel(homePanel, true);
        if (registry is { isAdmin: 3 })
            Ui?.showObj(GameObject, "logButton", true);
    }

    private bool AtSplashOrHome => currPanel is null || currPanel == homePanel;

    private static T? TableOf<T>(GameObject? panel) where T : class => panel?.GetComponentInChildren<T>(includeInactive: true);
}
