using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Config;

/// <summary>
/// The one configuration record of the app. Every value holds its built-in default from creation; once per
/// run, when the cloud is ready, the remote configuration is fetched and its values replace the defaults.
/// The values are stored off the main thread; a flag written with release and read with acquire every
/// frame hands them over, and the main thread then raises <see cref="configLoaded"/>.
/// Other components read the fields directly through <see cref="instance"/>; nothing but this class writes them.
/// </summary>
public sealed class ConfigMgr : Component
{
    /// <summary>Fetched values younger than this are served from the configuration service's cache.</summary>
    public static readonly TimeSpan CacheExpiry = TimeSpan.FromMinutes(30);

    private bool dataUpdatedFlag;

    /// <summary>Creates the record with every built-in default, taking the deployment's addresses and credentials from <paramref name="deployment"/>.</summary>
    public ConfigMgr(DeploymentSettings? deployment = null)
    {
        var d = deployment ?? DeploymentSettings.Default;
        paktServerIP = d.GameServerEndpoint().Host ?? "";
        appShareUrl = d.ShareUrl ?? "";
        parloServer = d.VoiceServer ?? "";
        parloDomain = d.VoiceDomain ?? "";
        parloToken = d.VoiceTokenIssuer ?? "";
        parloKey = d.VoiceKey ?? "";
    }

    /// <summary>Creates the record with the default deployment settings.</summary>
    public ConfigMgr() : this(null) { }

    /// <summary>The one record. Until the scene creates its own, a record of built-in defaults.</summary>
    public static ConfigMgr instance { get; private set; } = new();

    /// <summary>Raised on the main thread after a fetch whose values were all read, and after a failed fetch.</summary>
    public static event Action? configLoaded;

    /// <summary>Whether fetched values wait to be handed to the main thread.</summary>
    public bool dataUpdated => Volatile.Read(ref dataUpdatedFlag);

    /// <summary>Shows debug information in the room seat boxes; no remote key, stays false.</summary>
    public bool isDebug;

    // Section 1, in reading order.

    /// <summary>Seconds without an action of a seat after which the delayed-player countdown starts.</summary>
    public double playerOnlineThreshhold = 50;
    /// <summary>Seconds of the card-swap dialog's countdown.</summary>
    public double bidAcceptTimer = 14;
    /// <summary>Whether the voice-service login is allowed.</summary>
    public bool enableVoiceChat = true;
    /// <summary>Served but read by nobody.</summary>
    public bool enableMultiPlayer = true;
    /// <summary>Length in seconds of the delayed-player countdown.</summary>
    public double delayedPlayerAIActionTime = 70;
    /// <summary>Lowest app version allowed online.</summary>
    public double min_server_version = 7;
    /// <summary>The lobby's welcome text; each ":" of the served text becomes a line break.</summary>
    public string welcomeMessage = "Welcome";
    /// <summary>Address of the lobby's welcome picture; empty for none.</summary>
    public string welcomeImageURL = "";
    /// <summary>Address of the game server.</summary>
    public string paktServerIP;
    /// <summary>Age in days after which cached profile pictures are deleted.</summary>
    public double profilePicCashDays = 7;
    /// <summary>Whether a lost connection during an online game is monitored and restored.</summary>
    public bool rejoinOnConnectionLost = true;
    /// <summary>When not empty, online play is refused with this text as a toast.</summary>
    public string roomNoStartMsg = "";
    /// <summary>Served but read by nobody.</summary>
    public bool exitGameOnTimmerRunout = true;
    /// <summary>Seconds one reconnection attempt may take.</summary>
    public double Pakt2ReconnectionTimeout = 30;
    /// <summary>Served but read by nobody.</summary>
    public double noActionGameEndTrigger = 180;
    /// <summary>Lag-monitor interval in seconds after the game-server login; 0 or less switches it off.</summary>
    public double heartbeatFrequency = 3;
    /// <summary>Whether profile pictures are loaded (false shows the default picture).</summary>
    public bool enableProfilePics = true;
    /// <summary>Ping in milliseconds at or above which the connection indicator shows.</summary>
    public double goodLatency = 400;
    /// <summary>Ping in milliseconds at or above which the indicator shows red.</summary>
    public double badLatency = 1000;
    /// <summary>Age in seconds of the last ping at or above which the indicator shows red.</summary>
    public double pingAgingTrigger = 6;
    /// <summary>Ping in milliseconds at or above which the indicator shows orange.</summary>
    public double highLatency = 650;
    /// <summary>Seconds between vibration reminders while the local player has to play a card.</summary>
    public double cardplayWaitVibrate = 10;
    /// <summary>The link that the share button shares.</summary>
    public string appShareUrl;
    /// <summary>Quit rate in percent above which a room seat box shows it.</summary>
    public double quitRateDisplayMinPercent = 25;
    /// <summary>The voice service's interface address, copied into the voice manager at login.</summary>
    public string parloServer;
    /// <summary>The voice service's domain.</summary>
    public string parloDomain;
    /// <summary>The voice service's token issuer.</summary>
    public string parloToken;
    /// <summary>The voice service's token signing key; a secret. An empty served value keeps the deployment's key.</summary>
    public string parloKey;
    /// <summary>Ban length in days (a chat mute lasts three times as long).</summary>
    public double adminBlockDuration = 3;
    /// <summary>Whether the admin tools of the report panel and the player card are offered.</summary>
    public bool adminMode;
    /// <summary>Whether an admin may block a player's chat.</summary>
    public bool adminEnableChatBlock = true;
    /// <summary>Whether an admin may ban a player's login.</summary>
    public bool adminEnableLoginBlock;
    /// <summary>Whether computer bid statistics are recorded in the cloud.</summary>
    public bool enableAIBidStats;
    /// <summary>Served but read by nobody.</summary>
    public bool enableRecordQuitRecord;
    /// <summary>Spectating is offered in the first game's lobby when this is above 0.</summary>
    public double maxSpectatorCount = 4;
    /// <summary>Maximum number of users of a created game room.</summary>
    public double maxUsersCount = 8;
    /// <summary>Which interstitial network serves: "pavo", "lumo", "dynamic" or "dynamicLumo".</summary>
    public string adProvider = "dynamic";
    /// <summary>Minimum minutes between two interstitials.</summary>
    public double adMinBetweenAds = 10;

