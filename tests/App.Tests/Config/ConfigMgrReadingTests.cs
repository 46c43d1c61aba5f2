/*
 * Checks how ConfigMgr fills its fields, first from built-in and deployment defaults and then from
 * served text, without a scene or a fetch. Reading follows a fixed key order and stops at the
 * first number or flag it cannot convert, so earlier fields hold new values and later ones keep
 * their old ones. FullServedSet supplies a complete set of strings; a test changes or removes
 * entries, passes it to Read, and checks both the returned result and the fields. The fetch tests
 * use the same set.
 */
using Cardroom.App.Common;
using Cardroom.App.Config;

namespace Cardroom.App.Tests.Config;

public sealed class ConfigMgrReadingTests
{
    /// <summary>Every key the service is expected to hold, each with a value that differs from its default.</summary>
    internal static Dictionary<string, string> FullServedSet() => new(StringComparer.Ordinal)
    {
        ["playerOnlineThreshhold"] = "51", ["bidAcceptTimer"] = "15", ["enableVoiceChat"] = "false",
        ["enableMultiPlayer"] = "0", ["delayedPlayerAIActionTime"] = "71", ["min_server_version"] = "88",
        ["WelcomMessage"] = "Hello:Have fun", ["welcomeImageURL"] = "https://img.example/w.png",
        ["paktServerIP"] = "10.0.0.5", ["profilePicCashDays"] = "8", ["rejoinOnConnectionLost"] = "no",
        ["roomNoStartMsg"] = "Closed for maintenance", ["exitGameOnTimmerRunout"] = "off",
        ["Pakt2ReconnectionTimeout"] = "31", ["noActionGameEndTrigger"] = "181", ["heartbeatFrequency"] = "4",
        ["enableProfilePics"] = "f", ["goodLatency"] = "401", ["badLatency"] = "1001", ["pingAgingTrigger"] = "7",
        ["highLatency"] = "651", ["cardplayWaitVibrate"] = "11", ["appShareUrl"] = "https://share.example/",
        ["quitRateDisplayMinPercent"] = "26.5", ["parloServer"] = "https://voice.example/", ["parloDomain"] = "voice.example",
        ["parloToken"] = "issuer123456789", ["parloKey"] = "k", ["AdminBlockDuration"] = "4", ["AdminMode"] = "yes",
        ["AdminEnableChatBlock"] = "n", ["AdminEnableLoginBlock"] = "on", ["enableAIBidStats"] = "1",
        ["enableRecordQuitRecord"] = "y", ["maxSpectatorCount"] = "5", ["maxUsersCount"] = "9", ["adProvider"] = "pavo",
        ["adMinBetweenAds"] = "12", ["adLumoRetryAttempts"] = "2", ["adLumoRetryDelay"] = "3", ["paVoRetryAttempts"] = "4",
        ["paVoRetryDelay"] = "5", ["adLumoAndroidUnit"] = "rewarded", ["adLumoiOSUnit"] = "banner", ["requirePINUpdate"] = "true",
        ["showAdLoadDimmer"] = "0", ["pendingVoiceReconnectCount"] = "2", ["enablePrivateRoom"] = "t",
    };

    /// <summary>
    /// Hands the dictionary over as two functions: one gives the text or null when the key is
    /// missing, the other tells whether the key is served. The second is what lets a section be
    /// skipped by presence alone.
    /// </summary>
    private static ConfigReadResult Read(ConfigMgr config, Dictionary<string, string> served) =>
        config.ReadServedValues(k => served.TryGetValue(k, out var v) ? v : null, served.ContainsKey);

    [Fact]
    public void Creation_fills_every_default_and_takes_the_deployment_addresses()
    {
        // Each deployment value is distinct, so a value landing in the wrong field would be
        // noticed.
        var deployment = new DeploymentSettings { GameServerAddress = "game.example", ShareUrl = "https://s.example/", VoiceServer = "vs", VoiceDomain = "vd", VoiceTokenIssuer = "vt", VoiceKey = "vk" };
        var c = new ConfigMgr(deployment);

        Assert.Equal((50d, 14d, 70d, 7d, 30d, 180d, 3d), (c.playerOnlineThreshhold, c.bidAcceptTimer, c.delayedPlayerAIActionTime, c.min_server_version, c.Pakt2ReconnectionTimeout, c.noActionGameEndTrigger, c.heartbeatFrequency));
        Assert.Equal((400d, 1000d, 6d, 650d, 10d, 25d, 3d, 4d, 8d, 10d), (c.goodLatency, c.badLatency, c.pingAgingTrigger, c.highLatency, c.cardplayWaitVibrate, c.quitRateDisplayMinPercent, c.adminBlockDuration, c.maxSpectatorCount, c.maxUsersCount, c.adMinBetweenAds));
        Assert.Equal((1d, 1d, 1d, 1d, 7d, 3d, 7d), (c.adLumoRetryAttempts, c.adLumoRetryDelay, c.paVoRetryAttempts, c.paVoRetryDelay, c.showAdLoadDimmer, c.pendingVoiceReconnectCount, c.profilePicCashDays));
        Assert.Equal((true, true, true, true, true, true), (c.enableVoiceChat, c.enableMultiPlayer, c.rejoinOnConnectionLost, c.exitGameOnTimmerRunout, c.enableProfilePics, c.adminEnableChatBlock));
        Assert.Equal((false, false, false, false, false, false, false), (c.adminMode, c.adminEnableLoginBlock, c.enableAIBidStats, c.enableRecordQuitRecord, c.requirePINUpdate, c.enablePrivateRoom, c.isDebug));
        Assert.Equal(("Welcome", "", "", "dynamic", "video", "video"), (c.welcomeMessage, c.welcomeImageURL, c.roomNoStartMsg, c.adProvider, c.adLumoAndroidUnit, c.adLumoiOSUnit));
        // The names differ on the two sides: GameServerAddress fills paktServerIP, ShareUrl fills
        // appShareUrl, and VoiceTokenIssuer fills parloToken.
        Assert.Equal(("game.example", "https://s.example/", "vs", "vd", "vt", "vk"), (c.paktServerIP, c.appShareUrl, c.parloServer, c.parloDomain, c.parloToken, c.parloKey));
        Assert.False(c.dataUpdated);
    }

