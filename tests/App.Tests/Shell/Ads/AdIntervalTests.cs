/*
 * Checks the minimum time between ads, which PaVoMgr works out from a stored time and the
 * configured minutes. Each test builds its own AdScene, sets or omits the stored time, and moves
 * the virtual clock with RunFor. Loading the configuration matters as well as the time, because
 * the first network decides at that moment whether to prepare an ad.
 */
using Cardroom.App.Shell.Ads;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Tests.Shell.Ads;

public sealed class AdIntervalTests
{
    /// <summary>
    /// The limit is inclusive: 10 minutes of 10 is due, 9.99 is not. A stored time in the future is
    /// never due, even with an interval of 0.
    /// </summary>
    [Theory]
    [InlineData(9.99, 10, false)]
    [InlineData(10, 10, true)]
    [InlineData(600, 10, true)]
    [InlineData(0, 0, true)]
    [InlineData(-5, 10, false)] // the device clock was set back before the stored time
    [InlineData(-5, 0, false)]
    public void An_ad_is_due_once_the_configured_minutes_have_passed_since_the_stored_time(double minutesAgo, double between, bool due)
    {
        using var ads = new AdScene();
        ads.Config.adMinBetweenAds = between;
        ads.LastAdMinutesAgo(minutesAgo);

        Assert.Equal(due, PaVoMgr.ShouldShowAd());
    }

    [Fact]
    public void A_fresh_install_starts_the_interval_at_the_first_question_and_is_due_ten_minutes_later()
    {
        using var ads = new AdScene();
        ads.Config.adProvider = "pavo";

        // With no stored time, the first question stores the current time and is capped.
        ads.Navigator.showAd();

        Assert.Equal(["AD_showCapped"], ads.Events);
        Assert.Contains(ads.Log, e => e.Message == "Ads counter reset.");
        Assert.Equal(ads.Ui.Clock.LocalNow, DateTime.Parse(ads.StoredTime!, null, System.Globalization.DateTimeStyles.RoundtripKind));

        // 570,000 ms and then 30,000 ms make up the ten minutes exactly.
        ads.Ui.RunFor(9.5 * 60_000);
        Assert.False(PaVoMgr.ShouldShowAd());
        ads.Ui.RunFor(0.5 * 60_000);
        ads.Sent.Clear();
        ads.Navigator.showAd();
        // The interval now lets the request through, but LoadConfig was never called, so the
        // network has no ad to show.
        Assert.Equal(["AD_showPaVo", "AD_showPaVo_NotReady"], ads.Events);
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    [InlineData("2026-13-45T99:00:00")]
    public void An_unreadable_stored_time_counts_as_no_ad_shown_yet_and_keeps_both_networks_configuring(string stored)
    {
        using var ads = new AdScene();
        ads.Settings.SetString(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY, stored);
        // This unit id reaches the second network only if configuring goes on after the time
        // failed to parse.
        ads.Config.adLumoAndroidUnit = "unit-7";

        ads.LoadConfig();

        Assert.Contains(ads.Log, e => e.Type == LogType.Warning && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal("unit-7", ads.Lumo._adUnitId);
        Assert.Contains(ads.Log, e => e.Message == "Lumo Ads Initialized.");
        Assert.NotEqual(stored, ads.StoredTime);

        // The new interval runs as after a fresh install.
        ads.Ui.RunFor(10 * 60_000);
        Assert.True(PaVoMgr.ShouldShowAd());
    }

    [Fact]
    public void At_most_one_ad_shows_per_interval_and_the_first_network_serves_one_per_run()
    {
        using var ads = new AdScene();
        ads.Due("pavo");
        // Leaves time for the house network's 200 ms load.
        ads.Ui.RunFor(1_000);
        Assert.True(ads.PaVo.isAdReady());

        ads.Navigator.showAd();
        ads.Ui.Frame(2);
        Assert.True(ads.InterstitialShows);
        Assert.Contains("AD_showPaVo_Handler_Impression", ads.Events);
        ads.CloseInterstitial();
        Assert.False(ads.InterstitialShows);

        ads.Sent.Clear();
        ads.Navigator.showAd();
        // Closing took only about three seconds, so the interval that began with the show still
        // blocks.
        Assert.Equal(["AD_showCapped"], ads.Events);

        ads.Ui.RunFor(10 * 60_000);
        ads.Sent.Clear();
        ads.Navigator.showAd();
        Assert.Equal(["AD_showPaVo", "AD_showPaVo_NotReady"], ads.Events);
        Assert.False(ads.PaVo.ShowAd());
    }

    [Fact]
    public void Configuration_arriving_inside_the_interval_leaves_the_first_network_without_an_ad_for_the_run()
    {
        using var ads = new AdScene();
        ads.LastAdMinutesAgo(2);

        ads.LoadConfig();
        // By now 22 minutes have passed since the last ad, yet nothing is loaded: the interval is
        // judged when the configuration arrives, not again later.
        ads.Ui.RunFor(20 * 60_000);

        Assert.False(ads.PaVo.isAdReady());
        Assert.DoesNotContain(ads.Log, e => e.Message == "Ads PaVo Initialized.");
        Assert.DoesNotContain(ads.Events, e => e.StartsWith("AD_showPaVo_Load", StringComparison.Ordinal));
    }
}