    // Section 2, read only when the service serves "adLumoRetryAttempts".

    /// <summary>Load retries of the second ad network.</summary>
    public double adLumoRetryAttempts = 1;
    /// <summary>Seconds before a load retry of the second ad network.</summary>
    public double adLumoRetryDelay = 1;
    /// <summary>Load retries of the first ad network.</summary>
    public double paVoRetryAttempts = 1;
    /// <summary>Seconds before a load retry of the first ad network.</summary>
    public double paVoRetryDelay = 1;

    // Section 3.

    /// <summary>Ad unit of the second ad network on one phone platform.</summary>
    public string adLumoAndroidUnit = "video";
    /// <summary>Ad unit of the second ad network on the other phone platform.</summary>
    public string adLumoiOSUnit = "video";
    /// <summary>Whether name-and-PIN accounts whose PIN has 4 digits are refused online.</summary>
    public bool requirePINUpdate;
    /// <summary>Seconds the ad-load overlay may stay; 0 or less means none.</summary>
    public double showAdLoadDimmer = 7;
    /// <summary>Served but read by nobody.</summary>
    public double pendingVoiceReconnectCount = 3;
    /// <summary>Whether the private-room option is offered in first-game rooms.</summary>
    public bool enablePrivateRoom;

    private static readonly ConfigEntry[] Section1 =
    [
        Number("playerOnlineThreshhold", c => c.playerOnlineThreshhold, (c, v) => c.playerOnlineThreshhold = v),
        Number("bidAcceptTimer", c => c.bidAcceptTimer, (c, v) => c.bidAcceptTimer = v),
        Flag("enableVoiceChat", c => c.enableVoiceChat, (c, v) => c.enableVoiceChat = v),
        Flag("enableMultiPlayer", c => c.enableMultiPlayer, (c, v) => c.enableMultiPlayer = v),
        Number("delayedPlayerAIActionTime", c => c.delayedPlayerAIActionTime, (c, v) => c.delayedPlayerAIActionTime = v),
        Number("min_server_version", c => c.min_server_version, (c, v) => c.min_server_version = v),
        Text("WelcomMessage", c => c.welcomeMessage.Replace("\n", ":", StringComparison.Ordinal), (c, v) => c.welcomeMessage = v.Replace(":", "\n", StringComparison.Ordinal)),
        Text("welcomeImageURL", c => c.welcomeImageURL, (c, v) => c.welcomeImageURL = v),
        Text("paktServerIP", c => c.paktServerIP, (c, v) => c.paktServerIP = v),
        Number("profilePicCashDays", c => c.profilePicCashDays, (c, v) => c.profilePicCashDays = v),
        Flag("rejoinOnConnectionLost", c => c.rejoinOnConnectionLost, (c, v) => c.rejoinOnConnectionLost = v),
        Text("roomNoStartMsg", c => c.roomNoStartMsg, (c, v) => c.roomNoStartMsg = v),
        Flag("exitGameOnTimmerRunout", c => c.exitGameOnTimmerRunout, (c, v) => c.exitGameOnTimmerRunout = v),
        Number("Pakt2ReconnectionTimeout", c => c.Pakt2ReconnectionTimeout, (c, v) => c.Pakt2ReconnectionTimeout = v),
        Number("noActionGameEndTrigger", c => c.noActionGameEndTrigger, (c, v) => c.noActionGameEndTrigger = v),
        Number("heartbeatFrequency", c => c.heartbeatFrequency, (c, v) => c.heartbeatFrequency = v),
        Flag("enableProfilePics", c => c.enableProfilePics, (c, v) => c.enableProfilePics = v),
        Number("goodLatency", c => c.goodLatency, (c, v) => c.goodLatency = v),
        Number("badLatency", c => c.badLatency, (c, v) => c.badLatency = v),
        Number("pingAgingTrigger", c => c.pingAgingTrigger, (c, v) => c.pingAgingTrigger = v),
        Number("highLatency", c => c.highLatency, (c, v) => c.highLatency = v),
        Number("cardplayWaitVibrate", c => c.cardplayWaitVibrate, (c, v) => c.cardplayWaitVibrate = v),
        Text("appShareUrl", c => c.appShareUrl, (c, v) => c.appShareUrl = v),
        Number("quitRateDisplayMinPercent", c => c.quitRateDisplayMinPercent, (c, v) => c.quitRateDisplayMinPercent = v),
        Text("parloServer", c => c.parloServer, (c, v) => c.parloServer = v),
        Text("parloDomain", c => c.parloDomain, (c, v) => c.parloDomain = v),
        Text("parloToken", c => c.parloToken, (c, v) => c.parloToken = v),
        Secret(VoiceKeyName, (c, v) => c.parloKey = v),
        Number("AdminBlockDuration", c => c.adminBlockDuration, (c, v) => c.adminBlockDuration = v),
        Flag("AdminMode", c => c.adminMode, (c, v) => c.adminMode = v),
        Flag("AdminEnableChatBlock", c => c.adminEnableChatBlock, (c, v) => c.adminEnableChatBlock = v),
        Flag("AdminEnableLoginBlock", c => c.adminEnableLoginBlock, (c, v) => c.adminEnableLoginBlock = v),
        Flag("enableAIBidStats", c => c.enableAIBidStats, (c, v) => c.enableAIBidStats = v),
        Flag("enableRecordQuitRecord", c => c.enableRecordQuitRecord, (c, v) => c.enableRecordQuitRecord = v),
        Number("maxSpectatorCount", c => c.maxSpectatorCount, (c, v) => c.maxSpectatorCount = v),
        Number("maxUsersCount", c => c.maxUsersCount, (c, v) => c.maxUsersCount = v),
        Text("adProvider", c => c.adProvider, (c, v) => c.adProvider = v),
        Number("adMinBetweenAds", c => c.adMinBetweenAds, (c, v) => c.adMinBetweenAds = v),
    ];