    [Fact]
    public void A_full_served_set_replaces_every_value()
    {
        var c = new ConfigMgr();

        var result = Read(c, FullServedSet());

        // The results are compared by value. Leaving out the second argument means that no failed
        // key is reported.
        Assert.Equal(new ConfigReadResult(ConfigFetchOutcome.Loaded), result);
        // showAdLoadDimmer is a number, so its "0" reads as 0d, whereas the same text for
        // enableMultiPlayer is read as a flag.
        Assert.Equal((51d, 88d, 26.5d, 12d, 2d, 5d, 0d), (c.playerOnlineThreshhold, c.min_server_version, c.quitRateDisplayMinPercent, c.adMinBetweenAds, c.adLumoRetryAttempts, c.paVoRetryDelay, c.showAdLoadDimmer));
        Assert.Equal((false, false, true, false, true, true, true), (c.enableVoiceChat, c.rejoinOnConnectionLost, c.adminMode, c.adminEnableChatBlock, c.adminEnableLoginBlock, c.requirePINUpdate, c.enablePrivateRoom));
        // The colon in "Hello:Have fun" comes out as a line break, which lets a one-line served
        // value hold a two-line welcome.
        Assert.Equal(("Hello\nHave fun", "10.0.0.5", "Closed for maintenance", "pavo", "rewarded", "banner"), (c.welcomeMessage, c.paktServerIP, c.roomNoStartMsg, c.adProvider, c.adLumoAndroidUnit, c.adLumoiOSUnit));
    }

    /// <summary>
    /// Empty text, words, a comma in the number and NaN all have to fail. NaN needs a rule of its
    /// own, because double parsing would normally accept it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    public void A_number_that_cannot_be_read_stops_the_reading_at_its_key(string served)
    {
        var c = new ConfigMgr();
        var set = FullServedSet();
        // The key lies in the middle of the reading order, so there are fields on both sides of
        // the failure to check.
        set["noActionGameEndTrigger"] = served;

        var result = Read(c, set);

        Assert.Equal(new ConfigReadResult(ConfigFetchOutcome.ConversionFailed, "noActionGameEndTrigger"), result);
        Assert.Equal(31d, c.Pakt2ReconnectionTimeout);   // read before the failure
        Assert.Equal(180d, c.noActionGameEndTrigger);
        Assert.Equal(3d, c.heartbeatFrequency);          // every later key keeps its value
        // The served provider is "pavo", so "dynamic" shows that the sections further down were
        // not reached either.
        Assert.Equal("dynamic", c.adProvider);
        Assert.False(c.requirePINUpdate);
    }

    [Fact]
    public void A_missing_number_key_stops_the_reading_but_a_missing_text_key_reads_empty()
    {
        var c = new ConfigMgr();
        var set = FullServedSet();
        // Two text keys and one flag are removed. The texts become empty instead of keeping their
        // defaults "Welcome" and "video", and a missing flag does not stop the reading either.
        set.Remove("WelcomMessage");
        set.Remove("adLumoiOSUnit");
        set.Remove("requirePINUpdate");

        Assert.Equal(ConfigFetchOutcome.Loaded, Read(c, set).Outcome);
        Assert.Equal("", c.welcomeMessage);
        Assert.Equal("", c.adLumoiOSUnit);
        Assert.False(c.requirePINUpdate);

        set.Remove("maxUsersCount");
        // The set still lacks the three keys removed above, yet the result names maxUsersCount, so
        // only the missing number counts as a failure. A new ConfigMgr keeps the earlier reading
        // out of it.
        Assert.Equal(new ConfigReadResult(ConfigFetchOutcome.ConversionFailed, "maxUsersCount"), Read(new ConfigMgr(), set));
    }

