using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// Players' pictures by registry key, from three levels in turn: the pictures loaded in this run, a cache file per
/// player checked against the player's upload stamp "luTS", and the player's file in the cloud storage. The own
/// picture has its own path: a texture in memory and the file "profile_img.jpg", which follow the account on this
/// device (a new account, a sign-in to another key, logout and deletion clear both).
/// </summary>
public sealed class ProfileImgMgr : Component
{
    /// <summary>The own picture's file in the app's private folder.</summary>
    public const string PROFILE_IMG_NAME = CameraCapture.PROFILE_IMG_NAME;

    /// <summary>The largest picture downloaded, in bytes.</summary>
    public const int maxAllowedSize = 1048576;

    /// <summary>The prefix of the local setting that holds the stamp a cache file was written under.</summary>
    public const string IMG_PLAYERPREF_PREFIX = "IMG2_";

    /// <summary>The prefix of another player's cache file ("PIC_" + key + ".jpg").</summary>
    public const string CacheFilePrefix = "PIC_";

    /// <summary>The storage folder of the players' pictures.</summary>
    public const string ProfilesFolder = "profiles";

    /// <summary>A loaded picture: the key asked for, the picture and the zoom to show it at.</summary>
    public delegate void ProfileLoaded(string key, Texture texture, float zoom);

    /// <summary>The manager, once created.</summary>
    public static ProfileImgMgr? inst { get; private set; }

    /// <summary>The picture given when pictures are off or a download fails.</summary>
    public Texture? defaultTexture;

    /// <summary>The pictures loaded in this run, by key; never emptied.</summary>
    public Dictionary<string, Texture> profileList = new(StringComparer.Ordinal);

    /// <summary>Keys whose cloud download failed; emptied every <see cref="failedSeachListClear"/> seconds.</summary>
    public List<string> failedSearchList = new();

    /// <summary>The local player's own picture; none until taken or read.</summary>
    public Texture? ownTexture;

    /// <summary>Seconds between emptyings of <see cref="failedSearchList"/>.</summary>
    public float failedSeachListClear = 500;

    /// <summary>Seconds since <see cref="failedSearchList"/> was last emptied.</summary>
    public float timmer;

    /// <summary>The registry manager, found among the ancestors at start.</summary>
    public RegistryMgr? regMgr;

    private CirrusMgr? cirrus;

    /// <summary>The file name of the cache file of <paramref name="key"/>.</summary>
    public static string CacheFileName(string key) => CacheFilePrefix + key + ".jpg";

    /// <summary>The stamp's fixed text form, as it is stored beside a cache file and compared with the record's.</summary>
    public static string StampText(CloudTimestamp stamp) =>
        stamp.Seconds.ToString(CultureInfo.InvariantCulture) + "." + stamp.Nanoseconds.ToString("D9", CultureInfo.InvariantCulture);