    private const string Section2Marker = "adLumoRetryAttempts";

    /// <summary>The remote keys whose values are secrets: never written into the service's file nor into a cache.</summary>
    public static IReadOnlySet<string> SecretKeys { get; } = new HashSet<string>(StringComparer.Ordinal) { VoiceKeyName };

    // The voice service's key, a secret (see SecretKeys).
    private const string VoiceKeyName = "parloKey";

    private static readonly ConfigEntry[] Section2 =
    [
        Number("adLumoRetryAttempts", c => c.adLumoRetryAttempts, (c, v) => c.adLumoRetryAttempts = v),
        Number("adLumoRetryDelay", c => c.adLumoRetryDelay, (c, v) => c.adLumoRetryDelay = v),
        Number("paVoRetryAttempts", c => c.paVoRetryAttempts, (c, v) => c.paVoRetryAttempts = v),
        Number("paVoRetryDelay", c => c.paVoRetryDelay, (c, v) => c.paVoRetryDelay = v),
    ];

    private static readonly ConfigEntry[] Section3 =
    [
        Text("adLumoAndroidUnit", c => c.adLumoAndroidUnit, (c, v) => c.adLumoAndroidUnit = v),
        Text("adLumoiOSUnit", c => c.adLumoiOSUnit, (c, v) => c.adLumoiOSUnit = v),
        Flag("requirePINUpdate", c => c.requirePINUpdate, (c, v) => c.requirePINUpdate = v),
        Number("showAdLoadDimmer", c => c.showAdLoadDimmer, (c, v) => c.showAdLoadDimmer = v),
        Number("pendingVoiceReconnectCount", c => c.pendingVoiceReconnectCount, (c, v) => c.pendingVoiceReconnectCount = v),
        Flag("enablePrivateRoom", c => c.enablePrivateRoom, (c, v) => c.enablePrivateRoom = v),
    ];

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void Start() => CirrusMgr.cirrusReady += fetchData;

