using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.SignIn;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// The app's adapter to the external identity provider, on the root object. A login runs in the browser
/// (<see cref="ExternalSignInClient"/>); the cloud then asks the provider who the access token belongs to, and only
/// the id it vouched for is announced with <see cref="FBLoginCompleted"/>. After each login the user's picture is
/// fetched with the token, shown, kept as the own picture and handed to the picture store (held back while the
/// device has no player key), and the id is announced for the player's record. It also shares the app's link.
/// The access token stays in memory and is never logged.
/// </summary>
public sealed class FBMgr : Component
{
    /// <summary>The file of the player's own picture in the app's private folder.</summary>
    public const string PROFILE_IMG_NAME = "profile_img.jpg";

    /// <summary>The JPEG quality the picture is kept at.</summary>
    public const int JpegQuality = 75;

    private const string LogPrefix = "FB ";
    private readonly ExternalSignInDeployment provider;
    private readonly ExternalSignInOptions? options;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private CancellationTokenSource? running;

    /// <summary>A completed external login announces the id the provider vouched for.</summary>
    public delegate void FBLoginComplete(string FBid);

    /// <summary>A picture to store for the player key <paramref name="id"/>; <paramref name="jpg"/> is its JPEG.</summary>
    public delegate void SaveProfileImageToStorage(Texture tex, string id, byte[] jpg);

    /// <summary>The id of the last login, for the stored player's record.</summary>
    public delegate void UpdatePlayerFBId(string FBid);

    /// <summary>Raised on the main thread after a successful login, before the picture is asked for.</summary>
    public static event FBLoginComplete? FBLoginCompleted;

    /// <summary>Raised on the main thread when the login's picture is to be stored for a player key.</summary>
    public static event SaveProfileImageToStorage? storeProfileImg;

    /// <summary>Raised on the main thread after each picture that arrived without error.</summary>
    public static event UpdatePlayerFBId? updatePlayersFacebookId;

    /// <summary>The manager over <paramref name="provider"/> (none set: no login and no sharing).</summary>
    public FBMgr(ExternalSignInDeployment? provider = null)
    {
        this.provider = provider ?? ExternalSignInDeployment.None;
        options = this.provider.SignInOptions();
    }

    /// <summary>The image object that shows the picture; given by the last <see cref="Connect"/>.</summary>
    public GameObject? pImage;

    /// <summary>The user id of the last successful login ("" before one).</summary>
    public string FBid = "";

    /// <summary>The picture held back while no player key is stored; cleared by <see cref="Connect"/> and
    /// <see cref="savePendingProfileImagetToCirRus"/>.</summary>
    public Texture? profileTextureAwaitingStorage;

    /// <summary>Whether this deployment names a provider to sign in with (the connect buttons show only then).</summary>
    public bool CanConnect => options is not null;

    /// <summary>Whether this deployment names a share page (the home screen's share button shows only then).</summary>
    public bool CanShare => provider.CanShare;

    /// <summary>What the cloud answered for the last login: the vouched-for id and the account that holds it, if any.</summary>
    public ExternalIdentity? LastIdentity { get; private set; }

    /// <summary>How long the player has to finish in the browser; a login not finished by then counts as cancelled.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>Starts a login whose picture is shown on <paramref name="profileImage"/>; a login still running is given up.</summary>
    public void Connect(GameObject? profileImage)
    {
        profileTextureAwaitingStorage = null;
        pImage = profileImage;
        if (options is null)
        {
            Host.Log.Warning(LogPrefix + "Connected: no external sign-in is set in this deployment");
            return;
        }
        running?.Cancel();
        var cancel = running = new CancellationTokenSource();
        Host.Observe(LogInAsync(options, cancel));
    }

    /// <summary>Stores the held-back picture for the new account's key <paramref name="userId"/>, if there is one.</summary>
    public void savePendingProfileImagetToCirRus(string userId)
    {
        Host.Log.Log("savePendingProfileImagetToCirRus:  id" + userId);
        if (profileTextureAwaitingStorage is { } texture)
        {
            Host.Log.Log("savePendingProfileImagetToCirRus: storing");
            storeProfileImg?.Invoke(texture, userId, TextureCodec.EncodeJpeg(texture, JpegQuality));
        }
        profileTextureAwaitingStorage = null;
    }

