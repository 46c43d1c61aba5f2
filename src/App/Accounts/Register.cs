using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Accounts;

/// <summary>
/// The registration panel: a name and a 6-digit PIN make a name-and-PIN account. The screen runs the name and PIN
/// rules, the cloud makes the account (deciding the name rules and uniqueness again, in one transaction), and only
/// then does the device store the key, the PIN mask and the token and open the profile screen. One registration
/// runs at a time.
/// </summary>
public sealed class Register : Component
{
    /// <summary>The names of the registration panel's controls.</summary>
    public static class Names
    {
        public const string Name = "Name";
        public const string Pin = "PIN";
        public const string SaveButton = "registerButton";
        public const string BackButton = "backButton";
    }

    private Utilities? Ui => Utilities.inst;

    /// <summary>Whether a registration is running; presses of the confirm button are ignored meanwhile.</summary>
    public bool IsRegistering { get; private set; }

    /// <inheritdoc />
    protected override void Start() => Navigator.screenChangedTo += screenChangedTo;

    /// <inheritdoc />
    protected override void OnDestroy() => Navigator.screenChangedTo -= screenChangedTo;

    /// <summary>The confirm button: runs the rules in order and starts the registration when all pass.</summary>
    public void save()
    {
        if (IsRegistering)
            return;
        var name = Ui?.getInputCompText(GameObject, Names.Name) ?? "";
        var pin = Ui?.getInputCompText(GameObject, Names.Pin) ?? "";
        if (FirstRefusal(name, pin) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        Host.Observe(createRegistry(name, pin));
    }

    /// <summary>The first rule <paramref name="name"/> and <paramref name="pin"/> break, as its toast, or null.</summary>
    public static string? FirstRefusal(string name, string pin)
    {
        return AccountTexts.Required(name, pin)
            ?? AccountTexts.NameRefusal(name, AccountTexts.NameNotAllowedTryAnother)
            ?? Utilities.IsPinEasyToGuess(pin);
    }

    /// <summary>
    /// Makes the account: the name must be free, then the cloud registers it under a new key with the PIN's digest,
    /// "SHCD" and zoom 1. Only a made account is remembered (key, PIN mask, token) and installed as the own record;
    /// any failure shows "Unable to Register, Try again later" and stores nothing.
    /// </summary>
    public async Task createRegistry(string name, string pin)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pin);
        IsRegistering = true;
        try
        {
            await RegisterAsync(name, pin);
        }
        finally
        {
            IsRegistering = false;
        }
    }

    /// <summary>The back button: home.</summary>
    public void goBack() => GetComponentInParent<Navigator>()?.gotoHome();

    /// <summary>When this panel becomes current, its name field is emptied (the PIN field is left).</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (panel.Name == GameObject.Name)
            Ui?.setInputCompText(GameObject, Names.Name, "");
    }

    private async Task RegisterAsync(string name, string pin)
    {
        var registry = GetComponentInParent<RegistryMgr>();
        var cirrus = GetComponentInParent<CirrusMgr>();
        var settings = this.Settings();
        if (registry is null || cirrus?.auth is not { } auth || settings is null)
        {
            Host.Log.Warning("Register: the cloud is not connected");
            Toast(AccountTexts.RegisterFailed);
            return;
        }
        CloudAccount account;
        var digest = SignIn.md5(pin);
        try
        {
            if (await registry.GetRegistryDocumentForPlyerByName(name) is not null)
            {
                Toast(AccountTexts.NameTaken);
                return;
            }
            account = await auth.RegisterAsync(new CloudRegistration(name, digest, "SHCD", 1.0, registry.getNewKey()));
        }
        catch (CloudAuthException e) when (AccountTexts.NameRefusal(e.Reason, AccountTexts.NameTaken) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        catch (Exception e)
        {
            Host.Log.Error("Register: the account was not made: " + e.Message);
            Toast(AccountTexts.RegisterFailed);
            return;
        }
        LocalAccount.Remember(settings, account.Key, account.Token, pin);
        ProfileImgMgr.inst?.forgetOwnPicture();
        var record = new Registry(name, digest, "SHCD", account.Key, 1);
        if (GetComponentInParent<Navigator>() is { } navigator)
            navigator.myRegistry = record;
        registry.setRegistry(record);
        Host.Log.Log("Registration completed: " + account.Key);
        GetComponentInParent<Navigator>()?.gotoProfile(false);
    }

    private void Toast(string text) => Ui?.showPopupsMsg(text, Utilities.ToastMs);
}
