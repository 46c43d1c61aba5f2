using Cardroom.App.Common;
using Cardroom.App.Table;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Accounts;

/// <summary>
/// The app's one gateway to the cloud. On the first frame it connects once for the whole run (dependency check,
/// crash reporting, sign-in, references, the player's voice ban, the watch on the player's bans) and raises
/// <see cref="cirrusReady"/>. When that has not happened 8 seconds after the attempt began, it shows the error box
/// and raises <see cref="cirrusNotReady"/>; the attempt keeps running and may still raise <see cref="cirrusReady"/>.
/// </summary>
public sealed partial class CirrusMgr : Component
{
    /// <summary>Minutes per day, for ban durations.</summary>
    public const int MinutesInADay = 1440;

    /// <summary>The local setting that holds the player key.</summary>
    public const string PREFKEY_PLAYERID = "dpPlayerID";

    /// <summary>The local setting that holds the player's token (a secret: never logged).</summary>
    public const string PREFKEY_PLAYERTOKEN = "dpPlayerToken";

    private const float ConnectionTimeoutSeconds = 8.0f;
    private const int ToastMs = 2800;

    /// <summary>The connection sequence has completed.</summary>
    public delegate void ConnEstablished();

    /// <summary>The attempt has not completed 8 seconds after it began.</summary>
    public delegate void ConnNotEstablished();

    /// <summary>A ban document of the signed-in player is in force; <paramref name="type"/> is "login" or "voice".</summary>
    public delegate void PlayerBanned(string type);

    /// <summary>Raised on the main thread when the connection sequence has completed.</summary>
    public static event ConnEstablished? cirrusReady;

    /// <summary>Raised on the main thread when the attempt has not completed 8 seconds after it began.</summary>
    public static event ConnNotEstablished? cirrusNotReady;

    /// <summary>Raised on the main thread once per ban document of the signed-in player each time the ban watch reports.</summary>
    public static event PlayerBanned? playerBanned;

    /// <summary>The node "F": friend lists.</summary>
    public RealtimeReference? friendsRef;

    /// <summary>The node "BN": legacy ban values.</summary>
    public RealtimeReference? banlistRef;

    /// <summary>The node "AI": bid statistics.</summary>
    public RealtimeReference? aiRef;

    /// <summary>The backend's authentication, once signed in.</summary>
    public ICloudAuth? auth;

    /// <summary>The collection "Users": player records.</summary>
    public CollectionReference? registryDocCollRef;

    /// <summary>The collection "Bans".</summary>
    public CollectionReference? registryBanCollRef;

    /// <summary>The collection "Reports".</summary>
    public CollectionReference? registryRepCollRef;

    /// <summary>The collection "DorvelReplays".</summary>
    public CollectionReference? replayGameRef;

    /// <summary>The collection "DorvelReplaysList".</summary>
    public CollectionReference? replayGameListRef;

    /// <summary>The live query on the player's ban documents; none until started.</summary>
    public IListenerRegistration? BanUpdatelistener;

    /// <summary>Set on the first frame so that the connection starts exactly once.</summary>
    public bool connectStarted;

    /// <summary>True from the start of the attempt until it succeeds or times out; while true the timeout runs.</summary>
    public bool connectionTryStarted;

    /// <summary>Seconds since the attempt began.</summary>
    public float connectionTimer;

    // The player key the ban watch and "voiceMuted" are for; null before the connection.
    private string? watchedKey;

    /// <summary>The cloud client this app run connects through (set by the scene builder).</summary>
    public ICloudClient? Cloud { get; set; }

    /// <summary>The local settings (set by the scene builder).</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>The toast and error box (set by the scene builder; without one the texts are only logged).</summary>
    public IMessageBox? Messages { get; set; }

    /// <summary>The realtime database's address, a deployment setting; empty means the backend's own tree.</summary>
    public string inst { get; set; } = "";

    /// <summary>Per frame: starts the connection on the first frame and runs the 8-second timeout.</summary>
    protected override void Update()
    {
        if (!connectStarted)
        {
            connectStarted = true;
            connect();
        }
        if (connectionTryStarted)
        {
            connectionTimer += (float)(Host.FrameTime / 1000.0);
            if (connectionTimer > ConnectionTimeoutSeconds)
            {
                connectionTryStarted = false;
                ShowError("Connection Error", "Unable to establish a connection to server");
                cirrusNotReady?.Invoke();
            }
        }
    }

