namespace Cardroom.App.Shell;

/// <summary>
/// The remote configuration's keys with their built-in defaults, as text. The embedded backend writes them on
/// first run, because a number key the service does not hold stops the app's reading. The keys whose defaults
/// are deployment settings (game-server address, share page, voice credentials) are added by the caller.
/// </summary>
public static class RemoteConfigDefaults
{
    /// <summary>Every key whose default is a constant of the program.</summary>
    public static IReadOnlyDictionary<string, string> Constants { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["playerOnlineThreshhold"] = "50",
        ["bidAcceptTimer"] = "14",
        ["enableVoiceChat"] = "true",
        ["enableMultiPlayer"] = "true",
        ["delayedPlayerAIActionTime"] = "70",
        ["min_server_version"] = "7",
        ["WelcomMessage"] = "Welcome",
        ["welcomeImageURL"] = "",
        ["profilePicCashDays"] = "7",
        ["rejoinOnConnectionLost"] = "true",
        ["roomNoStartMsg"] = "",
        ["exitGameOnTimmerRunout"] = "true",
        ["Pakt2ReconnectionTimeout"] = "30",
        ["noActionGameEndTrigger"] = "180",
        ["heartbeatFrequency"] = "3",
        ["enableProfilePics"] = "true",
        ["goodLatency"] = "400",
        ["badLatency"] = "1000",
        ["pingAgingTrigger"] = "6",
        ["highLatency"] = "650",
        ["cardplayWaitVibrate"] = "10",
        ["quitRateDisplayMinPercent"] = "25",
        ["AdminBlockDuration"] = "3",
        ["AdminMode"] = "false",
        ["AdminEnableChatBlock"] = "true",
        ["AdminEnableLoginBlock"] = "false",
        ["enableAIBidStats"] = "false",
        ["enableRecordQuitRecord"] = "false",
        ["maxSpectatorCount"] = "4",
        ["maxUsersCount"] = "8",
        ["adProvider"] = "dynamic",
        ["adMinBetweenAds"] = "10",
        ["adLumoRetryAttempts"] = "1",
        ["adLumoRetryDelay"] = "1",
        ["paVoRetryAttempts"] = "1",
        ["paVoRetryDelay"] = "1",
        ["adLumoAndroidUnit"] = "video",
        ["adLumoiOSUnit"] = "video",
        ["requirePINUpdate"] = "false",
        ["showAdLoadDimmer"] = "7",
        ["pendingVoiceReconnectCount"] = "3",
        ["enablePrivateRoom"] = "false",
    };

    /// <summary>The constants together with the deployment's values for "paktServerIP", "appShareUrl" and the voice keys.</summary>
    public static IReadOnlyDictionary<string, string> With(IReadOnlyDictionary<string, string> deploymentValues)
    {
        ArgumentNullException.ThrowIfNull(deploymentValues);
        var all = new Dictionary<string, string>(Constants, StringComparer.Ordinal);
        foreach (var (key, value) in deploymentValues)
            all[key] = value;
        return all;
    }
}