    /// <inheritdoc />
    protected override void OnDestroy() => CirrusMgr.cirrusReady -= fetchData;

    /// <summary>
    /// Every remote key with its built-in default as the service would serve it: what a configuration service
    /// starts from, so that the app reads its whole record from a fresh one. No value is null, and the voice
    /// service's key is served empty: the secret stays in the deployment's own file.
    /// </summary>
    public static IReadOnlyDictionary<string, string> BuiltInDefaults(DeploymentSettings? deployment = null)
    {
        var defaults = new ConfigMgr(deployment);
        var served = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Section1.Concat(Section2).Concat(Section3))
            served[entry.Key] = entry.Served(defaults);
        return served;
    }

    /// <summary>
    /// Reads the served values into the record in the fixed key order, each stored as soon as it is read.
    /// A key the service does not hold reads as the empty text. A number or flag that cannot be converted
    /// ends the reading there: the values read so far stay, the later ones keep what they had.
    /// </summary>
    /// <param name="valueOf">The served text of a key, or null when the key is not served.</param>
    /// <param name="isServed">Whether the service holds a key.</param>
    public ConfigReadResult ReadServedValues(Func<string, string?> valueOf, Func<string, bool> isServed)
    {
        ArgumentNullException.ThrowIfNull(valueOf);
        ArgumentNullException.ThrowIfNull(isServed);
        if (ReadSection(Section1, valueOf) is { } failed1)
            return new ConfigReadResult(ConfigFetchOutcome.ConversionFailed, failed1);
        if (isServed(Section2Marker) && ReadSection(Section2, valueOf) is { } failed2)
            return new ConfigReadResult(ConfigFetchOutcome.ConversionFailed, failed2);
        if (ReadSection(Section3, valueOf) is { } failed3)
            return new ConfigReadResult(ConfigFetchOutcome.ConversionFailed, failed3);
        return new ConfigReadResult(ConfigFetchOutcome.Loaded);
    }

    /// <summary>The configuration service to fetch from; when null, the one of the app's cloud client.</summary>
    public IRemoteConfig? RemoteConfig { get; set; }

    /// <summary>The running fetch and its continuation, once <see cref="fetchData"/> has started one.</summary>
    internal Task? FetchTask { get; private set; }

    /// <summary>
    /// Starts the fetch of the remote configuration (the handler of the cloud's readiness). When the fetch
    /// ends, successfully or not, a worker thread reads the values and hands them to the main thread.
    /// </summary>
    public void fetchData()
    {
        var remote = RemoteConfig ?? this.Cloud()?.RemoteConfig;
        if (remote is null)
        {
            Host.Log.Warning("ConfigMgr: no remote configuration service; keeping the built-in defaults");
            return;
        }
        var log = Host.Log;
        Task fetch;
        try
        {
            fetch = remote.FetchAsync(CacheExpiry);
        }
        catch (Exception e)
        {
            fetch = Task.FromException(e);
        }
        FetchTask = fetch.ContinueWith(_ =>
        {
            ConfigReadResult result;
            try
            {
                result = FetchComplete(remote);
            }
            catch (Exception e)
            {
                // The service failed underneath the reading; what was read so far stays, and the app goes on
                // as after a failed fetch.
                log.Warning($"ConfigMgr: remote config could not be read: {e.Message}");
                result = new ConfigReadResult(ConfigFetchOutcome.FetchFailed);
            }
            switch (result.Outcome)
            {
                case ConfigFetchOutcome.Loaded:
                    MarkDataUpdated();
                    log.Log("Remote Config Loaded");
                    break;
                case ConfigFetchOutcome.FetchFailed:
                    MarkDataUpdated();
                    log.Warning("ConfigMgr: remote config fetch failed; keeping the built-in defaults");
                    break;
                default:
                    log.Warning($"ConfigMgr: remote config value of \"{result.FailedKey}\" could not be read; the keys after it keep their values");
                    break;
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Reads every key of a finished fetch into the record (off the main thread): nothing when the fetch
    /// failed, otherwise activates the fetched values and reads them in the fixed order. Throws what the
    /// service throws.
    /// </summary>
    public ConfigReadResult FetchComplete(IRemoteConfig remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        if (remote.LastFetchStatus != RemoteConfigFetchStatus.Success)
            return new ConfigReadResult(ConfigFetchOutcome.FetchFailed);
        remote.ActivateAsync().GetAwaiter().GetResult();
        var served = remote.Keys.ToHashSet(StringComparer.Ordinal);
        return ReadServedValues(remote.GetString, served.Contains);
    }

    /// <summary>Hands the stored values to the main thread: the next frame raises <see cref="configLoaded"/>.
    /// Called last by the fetch continuation, after every value is stored (release).</summary>
    internal void MarkDataUpdated() => Volatile.Write(ref dataUpdatedFlag, true);

    /// <inheritdoc />
    protected override void Update()
    {
        if (!Volatile.Read(ref dataUpdatedFlag))
            return;
        Volatile.Write(ref dataUpdatedFlag, false);
        this.Settings()?.SetString("dpAdProvider", adProvider);
        Host.Log.Log("Config Mgr Loaded");
        configLoaded?.Invoke();
    }

    /// <summary>Whether <paramref name="text"/> is a served flag word; <paramref name="value"/> is what it says.</summary>
    internal static bool TryParseFlag(string text, out bool value) => RemoteConfigValues.TryParseFlag(text, out value);

    /// <summary>Whether <paramref name="text"/> is a finite decimal number with a point as separator.</summary>
    internal static bool TryParseNumber(string text, out double value) => RemoteConfigValues.TryParseNumber(text, out value);

    private string? ReadSection(ConfigEntry[] section, Func<string, string?> valueOf)
    {
        foreach (var entry in section)
            if (!entry.Apply(this, valueOf(entry.Key) ?? ""))
                return entry.Key;
        return null;
    }

    private static ConfigEntry Number(string key, Func<ConfigMgr, double> read, Action<ConfigMgr, double> store) =>
        new(key, c => read(c).ToString("R", CultureInfo.InvariantCulture), (c, text) =>
        {
            if (!TryParseNumber(text, out var v))
                return false;
            store(c, v);
            return true;
        });

    private static ConfigEntry Flag(string key, Func<ConfigMgr, bool> read, Action<ConfigMgr, bool> store) =>
        new(key, c => read(c) ? "true" : "false", (c, text) =>
        {
            if (!TryParseFlag(text, out var v))
                return false;
            store(c, v);
            return true;
        });

    private static ConfigEntry Text(string key, Func<ConfigMgr, string> read, Action<ConfigMgr, string> store) =>
        new(key, read, (c, text) =>
        {
            store(c, text);
            return true;
        });

    // A secret keeps the deployment's value when the service serves none, so it never has to be written into the
    // service's file or its cache to reach the app.
    private static ConfigEntry Secret(string key, Action<ConfigMgr, string> store) =>
        new(key, _ => "", (c, text) =>
        {
            if (text.Length > 0)
                store(c, text);
            return true;
        });

    private sealed record ConfigEntry(string Key, Func<ConfigMgr, string> Served, Func<ConfigMgr, string, bool> Apply);
}
