using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// The adapter to the second external sign-in, beside the login menu. This desktop has no such credential service,
/// so the support query answers false: no manager is made, and the login menu's button is hidden and disabled. The
/// login event is declared for the login screen all the same; it is never raised here.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>The local setting that holds the signed-in player's id at the second service.</summary>
    public const string AppleUserIdKey = LocalAccount.AppleUserIdSetting;

    private static MainMenu? inst;

    /// <summary>A login at the second service announces its user id.</summary>
    public delegate void AppleLoginComplete(string appleID);

    /// <summary>Raised with the user id after a successful login at the second service (never on this desktop).</summary>
#pragma warning disable CS0067 // The login screen subscribes; only a platform with the service raises it.
    public static event AppleLoginComplete? appleLoginCompleted;
#pragma warning restore CS0067

    /// <summary>The login menu's button of the second sign-in.</summary>
    public GameObject? LoginMenu;

    /// <summary>Whether the second sign-in works on this platform: not on this desktop.</summary>
    public static bool IsSupported => false;

    /// <summary>Whether a manager of the second service exists (only where it is supported).</summary>
    public bool HasManager { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => inst = this;

    /// <inheritdoc />
    protected override void Start()
    {
        HasManager = IsSupported;
        InitializeLoginMenu();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }

    /// <summary>Shows the button where the service is supported; hides and disables it elsewhere.</summary>
    public void InitializeLoginMenu()
    {
        if (HasManager)
            SetupLoginMenuForSignInWithApple();
        else
            SetupLoginMenuForUnsupportedPlatform();
    }

    /// <summary>The button visible and enabled.</summary>
    public void SetupLoginMenuForSignInWithApple() => SetButton(true);

    /// <summary>The button hidden and disabled.</summary>
    public void SetupLoginMenuForUnsupportedPlatform() => SetButton(false);

    /// <summary>The button's handler: without a manager there is nothing to sign in with.</summary>
    public void SignInWithAppleButtonPressed()
    {
        if (!HasManager)
            Host.Log.Log("SignInWithApple: not available on this platform");
    }

    /// <summary>
    /// The account deletion's revocation at the second service. The request needs the app's secret at that service,
    /// which a program on a player's machine must not hold, so nothing is sent; the deletion goes on regardless.
    /// </summary>
    public static void DeleteAppleAccount() =>
        inst?.Host.Log.Log("DeleteAppleAccount: nothing sent; the revocation needs a secret no client holds");

    private void SetButton(bool on)
    {
        if (LoginMenu is null)
            return;
        LoginMenu.SetActive(on);
        if (LoginMenu.GetComponent<Button>() is { } button)
            button.Interactable = on;
    }
}