    /// <summary>At start: takes the events whose cloud work this component does.</summary>
    protected override void Start()
    {
        Vusk.RecordBidStat += AI_RecordHand;
        Dorvel.RecordBidStat += AI_RecordHand;
        ReportUser.reportTheUser += reportUserAsync;
        Lobby.Card.PlayerInfoMgr.friendStateChanged += friendStatusChanged;
        RegistryMgr.registryLoaded += playerChanged;
        CameraCapture.cameraPictureCaptured += CameraCaptureCaptured;
        FBMgr.storeProfileImg += storeImage;
        FBMgr.updatePlayersFacebookId += updateFBid;
        Dorvel.gameEnded += gameEnded;
        Engines.Dorvel.DorvelClient.replayGameStarted += replayStarted;
    }

    /// <summary>On destroy: lets go of the events, stops the ban watch and signs out.</summary>
    protected override void OnDestroy()
    {
        Vusk.RecordBidStat -= AI_RecordHand;
        Dorvel.RecordBidStat -= AI_RecordHand;
        ReportUser.reportTheUser -= reportUserAsync;
        Lobby.Card.PlayerInfoMgr.friendStateChanged -= friendStatusChanged;
        CameraCapture.cameraPictureCaptured -= CameraCaptureCaptured;
        FBMgr.storeProfileImg -= storeImage;
        FBMgr.updatePlayersFacebookId -= updateFBid;
        Dorvel.gameEnded -= gameEnded;
        Engines.Dorvel.DorvelClient.replayGameStarted -= replayStarted;
        RegistryMgr.registryLoaded -= playerChanged;
        BanUpdatelistener?.Stop();
        BanUpdatelistener = null;
        auth?.SignOut();
        Host.Log.Log("Signed Out");
    }

    /// <summary>Starts the connection sequence without waiting for it; its first step runs within this call.
    /// A failure ends the sequence, reaches the log, and leaves the timeout to report it.</summary>
    public void connect() => Host.Observe(ConnectAsync());

    /// <summary>Writes <paramref name="dictionary"/> as the whole document, then stamps its "ts" with the server's time.</summary>
    public static async Task UpdateDocumentAsyncWithTime(DocumentReference? docRef, IReadOnlyDictionary<string, object?> dictionary)
    {
        if (docRef is null)
            return;
        await docRef.SetAsync(dictionary);
        await docRef.UpdateAsync("ts", FieldValue.ServerTimestamp);
    }

    /// <summary>The storage folder "profiles" of the players' pictures, or none without a cloud.</summary>
    public StorageReference? getProfileStorageRef() =>
        Cloud is { } cloud ? new StorageReference(cloud.Storage, ProfileImgMgr.ProfilesFolder) : null;

    /// <summary>A picture was taken with the camera: uploaded as the signed-in player's.</summary>
    public void CameraCaptureCaptured(Platform.Services.Texture texture, byte[] jpg) =>
        storeImage(texture, Settings?.GetString(PREFKEY_PLAYERID) ?? "", jpg);

