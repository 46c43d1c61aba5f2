using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Accounts;

/// <summary>
/// The login screen: the hub of the ways to an account. It opens the sign-in and the registration panels over
/// itself as sub-panels (without changing the navigator's current panel) and goes back home. The sub-panels close
/// with the screen when the navigator leaves it.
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
        Ui?.showObj(GameObject, Names.LoginPopup, false);
        Ui?.showObj(GameObject, Names.SignupPopup, false);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Navigator.screenLeaving -= screenLeaving;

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
