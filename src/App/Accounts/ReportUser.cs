using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// The report panel: made from its template for one player, it collects three reasons (language, cheating, quitting)
/// and free-text details, lets an administrator send with a mute or a ban, raises <see cref="reportTheUser"/> on
/// sending, and destroys itself.
/// </summary>
public class ReportUser : Component
{
    /// <summary>The names of the report panel's controls.</summary>
    public static class Names
    {
        public const string Title = "Text_Title";
        public const string LanguageMark = "langSelect";
        public const string CheatingMark = "cheatSelect";
        public const string QuittingMark = "quitSelect";
        public const string Details = "InputField_details";
        public const string Ok = "Button_Ok";
        public const string Mute = "buttonMute";
        public const string Ban = "buttonBan";
        public const string MuteText = "muteText";
        public const string BanText = "banText";
        public const string LanguageToggle = "langButton";
        public const string CheatingToggle = "cheatButton";
        public const string QuittingToggle = "quitButton";
        public const string Close = "closeButton";
    }

    /// <summary>The resource path of the panel's template.</summary>
    public const string TemplatePath = "Accounts/ReportPanel";

    /// <summary>The longest details text.</summary>
    public const int MaxDetailsLength = 500;

    /// <summary>A report is sent; <paramref name="duration"/> is in whole days.</summary>
    public delegate void ReportTheUser(string playerName, string key, string details, bool cheated, bool quitted, bool language, bool ban, bool mute, int duration);

    /// <summary>Raised on sending; <see cref="CirrusMgr.reportUserAsync"/> writes it.</summary>
    public static event ReportTheUser? reportTheUser;

    /// <summary>Reason "language" ticked.</summary>
    public bool language;

    /// <summary>Reason "cheating" ticked.</summary>
    public bool cheating;

    /// <summary>Reason "quitting" ticked.</summary>
    public bool quitting;

    /// <summary>Display name of the reported player.</summary>
    public string userName = "";

    /// <summary>Key of the reported player.</summary>
    public string userId = "";

    /// <summary>The UI helper.</summary>
    protected static Utilities? Ui => Utilities.inst;

    private static ConfigMgr Config => ConfigMgr.instance;

    /// <inheritdoc />
    protected override void Awake()
    {
        // The panel is made from a template, whose copies keep no listeners: each copy wires its own controls.
        Wire(Names.LanguageToggle, toggleLanguage);
        Wire(Names.CheatingToggle, toggleCheating);
        Wire(Names.QuittingToggle, toggleQuitting);
        Wire(Names.Ok, sendReport);
        Wire(Names.Mute, sendAndMute);
        Wire(Names.Ban, sendAndBan);
        Wire(Names.Close, hidePanel);
    }

    /// <summary>Opens the panel for the player <paramref name="forUser"/> (<paramref name="userID"/>), with the send
    /// buttons that the reporter's administrator level <paramref name="adminMode"/> and the configuration allow.</summary>
    public void showPanel(string forUser, string userID, int adminMode)
    {
        language = cheating = quitting = false;
        ShowMarks();
        userName = forUser ?? "";
        userId = userID ?? "";
        Ui?.SetPlainText(GameObject, Names.Title, "Report " + userName);
        GameObject.SetActive(true);
        Ui?.showObj(GameObject, Names.Ok, adminMode == 0);
        Ui?.showObj(GameObject, Names.Mute, adminMode >= 1 && Config.adminMode && Config.adminEnableChatBlock);
        Ui?.showObj(GameObject, Names.Ban, adminMode >= 2 && Config.adminMode && Config.adminEnableLoginBlock);
        Ui?.setTextForChildUnderCmp(GameObject, Names.MuteText, "Mute Chat for " + Shortest(Config.adminBlockDuration * 3) + " Days");
        Ui?.setTextForChildUnderCmp(GameObject, Names.BanText, "Ban User for " + Shortest(Config.adminBlockDuration) + " Days");
    }

    /// <summary>Flips the reason "language".</summary>
    public void toggleLanguage()
    {
        language = !language;
        ShowMarks();
    }

    /// <summary>Flips the reason "cheating".</summary>
    public void toggleCheating()
    {
        cheating = !cheating;
        ShowMarks();
    }

    /// <summary>Flips the reason "quitting".</summary>
    public void toggleQuitting()
    {
        quitting = !quitting;
        ShowMarks();
    }

    /// <summary>Sends a plain report when there are details or a reason, and closes the panel in any case.</summary>
    public void sendReport()
    {
        var details = Details();
        if (details.Length > 0 || language || cheating || quitting)
            reportTheUser?.Invoke(userName, userId, details, cheating, quitting, language, false, false, 0);
        hidePanel();
    }

    /// <summary>Sends with a ban from online play of the configured days; details are required.</summary>
    public void sendAndBan() => SendWithBlock(ban: true, (int)Math.Truncate(Config.adminBlockDuration));

    /// <summary>Sends with a block of voice and table chat three times the configured days; details are required.</summary>
    public void sendAndMute() => SendWithBlock(ban: false, (int)Math.Truncate(Config.adminBlockDuration) * 3);

    /// <summary>Closes the panel and destroys it.</summary>
    public void hidePanel()
    {
        language = cheating = quitting = false;
        userName = userId = "";
        Ui?.setTextForChildUnderCmp(GameObject, Names.Title, "Report");
        GameObject.SetActive(false);
        GameObject.Scene?.Destroy(GameObject);
    }

    private void SendWithBlock(bool ban, int days)
    {
        var details = Details();
        if (details.Length == 0)
        {
            Ui?.showErrorMsg("Details are required", "");
            return;
        }
        reportTheUser?.Invoke(userName, userId, details, cheating, quitting, language, ban, !ban, days);
        hidePanel();
    }

    private string Details()
    {
        var text = Ui?.getInputCompText(GameObject, Names.Details) ?? "";
        return text.Length > MaxDetailsLength ? text[..MaxDetailsLength] : text;
    }

    private void ShowMarks()
    {
        Ui?.showObj(GameObject, Names.LanguageMark, language);
        Ui?.showObj(GameObject, Names.CheatingMark, cheating);
        Ui?.showObj(GameObject, Names.QuittingMark, quitting);
    }

    private void Wire(string name, Action action)
    {
        if (Utilities.getCanvasComponent<Button>(GameObject, name) is { } button)
            button.Clicked += action;
    }

    /// <summary><paramref name="value"/> in its shortest decimal form: 9 for 9.0, 7.5 for 7.5.</summary>
    protected static string Shortest(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
