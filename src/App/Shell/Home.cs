using System.Net;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Voice;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell;

/// <summary>
/// The home screen: the app version, the online, profile and feedback buttons (usable while the cloud is up),
/// the admin's log-viewer button, the feedback mail, the help, terms and privacy pages, sharing, and the game
/// launchers.
/// </summary>
public sealed class Home : Component
{
    /// <summary>The names of the home screen's controls.</summary>
    public static class Names
    {
        public const string VersionText = "versionTxt";
        public const string OnlineButton = "Button_Lobby_Multi (1)";
        public const string ProfileButton = "profileButton";
        public const string FeedbackButton = "feedbackButton";
        public const string FeedbackPanel = "FeedbackPanel";
        public const string FeedbackInput = "InputField_feedback";
        public const string LogButton = "logButton";
        public const string Tos = "TOS";

        /// <summary>The bottom row of buttons, left to right.</summary>
        public static readonly IReadOnlyList<string> BottomBar =
            [OnlineButton, ProfileButton, "rankingButton", FeedbackButton, "helpButton", "shareButton", LogButton];
    }

    /// <summary>The step between the middles of two buttons of the bottom row, and its height, in canvas units.</summary>
    public const float BarStep = 226, BarY = 44;

    /// <summary>The toast of a feedback that was not sent because the device has no account.</summary>
    public const string FeedbackNeedsAccount = "Your feedback was not sent: sign in or register to send feedback.";