    /// <summary>
    /// Uploads <paramref name="bytes"/> as the picture of player <paramref name="id"/> and, once the upload has
    /// succeeded, moves the player's "luTS" to the server's time, so other devices drop their cached copy. A failed
    /// upload leaves the stamp, so nobody caches the old picture under a new stamp. Nothing for a missing key.
    /// </summary>
    public void storeImage(Platform.Services.Texture? texture, string id, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!ProfileImgMgr.IsUsableKey(id) || getProfileStorageRef() is not { } folder)
            return;
        Host.Log.Debug("Saving data: " + bytes);
        Host.Observe(StoreImageAsync(folder.Child(id + ".jpg"), id, bytes));
    }

    private async Task StoreImageAsync(StorageReference file, string id, byte[] bytes)
    {
        try
        {
            await file.PutBytesAsync(bytes);
        }
        catch (Exception e)
        {
            Host.Log.Debug(e.Message);
            return;
        }
        Host.Log.Debug("Finished uploading...");
        Host.Log.Debug("Updating Player LUTS: " + bytes);
        if (GetRegDocumentRef() is { } users)
            _ = users.Document(id).UpdateAsync("luTS", FieldValue.ServerTimestamp).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>The "Users" collection, or none before the connection is made.</summary>
    public CollectionReference? GetRegDocumentRef() => registryDocCollRef;

    /// <summary>The node "F", or none before the connection is made.</summary>
    public RealtimeReference? getFriendRef() => friendsRef;

    /// <summary>The node "BN", or none before the connection is made.</summary>
    public RealtimeReference? getBanRef() => banlistRef;

    /// <summary>The ban message of <paramref name="banType"/> for the player <paramref name="userid"/>, from the first of
    /// the player's ban documents of that type (a "voice" mute behind a "login" ban is found too), or none.
    /// Never fails: an error is logged and answers none.</summary>
    public async Task<string?> getBannedMsg(string? userid, string? banType)
    {
        var bans = registryBanCollRef;
        if (string.IsNullOrEmpty(userid) || string.IsNullOrEmpty(banType) || bans is null)
        {
            Host.Log.Log("getBannedMsg:" + banType + "->null1");
            return null;
        }
        try
        {
            var found = await bans.WhereEqualTo("Key", userid).GetSnapshotAsync();
            foreach (var record in found.Documents)
            {
                if (!record.TryGetValue("Type", out var type) || type is null || (string)type != banType)
                    continue;
                var msg = record.TryGetValue("Msg", out var m) ? (string?)m : null;
                var timer = record.TryGetValue("Timer", out var t) ? (t is long minutes ? minutes : throw new InvalidCastException("\"Timer\" is not an integer.")) : 0L;
                var answer = msg + ". Banned for" + minutesToString(timer);
                Host.Log.Log("getBannedMsg:" + banType + "->" + answer);
                return answer;
            }
            return null;
        }
        catch (Exception e)
        {
            Host.Log.Error("Error in GetBannedMessageAsync: " + e.Message);
            return null;
        }
    }

    /// <summary>The first "Bans" document whose "Key" is <paramref name="userid"/>, or none.</summary>
    public async Task<DocumentSnapshot?> GetBannedRecordForUserID(string userid)
    {
        var bans = registryBanCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.");
        var found = await bans.WhereEqualTo("Key", userid).GetSnapshotAsync();
        return found.Count > 0 ? found.Documents[0] : null;
    }

    /// <summary>The duration part of a ban message: " (N minute[s])", " (N hour[s])" or " (N day[s])".</summary>
    public static string minutesToString(long minuteStr)
    {
        long count;
        string unit;
        if (minuteStr <= 59)
        {
            count = minuteStr;
            unit = " minute";
        }
        else if (minuteStr <= 1439)
        {
            count = (long)Math.Round(minuteStr / 60.0, MidpointRounding.ToEven);
            unit = " hour";
        }
        else
        {
            count = (long)Math.Round(minuteStr / 60.0 / 24.0, MidpointRounding.ToEven);
            unit = " day";
        }
        return count > 1 ? " (" + count + unit + "s)" : " (" + count + unit + ")";
    }

    /// <summary>Starts the live watch on the ban documents of <paramref name="exitingID"/>, ending any earlier one.</summary>
    public Task AddBanChildListenerAsync(string exitingID)
    {
        var bans = registryBanCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.");
        BanUpdatelistener?.Stop();
        BanUpdatelistener = bans.WhereEqualTo("Key", exitingID).Listen(OnBansReported, e => Host.Log.Exception(e));
        return Task.CompletedTask;
    }

    /// <summary>The own record was loaded, set or removed: when the stored player key is no longer the watched one
    /// (registration, sign-in, logout), the watch and "voiceMuted" move to the new key.</summary>
    public void playerChanged(Registry? registry, bool isInitialLoad)
    {
        if (registryBanCollRef is null || Settings is not { } settings)
            return;
        var key = settings.GetString(PREFKEY_PLAYERID, "");
        if (key != watchedKey)
            Host.Observe(FollowPlayerAsync(key));
    }

    private async Task ConnectAsync()
    {
        connectionTimer = 0;
        connectionTryStarted = true;
        ClearReferences();
        var cloud = Cloud ?? throw new InvalidOperationException("No cloud client is configured.");
        var settings = Settings ?? throw new InvalidOperationException("No settings store is configured.");

        Host.Log.Log("Checking Dependencies");
        await cloud.CheckDependenciesAsync();

        Host.Log.Log("Enabling crash reporting");
        cloud.Crashes.Enable(reportUncaughtAsFatal: true);

        Host.Log.Log("Authenticating");
        auth = cloud.Auth;
        await SignInAsync(auth, settings);

        var root = cloud.GetRealtimeRoot(inst);
        friendsRef = root.Child("F");
        aiRef = root.Child("AI");
        banlistRef = root.Child("BN");

        var db = cloud.Documents;
        registryDocCollRef = db.Collection("Users");
        registryBanCollRef = db.Collection("Bans");
        registryRepCollRef = db.Collection("Reports");
        replayGameRef = db.Collection("DorvelReplays");
        replayGameListRef = db.Collection("DorvelReplaysList");
        Host.Log.Log("Signed in!");

        settings.DeleteKey("BlockedRoom");
        var key = settings.GetString(PREFKEY_PLAYERID, "");

        await FollowPlayerAsync(key);

        connectionTryStarted = false;
        cirrusReady?.Invoke();
    }

    // The stored token binds the session to the player, so that the cloud lets it read the player's own bans. A token
    // the cloud no longer takes (unused for 30 days, or revoked) ends the account on this device: the token and the
    // key go, the app goes on without an account, and the screens that need one offer the login screen.
    private async Task SignInAsync(ICloudAuth cloudAuth, SettingsStore settings)
    {
        var token = settings.GetString(PREFKEY_PLAYERTOKEN, "");
        try
        {
            await cloudAuth.SignInAsync(token.Length > 0 ? token : null);
        }
        catch (CloudAuthException e) when (e.Reason == CloudAuthRefusal.TokenRefused)
        {
            Host.Log.Warning("Cloud: the stored token is no longer valid; signed in without an account");
            settings.DeleteKey(PREFKEY_PLAYERTOKEN);
            settings.DeleteKey(PREFKEY_PLAYERID);
            settings.DeleteKey(LocalAccount.PREFKEY_PLAYERPIN);
            await cloudAuth.SignInAsync();
        }
    }

    // The watch and the voice flag belong to the player whose key is stored: a player who leaves takes them along,
    // so the next player is neither thrown out by the former one's bans nor left unwatched.
    private async Task FollowPlayerAsync(string key)
    {
        var settings = Settings ?? throw new InvalidOperationException("No settings store is configured.");
        watchedKey = key;
        BanUpdatelistener?.Stop();
        BanUpdatelistener = null;
        var voiceBan = await getBannedMsg(key, "voice");
        if (key != watchedKey)
            return;
        settings.SetInt("voiceMuted", string.IsNullOrEmpty(voiceBan) ? 0 : 1);
        Host.Log.Log("VOICE MUTE READ: " + settings.GetInt("voiceMuted"));
        if (key.Length > 0)
            Host.Observe(AddBanChildListenerAsync(key));
    }

    private void OnBansReported(QuerySnapshot bans)
    {
        Host.Log.Log("Callback received query banned lists for current user.");
        foreach (var ban in bans.Documents)
        {
            Host.Log.Log(ban.Id);
            if (!ban.TryGetValue("Type", out var value) || value is null)
                continue;
            if (value is not string type)
            {
                Host.Log.Error("Ban watch: \"Type\" of " + ban.Id + " is not text");
                return;
            }
            ShowToast("Player has been " + (type == "voice" ? "muted" : "banned") + ". Please be respectful");
            playerBanned?.Invoke(type);
        }
    }

    private void ClearReferences()
    {
        friendsRef = aiRef = banlistRef = null;
        registryDocCollRef = registryBanCollRef = registryRepCollRef = replayGameRef = replayGameListRef = null;
    }

    private void ShowError(string line1, string line2)
    {
        if (Messages is { } box)
            box.showErrorMsg(line1, line2);
        else
            Host.Log.Warning($"{line1}: {line2}");
    }

    private void ShowToast(string text)
    {
        if (Messages is { } box)
            box.showPopupsMsg(text, ToastMs);
        else
            Host.Log.Log(text);
    }
}
