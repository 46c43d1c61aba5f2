namespace Cardroom.App.Accounts;

/// <summary>A variant of the report panel with the blocking buttons made interactable by the configuration; no part of
/// the app opens it.</summary>
public sealed class BanUser : ReportUser
{
    /// <summary>Sets the blocking buttons' interactable states and a caption, then opens the panel as an ordinary player's.</summary>
    public void showPanel(string forUser, string userID)
    {
        var config = Config.ConfigMgr.instance;
        Ui?.setButtonteractable(GameObject, Names.Ban, config.adminEnableLoginBlock);
        Ui?.setButtonteractable(GameObject, Names.Mute, config.adminEnableChatBlock);
        Ui?.setTextForChildUnderCmp(GameObject, Names.MuteText, "Ban " + Shortest(config.adminBlockDuration) + " days");
        showPanel(forUser, userID, 0);
    }

    /// <summary>Does nothing.</summary>
    public void banChat()
    {
    }
}