    /// <summary>
    /// adminMode is false by default, so in the False and N rows it is the Loaded outcome that
    /// proves the word was recognised.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("Yes", true)]
    [InlineData("ON", true)]
    [InlineData("False", false)]
    [InlineData("N", false)]
    public void Flags_are_read_without_regard_to_case(string served, bool expected)
    {
        var c = new ConfigMgr();
        var set = FullServedSet();
        set["AdminMode"] = served;

        Assert.Equal(ConfigFetchOutcome.Loaded, Read(c, set).Outcome);
        Assert.Equal(expected, c.adminMode);
    }

    [Fact]
    public void A_flag_word_outside_both_lists_stops_the_reading()
    {
        var c = new ConfigMgr();
        var set = FullServedSet();
        // Unlike a missing flag, a served word that is neither a yes nor a no ends the reading.
        set["AdminMode"] = "maybe";

        Assert.Equal(new ConfigReadResult(ConfigFetchOutcome.ConversionFailed, "AdminMode"), Read(c, set));
        // AdminBlockDuration comes before AdminMode and has moved from 3 to 4.
        // AdminEnableChatBlock comes after it, so its served "n" is never applied and the default
        // true remains.
        Assert.Equal(4d, c.adminBlockDuration);
        Assert.True(c.adminEnableChatBlock);
    }

    [Fact]
    public void The_retry_section_is_read_only_when_its_first_key_is_served()
    {
        var c = new ConfigMgr();
        var set = FullServedSet();
        // This key acts as the gate for all four retry values. The other three are still served as
        // 3, 4 and 5, yet they must stay at 1 when the gate is missing.
        set.Remove("adLumoRetryAttempts");

        Assert.Equal(ConfigFetchOutcome.Loaded, Read(c, set).Outcome);
        Assert.Equal((1d, 1d, 1d, 1d), (c.adLumoRetryAttempts, c.adLumoRetryDelay, c.paVoRetryAttempts, c.paVoRetryDelay));
        Assert.True(c.requirePINUpdate); // the section after it is still read
    }

    [Fact]
    public void A_welcome_text_without_a_colon_is_stored_unchanged()
    {
        var c = new ConfigMgr();
        var set = FullServedSet();
        // Without a colon there is nothing to turn into a line break, so the text must pass
        // through whole.
        set["WelcomMessage"] = "Good luck at the tables";

        Read(c, set);

        Assert.Equal("Good luck at the tables", c.welcomeMessage);
    }

    [Fact]
    public void The_built_in_defaults_served_back_read_as_the_same_record()
    {
        var deployment = new DeploymentSettings { GameServerAddress = "game.example", VoiceKey = "secret" };
        // ToDictionary throws on a repeated key, so this line also requires the built-in defaults
        // to name each key once.
        var served = ConfigMgr.BuiltInDefaults(deployment).ToDictionary(p => p.Key, p => p.Value);
        var c = new ConfigMgr(deployment);

        // The same number of keys as FullServedSet holds. A new configuration key has to be added
        // to the defaults, to that set and to this count.
        Assert.Equal(48, served.Count);
        // A Loaded outcome means that each default, once written as text, can be converted back by
        // the reader. A number or flag formatted in a way it refuses would stop here.
        Assert.Equal(ConfigFetchOutcome.Loaded, Read(c, served).Outcome);
        // The voice key survives because the defaults serve it as empty text, and an empty served
        // key leaves the deployment's value in place.
        Assert.Equal(("Welcome", "game.example", "secret", "dynamic"), (c.welcomeMessage, c.paktServerIP, c.parloKey, c.adProvider));
        Assert.Equal((50d, 7d, 1d, 7d, true, false), (c.playerOnlineThreshhold, c.min_server_version, c.paVoRetryDelay, c.showAdLoadDimmer, c.adminEnableChatBlock, c.requirePINUpdate));
    }

    [Fact]
    public void The_voice_key_is_never_served_from_the_defaults_and_an_empty_served_key_keeps_the_deployments()
    {
        var deployment = new DeploymentSettings { VoiceKey = "0123456789abcdef0123456789abcdef" };
        var served = ConfigMgr.BuiltInDefaults(deployment).ToDictionary(p => p.Key, p => p.Value);
        var c = new ConfigMgr(deployment);

        Assert.Equal("", served["parloKey"]);
        // Looks for the key inside the value of each entry, so it would also be found under
        // another name or as part of a longer text.
        Assert.DoesNotContain(served.Values, v => v.Contains(deployment.VoiceKey, StringComparison.Ordinal));
        // The same record is read twice. The empty key first leaves the deployment's value alone,
        // and the non-empty one then replaces it, so the exception covers empty text only.
        Read(c, served);
        Assert.Equal(deployment.VoiceKey, c.parloKey);
        served["parloKey"] = "served-key";
        Read(c, served);
        Assert.Equal("served-key", c.parloKey);
    }

    [Fact]
    public void Deployment_values_set_to_null_by_code_are_served_as_empty_text_never_null()
    {
        // The null! only silences the compiler; at run time these properties really are null.
        // BuiltInDefaults has to turn them into empty text itself, since no loader has checked
        // them.
        var deployment = new DeploymentSettings { GameServerAddress = null!, ShareUrl = null!, VoiceServer = null! };

        Assert.DoesNotContain(ConfigMgr.BuiltInDefaults(deployment).Values, v => v is null);
    }
}
