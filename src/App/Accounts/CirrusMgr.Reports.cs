using Cardroom.App.Config;
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Accounts;

/// <summary>Reports of players and an administrator's bans and mutes.</summary>
public sealed partial class CirrusMgr
{
    /// <summary>
    /// Handler of <see cref="ReportUser.reportTheUser"/>: writes a "Reports" document for the player <paramref name="key"/>
    /// and, for a ban or a mute, asks the cloud for it, <paramref name="duration"/> days long. Nobody waits; a refusal
    /// or a failure is logged and nothing is shown.
    /// </summary>
    public void reportUserAsync(string playerName, string key, string details, bool cheated, bool quitted, bool language, bool ban, bool mute, int duration)
    {
        try
        {
            var reports = registryRepCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.");
            var sender = Settings?.GetString(PREFKEY_PLAYERID, "") ?? "";
            // One create with the server's time: the cloud takes a report once and never lets it change.
            var report = new Dictionary<string, object?>
            {
                ["Key"] = key,
                ["ReportedID"] = sender,
                ["PlayerName"] = playerName,
                ["Cheat"] = cheated,
                ["Quit"] = quitted,
                ["Lang"] = language,
                ["Details"] = details,
                ["ts"] = FieldValue.ServerTimestamp,
            };
            Host.Observe(LogRefusal(reports.Document().CreateAsync(report)));
            if (ban || mute)
                BanOrMuteUser(playerName, key, details, ban, duration * MinutesInADay, sender);
        }
        catch (Exception e)
        {
            Host.Log.Error("Error reporting user: " + e.Message);
        }
    }

    /// <summary>Asks the cloud to ban (<paramref name="ban"/>: from online play) or mute (voice and table chat) the
    /// player <paramref name="key"/> for <paramref name="duration"/> minutes. The cloud checks the caller's level and
    /// its own switches, and writes the ban itself; <paramref name="playerName"/> and <paramref name="myID"/> are
    /// what it knows already.</summary>
    public void BanOrMuteUser(string playerName, string key, string details, bool ban, int duration, string myID)
    {
        try
        {
            var cloudAuth = auth ?? throw new InvalidOperationException("The cloud connection is not ready.");
            var request = new BanRequest(key, ban ? BanRequest.Login : BanRequest.Voice, duration, details ?? "");
            Host.Observe(LogRefusal(cloudAuth.RequestBanAsync(request)));
        }
        catch (Exception e)
        {
            Host.Log.Error("Error reporting user: " + e.Message);
        }
    }

    private async Task LogRefusal(Task write)
    {
        try
        {
            await write;
        }
        catch (Exception e)
        {
            Host.Log.Error("Error reporting user: " + e.Message);
        }
    }
}
