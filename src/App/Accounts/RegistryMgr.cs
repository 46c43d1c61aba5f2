using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Accounts;

/// <summary>
/// Holds the signed-in player's record, loads it when the cloud is ready, and answers every look-up of a player
/// record by name, key or external id. Records found by name or external id go into a cache, emptied every
/// 500 seconds, from which screens that cannot wait take a record at once.
/// </summary>
public sealed class RegistryMgr : Component
{
    /// <summary>Starting rank points of every game.</summary>
    public const int INITIAL_SCORE = 2000;

    private const string PlayerNameSetting = "dpPlayerName";

    /// <summary>The own record is known or has changed; <paramref name="isInitialLoad"/> marks a load from the cloud.</summary>
    public delegate void RegistryLoaded(Registry? registry, bool isInitialLoad);

    /// <summary>Raised on the main thread when the own record is loaded, set or found missing.</summary>
    public static event RegistryLoaded? registryLoaded;

    /// <summary>The signed-in player's record; none until loaded or set.</summary>
    public Registry? registery;

    /// <summary>Seconds the cache lives.</summary>
    public float globalSearchListRefreshTimmer = 500;

    /// <summary>Seconds since the cache was last emptied.</summary>
    public float timmer;

    /// <summary>The cache of records by the name (or external account's display name) they were found under.</summary>
    public Dictionary<string, Registry>? globalRegList;

    /// <summary>The local settings; when unset, those of the <see cref="CirrusMgr"/> on the same object.</summary>
    public SettingsStore? Settings { get; set; }

    private SettingsStore? Prefs => Settings ?? GetComponent<CirrusMgr>()?.Settings;

    /// <summary>At start: listens for the cloud being ready and creates the empty cache.</summary>
    protected override void Start()
    {
        CirrusMgr.cirrusReady += cirrusConnUpdate;
        globalRegList = new Dictionary<string, Registry>(StringComparer.Ordinal);
    }

    /// <summary>Per frame: empties the cache once it is older than its life.</summary>
    protected override void Update()
    {
        timmer += (float)(Host.FrameTime / 1000.0);
        if (timmer > globalSearchListRefreshTimmer && globalRegList is not null)
        {
            globalRegList.Clear();
            timmer = 0;
        }
    }

    /// <summary>On destroy: stops listening.</summary>
    protected override void OnDestroy() => CirrusMgr.cirrusReady -= cirrusConnUpdate;

    /// <summary>When the cloud is ready: loads the stored player's record, or reports that there is none.
    /// The start-up load always ends with <see cref="registryLoaded"/> and the initial-load flag, so the app never
    /// waits on the splash for a record that cannot be read.</summary>
    public void cirrusConnUpdate()
    {
        var key = StoredKey();
        if (key.Length > 0)
            Host.Observe(InitialLoadAsync(key));
        else
            registryLoaded?.Invoke(registery, true);
    }

    /// <summary>Loads the "Users" document <paramref name="exitingID"/> as the own record. A look-up failure fails the task.</summary>
    public async Task fetchRegistry(string? exitingID, bool invokeEvent)
    {
        if (string.IsNullOrEmpty(exitingID))
        {
            if (invokeEvent)
                registryLoaded?.Invoke(registery, false);
            return;
        }
        if (GetComponent<CirrusMgr>() is null)
            return;
        var record = await GetRegistryDocumentForPlyerByKey(exitingID, false);
        if (record is null)
        {
            Host.Log.Warning($"Registry: no player record for the stored key {exitingID}; continuing without an account");
            if (invokeEvent)
                registryLoaded?.Invoke(registery, true);
            return;
        }
        record.key = exitingID;
        registery = record;
        Prefs?.SetString(PlayerNameSetting, record.uNm ?? "");
        if (invokeEvent)
            registryLoaded?.Invoke(registery, true);
    }

    /// <summary>Re-reads the own record from the cloud without waiting and without an event (after a game,
    /// because the server writes the statistics).</summary>
    public void udpateMyRegistryFromServer() => Host.Observe(fetchRegistry(StoredKey(), false));

    /// <summary>Makes <paramref name="r"/> the own record (none for logout) and raises <see cref="registryLoaded"/>.</summary>
    public void setRegistry(Registry? r)
    {
        registery = r;
        registryLoaded?.Invoke(r, false);
    }

    /// <summary>The own record.</summary>
    public Registry? getRegistery() => registery;

