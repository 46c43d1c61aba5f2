using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Accounts;

/// <summary>
/// The login screen: the hub of the ways to an account. It opens the sign-in and the registration panels over
/// itself as sub-panels (without changing the navigator's current panel) and goes back home. The sub-panels close
/// with the screen when the navigator leaves it. It also turns every completed external login, wherever it was
/// started, into the player's account: the account that holds the id, or a new record for the profile screen to name.
/// </summary>
public sealed class LoginHome : Component
{
    /// <summary>The names of the login panel's controls.</summary>
    public static class Names
    {
        public const string LoginPopup = "LoginPopup";
        public const string SignupPopup = "SignupPopup";
        public const string SignInButton = "signInButton";
        public const string RegisterButton = "registerButton";
        public const string BackButton = "backButton";
        public const string ConnectButton = "connectButton";
        public const string AppleButton = "appleButton";
    }

    /// <summary>The app's navigator, found at start.</summary>
    public Navigator? nav;

    /// <summary>The sign-in panel, which carries <see cref="SignIn"/>.</summary>
    public GameObject? signInPanel;

    /// <summary>The registration panel, which carries <see cref="Register"/>.</summary>
    public GameObject? registerPanel;

    private Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        nav = GameObject.Scene?.Root.GetComponentInChildren<Navigator>(includeInactive: true);
        Navigator.screenLeaving += screenLeaving;
        FBMgr.FBLoginCompleted += fbLoginCompleted;
        MainMenu.appleLoginCompleted += appleLoginCompleted;
        Ui?.showObj(GameObject, Names.LoginPopup, false);
        Ui?.showObj(GameObject, Names.SignupPopup, false);
        // Without a provider in this deployment there is nothing to connect to.
        Ui?.showObj(GameObject, Names.ConnectButton, GetComponentInParent<FBMgr>()?.CanConnect == true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenLeaving -= screenLeaving;
        FBMgr.FBLoginCompleted -= fbLoginCompleted;
        MainMenu.appleLoginCompleted -= appleLoginCompleted;
    }

    /// <summary>The connect button: an external login, its picture shown nowhere on this screen.</summary>
    public void connect() => GetComponentInParent<FBMgr>()?.Connect(null);

    /// <summary>An external login completed: its account becomes the player's, or a new one is started.</summary>
    public void fbLoginCompleted(string FBid)
    {
        this.LogAnalytics("facebook_login");
        Host.Observe(performFBLogin(FBid, LoginIDType.Facebook));
    }

    /// <summary>A login at the second service completed.</summary>
    public void appleLoginCompleted(string appleID)
    {
        Host.Log.Log("appleLoginCompleted");
        this.LogAnalytics("apple_login");
        Host.Observe(performFBLogin(appleID, LoginIDType.Apple));
    }

    /// <summary>
    /// Turns the external id <paramref name="loginID"/> into the player's account: the account that holds it becomes
    /// the device's (for the first service only on a device that holds no player); with none, a device that holds a
    /// player keeps it (the id is linked to it once the picture arrives), and elsewhere a new record with a new key opens
    /// on the profile screen, saved only when the player names it. A failed look-up is logged and changes nothing.
    /// </summary>
    public async Task performFBLogin(string loginID, LoginIDType loginType)
    {
        Host.Log.Log($"performFBLogin: t:{loginType} id:{loginID}");
        if (string.IsNullOrWhiteSpace(loginID) || GetComponentInParent<RegistryMgr>() is not { } registry)
            return;
        Registry? record;
        try
        {
            record = await registry.GetRegistryForPlayerByandType(loginID, loginType);
        }
        catch (Exception e)
        {
            Host.Log.Error("performFBLogin: the look-up failed: " + e.Message);
            return;
        }
        Host.Log.Log("performFBLogin: GetRegistryForPlayerByandType completed");
        var settings = this.Settings();
        var storedKey = settings?.GetString(CirrusMgr.PREFKEY_PLAYERID, "") ?? "";
        if (record is not null)
        {
            Host.Log.Log("performFBLogin: found existing ");
            if (loginType != LoginIDType.Apple && storedKey.Length > 0)
                return;
            if (loginType == LoginIDType.Apple)
                settings?.SetString(LocalAccount.AppleUserIdSetting, record.Apid ?? "");
            Host.Log.Log("performFBLogin: done " + record.key + " ");
            if (settings is not null && GetComponentInParent<FBMgr>()?.LastIdentity?.Account is { } account && account.Key == record.key)
            {
                LocalAccount.Remember(settings, account.Key, account.Token, pin: null);
                this.Cloud()?.Auth.UseToken(account.Token);
            }
            else
                settings?.SetString(CirrusMgr.PREFKEY_PLAYERID, record.key ?? "");
            registry.setRegistry(record);
            if (nav is not null)
                nav.myRegistry = record;
            nav?.gotoHome();
            return;
        }
        // A second account for the same person would give the id two owners; the device's player takes the id instead.
        if (loginType == LoginIDType.Facebook && storedKey.Length > 0)
        {
            Host.Log.Log("performFBLogin: keeping the stored player " + storedKey);
            return;
        }
        string key;
        try
        {
            key = registry.getNewKey();
        }
        catch (InvalidOperationException e)
        {
            Host.Log.Error("performFBLogin: " + e.Message);
            return;
        }
        var created = new Registry(Host.Clock)
        {
            FBid = loginType == LoginIDType.Facebook ? loginID : "",
            Apid = loginType == LoginIDType.Apple ? loginID : "",
            key = key,
            zoom = 1,
        };
        Host.Log.Log("performFBLogin: creating new ");
        registry.setRegistry(created);
        nav?.gotoProfile(true);
    }

    /// <summary>Opens the sign-in panel with empty fields.</summary>
    public void goSignIn()
    {
        this.LogAnalytics("signin_login");
        ShowSubPanel(registerPanel, false);
        signInPanel?.GetComponent<SignIn>()?.startup();
        ShowSubPanel(signInPanel, true);
    }

    /// <summary>Opens the registration panel; its fields keep what was typed.</summary>
    public void goRegister()
    {
        this.LogAnalytics("register_login");
        ShowSubPanel(signInPanel, false);
        ShowSubPanel(registerPanel, true);
    }

    /// <summary>Closes both sub-panels.</summary>
    public void closeSignIn() => CloseSubPanels();

    /// <summary>Closes both sub-panels.</summary>
    public void closeRegister() => CloseSubPanels();

    /// <summary>The back button: closes both sub-panels and goes home.</summary>
    public void goBack()
    {
        CloseSubPanels();
        nav?.gotoHome();
    }

    /// <summary>When the login screen is left (a sign-in went home, a registration to the profile), its sub-panels close with it.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (panel == GameObject)
            CloseSubPanels();
    }

    private void CloseSubPanels()
    {
        ShowSubPanel(signInPanel, false);
        ShowSubPanel(registerPanel, false);
    }

    // The sub-panels are screen panels too (the navigator can show them on their own), so one is shown over the
    // login screen by its own visibility flag; the navigator's current panel stays, and one it shows is left alone.
    private void ShowSubPanel(GameObject? panel, bool show)
    {
        if (panel is null || (nav?.currPanel == panel && !show))
            return;
        if (show)
            panel.SetActive(true);
        panel.GetComponent<Animator>()?.SetBool(Navigator.ShowScreen, show);
    }
}