    /// <summary>Opens the provider's share page with the app's link.</summary>
    public void shareApp()
    {
        var shared = CanShare && Host.Services.Urls.OpenUrl(ShareAddress(ConfigMgr.instance.appShareUrl));
        ShareCallback(!shared, shared ? null : CanShare ? "the share page could not be opened" : "no share page is set");
        this.LogAnalytics("facebook_share");
    }

    /// <summary>Has no effect.</summary>
    public void fetchProfilePicture(string id)
    {
    }

    /// <summary>The login's outcome: the cloud checks the token, then the id is announced and the picture asked for.</summary>
    public async Task HandleResult(ExternalSignInResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var error = result.Error ?? "";
        Host.Log.Log(LogPrefix + "Result error: " + error);
        if (result.Status != ExternalSignInStatus.SignedIn || result.Token is not { } token)
        {
            Toast(error);
            return;
        }
        if (this.Cloud()?.Auth is not { } auth)
        {
            Toast("The cloud is not connected");
            return;
        }
        ExternalIdentity identity;
        try
        {
            identity = await auth.VerifyExternalAsync(token.Value);
        }
        catch (Exception e) when (e is CloudAuthException or CloudRefusedException or CloudUnavailableException)
        {
            Host.Log.Warning(LogPrefix + "Result: the cloud did not take the sign-in: " + e.Message);
            Toast(e.Message);
            return;
        }
        Host.Log.Log(identity.ExternalId);
        LastIdentity = identity;
        FBLoginCompleted?.Invoke(identity.ExternalId);
        FBid = identity.ExternalId;
        if (options?.PictureUrl is not { Length: > 0 } picture)
            return;
        pictureReturn(await Host.Services.Images.GetImageAsync(picture, token.Value, ProfileImgMgr.maxAllowedSize));
    }

    /// <summary>The picture's answer: shown, kept as the own picture's file, stored or held back, and the id announced.</summary>
    public void pictureReturn(ImageDownload result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Host.Log.Log(LogPrefix + "GResult error: " + result.Error);
        if (result.Error is not null || result.Texture?.Encoded is not { } bytes)
            return;
        // Only pixels can be shown and kept; bytes that are no picture count as a failed picture.
        if (TextureCodec.TryDecode("external-picture", bytes) is not { } texture)
        {
            Host.Log.Warning(LogPrefix + "GResult: the picture could not be decoded");
            return;
        }
        Utilities.inst?.setPlayerImageFromTexture(texture, pImage?.GetComponent<Image>(), 1);
        var jpg = TextureCodec.EncodeJpeg(texture, JpegQuality);
        try
        {
            this.Files()?.WriteAllBytes(PROFILE_IMG_NAME, jpg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning(LogPrefix + "GResult: the own picture was not written: " + e.Message);
        }
        var key = this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID, "") ?? "";
        if (key.Length == 0)
            profileTextureAwaitingStorage = texture;
        else
            storeProfileImg?.Invoke(texture, key, jpg);
        updatePlayersFacebookId?.Invoke(FBid);
    }

    /// <summary>The share's outcome, logged.</summary>
    public void ShareCallback(bool cancelled, string? error)
    {
        if (cancelled || !string.IsNullOrEmpty(error))
            Host.Log.Log("ShareLink Error: " + error);
        else
            Host.Log.Log("ShareLink success!");
    }

    /// <summary>On destroy: a login still running is given up and the connection to the provider closed.</summary>
    protected override void OnDestroy()
    {
        running?.Cancel();
        http.Dispose();
    }

    private async Task LogInAsync(ExternalSignInOptions signIn, CancellationTokenSource cancel)
    {
        // The time-out runs on the app's clock, so a test's virtual clock decides it as the frame loop does.
        var timer = Host.Scheduler.AddDelayed(cancel.Cancel, LoginTimeout.TotalMilliseconds);
        ExternalSignInResult result;
        try
        {
            result = await new ExternalSignInClient(signIn, Host.Services.Urls, http).SignInAsync(cancel.Token);
        }
        finally
        {
            timer.Cancel();
        }
        // A login given up for a newer one, or with the app, ends without a word.
        var superseded = running != cancel;
        if (!superseded)
            running = null;
        cancel.Dispose();
        if (!superseded && !IsDestroyed)
            await HandleResult(result);
    }

    private string ShareAddress(string link)
    {
        var page = provider.ShareUrl.Trim();
        return page + (page.Contains('?') ? "&" : "?") + "u=" + Uri.EscapeDataString(link ?? "");
    }

    private void Toast(string text) => Utilities.inst?.showPopupsMsg(text, Utilities.ToastMs);
}