    /// <summary>A new player key, generated as the id of a new "Users" document; nothing is written.</summary>
    /// <exception cref="InvalidOperationException">The cloud connection is not ready.</exception>
    public string getNewKey() =>
        (GetComponent<CirrusMgr>()?.registryDocCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.")).Document().Id;

    /// <summary>The record whose upper-cased name equals <paramref name="name"/> upper-cased, or none; caches it under <paramref name="name"/>.</summary>
    public async Task<Registry?> GetRegistryDocumentForPlyerByName(string name, bool retryFromT2IfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var record = await FirstMatchAsync("uNm", name.ToUpperInvariant());
        if (record is not null)
            Cache(name, record);
        return record;
    }

    /// <summary>
    /// The record of the external account <paramref name="loginId"/>, or none; caches it under its name. Nobody may
    /// search the records by an external id: the account is the one the cloud named when it verified the login
    /// (<see cref="FBMgr.LastIdentity"/>), read by its key. The second service does not exist here, so it finds none.
    /// </summary>
    public async Task<Registry?> GetRegistryForPlayerByandType(string loginId, LoginIDType loginType)
    {
        ArgumentNullException.ThrowIfNull(loginId);
        if (loginType != LoginIDType.Facebook || GetComponentInParent<FBMgr>()?.LastIdentity is not { Account: { } account } identity
            || identity.ExternalId != loginId)
            return null;
        var record = await GetRegistryDocumentForPlyerByKey(account.Key, true);
        if (record is null)
            return null;
        record.key = account.Key;
        if (record.nm is { } name)
            Cache(name, record);
        return record;
    }

    /// <summary>The record of the document <paramref name="key"/>, or none. Its <see cref="Registry.key"/> is not set and the cache is not touched.</summary>
    public async Task<Registry?> GetRegistryDocumentForPlyerByKey(string key, bool retryFromT2IfNotFound = false)
    {
        var snapshot = await Users().Document(key).GetSnapshotAsync();
        return snapshot.Exists ? new Registry(snapshot.ToDictionary(), true, Host.Log) : null;
    }

    /// <summary>The cached record stored under exactly <paramref name="name"/>, or none.</summary>
    public Registry? GetRegistryForPlayerByNameNoWait(string name) =>
        globalRegList is not null && name is not null && globalRegList.TryGetValue(name, out var record) ? record : null;

    /// <summary>The first cached record whose key is <paramref name="key"/>, or none.</summary>
    public Registry? GetRegistryForPlayerByKeyNoWait(string key) =>
        globalRegList?.Values.FirstOrDefault(r => r.key == key);

    /// <summary>Merge-writes <paramref name="childUpdates"/> into "Users"/<paramref name="key"/> (created when absent) and answers its reference.</summary>
    public async Task<DocumentReference> SetNewRegistryDocumentForPlayerWithKey(IReadOnlyDictionary<string, object?> childUpdates, string key)
    {
        var reference = Users().Document(key);
        await reference.MergeAsync(childUpdates);
        return reference;
    }

    /// <summary>Adds <paramref name="childUpdates"/> as a new "Users" document with a generated id and answers its reference.</summary>
    public Task<DocumentReference> SetNewRegistryDocumentForPlayer(IReadOnlyDictionary<string, object?> childUpdates) =>
        Users().AddAsync(childUpdates);

    private async Task InitialLoadAsync(string key)
    {
        try
        {
            await fetchRegistry(key, true);
        }
        catch (Exception e)
        {
            Host.Log.Warning($"Registry: the record of the stored player {key} could not be read ({e.Message}); continuing without an account");
            registryLoaded?.Invoke(registery, true);
        }
    }

    private async Task<Registry?> FirstMatchAsync(string field, string value)
    {
        var found = await Users().WhereEqualTo(field, value).GetSnapshotAsync();
        if (found.Count == 0)
            return null;
        var first = found.Documents[0];
        return new Registry(first.ToDictionary(), true, Host.Log) { key = first.Id };
    }

    private void Cache(string name, Registry record)
    {
        globalRegList ??= new Dictionary<string, Registry>(StringComparer.Ordinal);
        globalRegList[name] = record;
    }

    private CollectionReference Users() =>
        GetComponentInParent<CirrusMgr>()?.registryDocCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.");

    private string StoredKey()
    {
        try
        {
            return Prefs?.GetString(CirrusMgr.PREFKEY_PLAYERID, "") ?? "";
        }
        catch (Exception e)
        {
            Host.Log.Error("Registry: the stored player key could not be read: " + e.Message);
            return "";
        }
    }
}
