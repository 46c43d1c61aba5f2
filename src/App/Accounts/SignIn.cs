using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Accounts;

/// <summary>
/// The sign-in panel: a registered name and its PIN take the account onto this device. Every attempt waits 8 seconds
/// behind "loadingScreen" (the back button hidden), then the cloud checks the PIN's digest (and locks a name or an
/// address after repeated failures). A sign-in completes as a whole: the key, the PIN mask, the token and the own
/// record are taken together, or nothing is. One attempt runs at a time.
/// </summary>
public sealed class SignIn : Component
{
    /// <summary>The names of the sign-in panel's controls.</summary>
    public static class Names
    {
        public const string Name = "Name";
        public const string Pin = "PIN";
        public const string LoadingScreen = "loadingScreen";
        public const string SignInButton = "signInButton";
        public const string BackButton = "backButton";
    }

    /// <summary>How long every attempt waits before the cloud is asked.</summary>
    public const double AttemptWaitMs = 8000;

    /// <summary>The panel's back button, hidden while an attempt waits.</summary>
    public GameObject? backButton;

    /// <summary>True from a successful check until the own picture has been stored on the device.</summary>
    public bool waitingToLoadSelfProfile;

    private Utilities? Ui => Utilities.inst;

    /// <summary>Whether an attempt is running; presses of the sign-in button are ignored meanwhile.</summary>
    public bool IsSigningIn { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
        waitingToLoadSelfProfile = false;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        Navigator.screenLeaving -= screenLeaving;
    }

    /// <summary>
    /// The PIN digest: the text's characters as ASCII bytes (others as "?"), MD5, the 16 bytes as upper-case
    /// hexadecimal pairs joined by "-" (47 characters).
    /// </summary>
    public static string md5(string text) => PinDigest.Of(text);

    /// <summary>Empties the name and PIN fields.</summary>
    public void startup()
    {
        Ui?.setInputCompText(GameObject, Names.Name, "");
        Ui?.setInputCompText(GameObject, Names.Pin, "");
    }

    /// <summary>The sign-in button: runs the rules in order and starts an attempt when all pass.</summary>
    public void signin()
    {
        if (IsSigningIn)
            return;
        var name = Ui?.getInputCompText(GameObject, Names.Name) ?? "";
        var pin = Ui?.getInputCompText(GameObject, Names.Pin) ?? "";
        if (FirstRefusal(name, pin) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        Host.Observe(trySignin(name, pin));
    }

    /// <summary>The first rule <paramref name="name"/> and <paramref name="pin"/> break, as its toast, or null.</summary>
    public static string? FirstRefusal(string name, string pin)
    {
        return AccountTexts.Required(name, pin) ?? (pin.Length < 4 ? AccountTexts.PinTooShort : null);
    }

    /// <summary>One attempt: the 8-second wait, then the cloud's check of the name and the PIN's digest; on success
    /// the account is remembered, the own record installed, and the home screen says "Loading successful".</summary>
    public async Task trySignin(string name, string pin)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pin);
        IsSigningIn = true;
        try
        {
            backButton?.SetActive(false);
            Ui?.showObj(GameObject, Names.LoadingScreen, true);
            await Delay(AttemptWaitMs);
            Ui?.showObj(GameObject, Names.LoadingScreen, false);
            backButton?.SetActive(true);
            await SignInAsync(name, pin);
        }
        finally
        {
            IsSigningIn = false;
        }
    }

    /// <summary>The back button: home.</summary>
    public void goBack() => GetComponentInParent<Navigator>()?.gotoHome();

    /// <summary>When this panel becomes current: the overlay's button is not pressable and the fields are emptied.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (panel.Name != GameObject.Name)
            return;
        Ui?.setButtonteractable(GameObject, Names.LoadingScreen, false);
        startup();
    }

    /// <summary>Nothing to do when a panel is left.</summary>
    public void screenLeaving(GameObject panel)
    {
    }

    /// <summary>The picture loader's answer for the own picture after a sign-in.</summary>
    public void profileImageLoadedAtSigin(string key, Cardroom.Platform.Services.Texture? img, float zoomlevel)
    {
        if (!waitingToLoadSelfProfile)
            return;
        // Only a picture of pixels can be written again; one of encoded bytes is written as it came.
        var bytes = img?.Pixels is not null ? Cardroom.Platform.Services.TextureCodec.EncodeJpeg(img, 75) : img?.Encoded;
        if (bytes is not null)
        {
            try
            {
                this.Files()?.WriteAllBytes(ProfileImgMgr.PROFILE_IMG_NAME, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Host.Log.Warning("SignIn: the own picture was not written: " + e.Message);
            }
        }
        waitingToLoadSelfProfile = false;
    }

    private async Task SignInAsync(string name, string pin)
    {
        var registry = GetComponentInParent<RegistryMgr>();
        var settings = this.Settings();
        if (registry is null || GetComponentInParent<CirrusMgr>()?.auth is not { } auth || settings is null)
        {
            Host.Log.Warning("SignIn: the cloud is not connected");
            return;
        }
        Registry? record;
        CloudAccount account;
        try
        {
            account = await auth.SignInWithPinAsync(name, md5(pin));
            record = await registry.GetRegistryDocumentForPlyerByKey(account.Key);
        }
        catch (CloudAuthException e) when (e.Reason is CloudAuthRefusal.NoAccount or CloudAuthRefusal.WrongPin)
        {
            Toast(e.Reason == CloudAuthRefusal.NoAccount ? AccountTexts.NoAccount : AccountTexts.WrongPin);
            return;
        }
        catch (Exception e)
        {
            Host.Log.Error("SignIn: the attempt failed: " + e.Message);
            return;
        }
        if (record is null)
        {
            Host.Log.Error("SignIn: the account has no record");
            return;
        }
        record.key = account.Key;
        var previous = settings.GetString(CirrusMgr.PREFKEY_PLAYERID);
        LocalAccount.Remember(settings, account.Key, account.Token, pin);
        if (ProfileImgMgr.inst is { } pictures)
        {
            if (previous != account.Key)
                pictures.forgetOwnPicture();
            waitingToLoadSelfProfile = true;
            try
            {
                await pictures.loadProfileAndCallback(account.Key, profileImageLoadedAtSigin, null, true);
            }
            catch (Exception e)
            {
                Host.Log.Error("SignIn: the own picture did not load: " + e.Message);
                return;
            }
        }
        registry.setRegistry(record);
        var navigator = GetComponentInParent<Navigator>();
        if (navigator is not null)
        {
            navigator.myRegistry = record;
            navigator.gotoHome();
        }
        Toast(AccountTexts.SignedIn);
    }

    private void Toast(string text) => Ui?.showPopupsMsg(text, Utilities.ToastMs);
}