    /// <summary>The stand-in picture of a player without one: a light figure on grey, 128 x 128.</summary>
    public static Texture DefaultPicture()
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Rows from the bottom up: the head's centre at (64, 82), the shoulders' centre at (64, 0).
                float dx = x - 63.5f, head = y - 82f;
                var figure = dx * dx + head * head < 24 * 24 || (dx * dx / (46f * 46f) + (y * y) / (52f * 52f) < 1 && y < 52);
                var shade = figure ? (byte)205 : (byte)120;
                pixels.AsSpan((y * size + x) * 4, 4).Fill(shade);
                pixels[(y * size + x) * 4 + 3] = 255;
            }
        return Texture.FromPixels("player:default", size, size, pixels);
    }

    /// <summary>Whether <paramref name="key"/> can name a player's files: a document id; anything else counts as no key.</summary>
    public static bool IsUsableKey(string? key) => !string.IsNullOrEmpty(key) && CloudPaths.IsDocumentId(key);

    /// <inheritdoc />
    protected override void Awake() => inst = this;

    /// <inheritdoc />
    protected override void Start()
    {
        profileList = new Dictionary<string, Texture>(StringComparer.Ordinal);
        failedSearchList = new List<string>();
        CameraCapture.cameraPictureCaptured += CameraCaptureCaptured;
        FBMgr.storeProfileImg += FBImageCaptured;
        ownTexture = null;
        cirrus = GetComponentInParent<CirrusMgr>();
        regMgr = GetComponentInParent<RegistryMgr>();
        CleanOldProfilePics();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        CameraCapture.cameraPictureCaptured -= CameraCaptureCaptured;
        FBMgr.storeProfileImg -= FBImageCaptured;
        if (inst == this)
            inst = null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        timmer += (float)(Host.FrameTime / 1000);
        if (timmer > failedSeachListClear)
        {
            failedSearchList.Clear();
            timmer = 0;
        }
    }

    /// <summary>A picture was taken with the camera: it is the own picture now.</summary>
    public void CameraCaptureCaptured(Texture texture, byte[] jpg) => ownTexture = texture;

    /// <summary>The external network's picture arrived for <paramref name="id"/>: it is the own picture now.</summary>
    public void FBImageCaptured(Texture texture, string id, byte[] jpg) => ownTexture = texture;

    /// <summary>The device's account changed (a new account, a sign-in to another key, logout, removal or deletion):
    /// the own picture and its file are the last account's and go.</summary>
    public void forgetOwnPicture()
    {
        ownTexture = null;
        try
        {
            this.Files()?.Delete(PROFILE_IMG_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning("pictures: the own picture was not deleted: " + e.Message);
        }
    }

    /// <summary>
    /// Loads the picture of <paramref name="playerID"/>, shows it on <paramref name="toImage"/> (when given) and calls
    /// back. The task completes once memory or the cache file answered, or once the cloud download was asked for; the
    /// cloud's answer comes later through the callback. The own key answers the own picture unless
    /// <paramref name="forceLoadMyProfile"/>.
    /// </summary>
    public async Task loadProfileAndCallback(string? playerID, ProfileLoaded? callback, Image? toImage, bool forceLoadMyProfile)
    {
        if (!IsUsableKey(playerID))
            return;
        var key = playerID!;
        if (!ConfigMgr.instance.enableProfilePics)
        {
            if (defaultTexture is { } off)
                callback?.Invoke(key, off, 1);
            return;
        }
        var record = regMgr is null ? null : await regMgr.GetRegistryDocumentForPlyerByKey(key, true);
        var zoom = record is { zoom: not 0 } ? record.zoom : 1f;
        var files = this.Files();
        var settings = this.Settings();

        if (key == settings?.GetString(CirrusMgr.PREFKEY_PLAYERID) && !forceLoadMyProfile)
        {
            if (ownTexture is { } own)
            {
                Show(own, toImage, zoom);
                callback?.Invoke(key, own, zoom);
                return;
            }
            try
            {
                if (files?.ReadAllBytes(PROFILE_IMG_NAME) is { } bytes && Decode("own:" + key, bytes) is { } read)
                {
                    Show(read, toImage, zoom);
                    callback?.Invoke(key, read, zoom);
                    ownTexture = read;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Host.Log.Warning("pictures: the own picture was not read: " + e.Message);
            }
            return;
        }

        if (profileList.TryGetValue(key, out var cached))
        {
            Show(cached, toImage, zoom);
            callback?.Invoke(key, cached, zoom);
            return;
        }
        var fileName = CacheFileName(key);
        if (files is not null && files.Exists(fileName))
        {
            var stamp = settings?.GetString(IMG_PLAYERPREF_PREFIX + key) ?? "";
            if (record is not null && stamp != StampText(record.luTS))
            {
                files.Delete(fileName);
                settings?.DeleteKey(IMG_PLAYERPREF_PREFIX + key);
            }
            else if (record is not null && ReadCache(files, fileName, key) is { } fromFile)
            {
                Show(fromFile, toImage, zoom);
                callback?.Invoke(key, fromFile, zoom);
                profileList[key] = fromFile;
                return;
            }
        }
        if (cirrus?.getProfileStorageRef() is not { } folder)
        {
            Failed(key, callback, zoom);
            return;
        }
        Host.Observe(DownloadAsync(folder.Child(key + ".jpg"), key, record, callback, toImage, zoom));
    }

    /// <summary>Deletes cache files older than <see cref="ConfigMgr.profilePicCashDays"/> whole days (by the UTC dates
    /// of their last write and of today) with their stamp settings.</summary>
    public void CleanOldProfilePics()
    {
        if (this.Files() is not { } files)
            return;
        var today = Host.Clock.LocalNow.ToUniversalTime().Date;
        var maxDays = ConfigMgr.instance.profilePicCashDays;
        string[] paths;
        try
        {
            paths = Directory.GetFiles(files.Path, "PIC*.*", SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning("pictures: the cache was not cleaned: " + e.Message);
            return;
        }
        foreach (var path in paths)
        {
            try
            {
                if (!File.Exists(path))
                    continue;
                var age = (today - File.GetLastWriteTimeUtc(path).Date).Days;
                if (age <= maxDays)
                    continue;
                var name = Path.GetFileName(path);
                var parts = name.Split(CacheFilePrefix);
                if (parts.Length > 1 && parts[1].Split('.')[0] is var key && IsUsableKey(key))
                    this.Settings()?.DeleteKey(IMG_PLAYERPREF_PREFIX + key);
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Host.Log.Warning("pictures: a cache file was not cleaned: " + e.Message);
            }
        }
    }

    private async Task DownloadAsync(StorageReference file, string key, Registry? record, ProfileLoaded? callback, Image? toImage, float zoom)
    {
        byte[] bytes;
        try
        {
            bytes = await file.GetBytesAsync(maxAllowedSize);
        }
        catch (Exception)
        {
            Failed(key, callback, zoom);
            return;
        }
        if (bytes.Length == 0)
            return;
        if (Decode("player:" + key, bytes) is not { } texture)
        {
            Failed(key, callback, zoom);
            return;
        }
        Show(texture, toImage, zoom);
        callback?.Invoke(key, texture, zoom);
        profileList[key] = texture;
        try
        {
            this.Files()?.WriteAllBytes(CacheFileName(key), bytes);
            if (record is not null)
                this.Settings()?.SetString(IMG_PLAYERPREF_PREFIX + key, StampText(record.luTS));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning("pictures: a picture was not cached: " + e.Message);
        }
    }

    private void Failed(string key, ProfileLoaded? callback, float zoom)
    {
        if (defaultTexture is { } fallback)
            callback?.Invoke(key, fallback, zoom);
        if (!failedSearchList.Contains(key))
            failedSearchList.Add(key);
    }

    private Texture? ReadCache(Platform.Storage.AppFileFolder files, string fileName, string key)
    {
        try
        {
            return files.ReadAllBytes(fileName) is { } bytes ? Decode("player:" + key, bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning("pictures: a cached picture was not read: " + e.Message);
            return null;
        }
    }

    // A picture kept as its encoded bytes (the renderer decodes it when drawn), once it is known to decode.
    private static Texture? Decode(string id, byte[] bytes) =>
        TextureCodec.TryDecode(id, bytes) is { } decoded ? new Texture(id, decoded.Width, decoded.Height, bytes) : null;

    private static void Show(Texture texture, Image? toImage, float zoom) => Utilities.inst?.setPlayerImageFromTexture(texture, toImage, zoom);
}