    private Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        Host.Services.FrameRate.TargetFrameRate = 60;
        RegistryMgr.registryLoaded += registryLoaded;
        CirrusMgr.cirrusNotReady += cirrusNotReady;
        CirrusMgr.cirrusReady += cirrusReady;
        Ui?.setTextForChildUnderCmp(GameObject, Names.VersionText, "V." + AppVersion.Text);
        Ui?.showObj(GameObject, Names.FeedbackPanel, false);
        Ui?.showObj(GameObject, Names.LogButton, false);
        Ui?.showObj(GameObject, Names.Tos, false);
        // Sharing goes through the deployment's provider; without one there is no share page to open.
        Ui?.showObj(GameObject, "shareButton", GetComponentInParent<FBMgr>()?.CanShare == true);
        LayOutBar();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        RegistryMgr.registryLoaded -= registryLoaded;
        CirrusMgr.cirrusNotReady -= cirrusNotReady;
        CirrusMgr.cirrusReady -= cirrusReady;
    }

    /// <summary>The cloud is up: online play, profile and feedback become usable.</summary>
    public void cirrusReady() => SetCloudButtons(true);

    /// <summary>The cloud did not connect: online play, profile and feedback are not usable.</summary>
    public void cirrusNotReady() => SetCloudButtons(false);

    /// <summary>On every load, shows the log-viewer button to an admin of level 3.</summary>
    public void registryLoaded(Registry? reg, bool isInitialLoad)
    {
        if (reg is { isAdmin: 3 })
            Ui?.showObj(GameObject, Names.LogButton, true);
        LayOutBar();
    }

    /// <summary>Centres the shown buttons of the bottom row (the log button shows for an admin only).</summary>
    public void LayOutBar()
    {
        var shown = Names.BottomBar.Select(name => Utilities.findChild(GameObject, name)).Where(b => b is { ActiveSelf: true, Rect: not null }).ToList();
        for (var i = 0; i < shown.Count; i++)
            shown[i]!.Rect!.AnchoredPosition = new System.Numerics.Vector2((i - (shown.Count - 1) / 2f) * BarStep, BarY);
    }

    /// <summary>Opens the feedback form.</summary>
    public void giveFeedback() => Ui?.showObj(GameObject, Names.FeedbackPanel, true);

    /// <summary>Empties and closes the feedback form.</summary>
    public void feedbackCencel()
    {
        Ui?.setInputCompText(GameObject, Names.FeedbackInput, "");
        Ui?.showObj(GameObject, Names.FeedbackPanel, false);
    }

    /// <summary>Sends the feedback by mail when the device has an account and the text is not empty, then closes the form.</summary>
    public void sendFeedback()
    {
        var key = this.Settings()?.GetString("dpPlayerID") ?? "";
        var text = Ui?.getInputCompText(GameObject, Names.FeedbackInput) ?? "";
        if (key.Length > 0 && text.Length > 0)
        {
            var name = GetComponentInParent<RegistryMgr>()?.registery?.nm;
            SendEmail(string.IsNullOrEmpty(name) ? key : name, text);
        }
        else if (text.Length > 0)
        {
            // The form closes as ever, but the player learns the text went nowhere.
            Ui?.showPopupsMsg(FeedbackNeedsAccount, Utilities.ToastMs);
        }
        feedbackCencel();
    }

    /// <summary>Opens the mail composer with the feedback addressed to the deployment's feedback mail.</summary>
    public void SendEmail(string exitingID, string feedback)
    {
        var subject = MyEscapeURL("Feedback : " + exitingID);
        var body = MyEscapeURL(feedback);
        if (!Host.Services.Urls.OpenUrl("mailto:" + Deployment.FeedbackMail + "?subject=" + subject + "&body=" + body))
            Ui?.showPopupsMsg("Your feedback was not sent: no mail program could be opened. Write to " + Deployment.FeedbackMail, Utilities.ToastMs);
    }

    /// <summary>Percent-encodes a text for a mail address parameter; blanks become "%20", a typed "+" survives.</summary>
    public static string MyEscapeURL(string? url) => (WebUtility.UrlEncode(url ?? "") ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Opens the help page.</summary>
    public void showHelp()
    {
        this.LogAnalytics("HOME_HELP");
        OpenPage("The help page", Deployment.HelpUrl);
    }

    /// <summary>Shares the app through the external network's manager among the ancestors, when there is one.</summary>
    public void FacebookShare()
    {
        this.LogAnalytics("HOME_FacebookShare");
        GetComponentInParent<FBMgr>()?.shareApp();
    }

    /// <summary>Opens the terms-of-use page.</summary>
    public void OpenTermsOfUse() => OpenPage("The terms of use", Deployment.TermsOfUseUrl);

    /// <summary>Opens the privacy page.</summary>
    public void OpenPrivacyPolicy() => OpenPage("The privacy page", Deployment.PrivacyUrl);

    /// <summary>Online play of the first game from the home screen's own button, logged in to voice under the record's name.</summary>
    public void startMulti()
    {
        LoginToVoice(this);
        GetComponentInParent<Navigator>()?.gotoMulti("Dorvel");
    }

    /// <summary>The voice login of an online start: under the loaded record's name; none without a record.</summary>
    internal static void LoginToVoice(Component from)
    {
        if (from.GetComponentInParent<RegistryMgr>()?.registery is { nm: { Length: > 0 } name })
            ParloMgr.Instance.LoginToParlo(name);
    }

    /// <summary>Starts a single-player game: "dorvel", "vusk" or "gral"; anything else does nothing.</summary>
    public void startSingle(string gameMode)
    {
        var navigator = GetComponentInParent<Navigator>();
        switch (gameMode)
        {
            case "dorvel":
                navigator?.gotoSingleDorvel();
                break;
            case "vusk":
                navigator?.gotoSingleVusk();
                break;
            case "gral":
                navigator?.gotoSingleGral();
                break;
        }
    }

    /// <summary>Opens the launcher for the first game.</summary>
    public void startDorvelLauncher() => Launcher?.setActive(GameLaunchPanel.DORVEL);

    /// <summary>Opens the launcher for the second game.</summary>
    public void startVuskLauncher() => Launcher?.setActive(GameLaunchPanel.VUSK);

    /// <summary>Opens the launcher for the third game.</summary>
    public void startGralLauncher() => Launcher?.setActive(GameLaunchPanel.GRAL);

    private GameLaunchPanel? Launcher => GameObject.GetComponentInChildren<GameLaunchPanel>(includeInactive: true);

    private void SetCloudButtons(bool usable)
    {
        Ui?.setButtonteractable(GameObject, Names.OnlineButton, usable);
        Ui?.setButtonteractable(GameObject, Names.ProfileButton, usable);
        Ui?.setButtonteractable(GameObject, Names.FeedbackButton, usable);
    }

    private DeploymentSettings Deployment => this.Services()?.Deployment ?? DeploymentSettings.Default;

    // A page that the deployment has not set up, or that no browser could open, is named in a toast with its address.
    private void OpenPage(string page, string address)
    {
        if (PlaceholderAddress.Is(address))
            Ui?.showPopupsMsg(page + " is not set up in this installation (" + address + ")", Utilities.ToastMs);
        else if (!Host.Services.Urls.OpenUrl(address))
            Ui?.showPopupsMsg("No browser could open " + page.ToLowerInvariant() + ": " + address, Utilities.ToastMs);
    }

}
