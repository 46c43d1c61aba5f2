/*
 * Checks which ad networks AdPolicy asks for a given provider setting, in what order, and what
 * happens when they fail. AdScene serves both networks from a local house network, and the tests
 * pass functions that change its fill rate, load delay or show result. The usual path is to make
 * an ad due, load the configuration, call showAd and run the virtual clock. The outcome is then
 * read from the ordered analytics events, the log and the interstitial overlay.
 */
using Cardroom.App.Shell.Ads;
using Cardroom.Platform.Ads;

namespace Cardroom.App.Tests.Shell.Ads;

public sealed class AdPolicyTests
{
    /// <summary>
    /// Ignores its argument; the parameter is there to fit the function type that AdScene expects.
    /// </summary>
    private static AdNetworkSettings NoFill(AdNetworkSettings house) => new() { Kind = AdNetworkKind.None };

    /// <summary>
    /// Maps a provider to its exact event order. The doubled AD_showLumo_LoadFailed is the first
    /// load and its single retry. In "dynamicLumo" the first network is named before those failures
    /// but reports NotReady only after them. Matching is case-sensitive, so "Dynamic" selects no
    /// network.
    /// </summary>
    public static TheoryData<string, string[]> ProvidersWithoutAnyFill => new()
    {
        { "pavo", ["AD_showPaVo", "AD_showPaVo_NotReady"] },
        { "lumo", ["AD_showLumo", "AD_showLumo_LoadFailed", "AD_showLumo_LoadFailed"] },
        { "dynamic", ["AD_showPaVoDynamic", "AD_showLumoDynamic", "AD_showLumo_LoadFailed", "AD_showLumo_LoadFailed"] },
        { "dynamicLumo", ["AD_showLumoDynamic", "AD_showPaVoDynamic", "AD_showLumo_LoadFailed", "AD_showLumo_LoadFailed", "AD_showPaVo_NotReady"] },
        { "Dynamic", ["AD_showNone"] },
        { "", ["AD_showNone"] },
    };

    [Theory]
    [MemberData(nameof(ProvidersWithoutAnyFill))]
    public void The_provider_picks_the_networks_and_each_failed_load_is_retried_once_before_falling_back(string provider, string[] expected)
    {
        using var ads = new AdScene(NoFill, NoFill);
        ads.Due(provider);
        ads.Ui.RunFor(5_000);
        // Drops whatever was sent while the configuration loaded, so that only events caused by
        // showAd are compared.
        ads.Sent.Clear();

        ads.Navigator.showAd();
        ads.Ui.RunFor(10_000);

        Assert.Equal(expected, ads.Events);
        Assert.False(ads.InterstitialShows);
    }

    [Fact]
    public void Networks_with_no_ad_to_give_are_no_error_their_failed_loads_and_retries_are_detail_lines()
    {
        using var ads = new AdScene(NoFill, NoFill);
        ads.Due("dynamic");
        ads.Navigator.showAd();
        ads.Ui.RunFor(10_000);

        var failed = ads.Log.Where(l => l.Message.StartsWith("Ads failed to load", StringComparison.Ordinal)
            || l.Message.StartsWith("Error loading Ads Unit", StringComparison.Ordinal) || l.Message.StartsWith("Retry", StringComparison.Ordinal)).ToList();
        Assert.Contains(failed, l => l.Message.StartsWith("Ads failed to load: NoFill", StringComparison.Ordinal));
        Assert.Contains(failed, l => l.Message.StartsWith("Error loading Ads Unit", StringComparison.Ordinal));
        // Having no ad is an ordinary outcome, so these lines must stay at Debug level and not
        // appear as errors.
        Assert.All(failed, l => Assert.Equal(Cardroom.Platform.Logging.LogType.Debug, l.Type));
        Assert.DoesNotContain(ads.Log, l => l.Type == Cardroom.Platform.Logging.LogType.Error && l.Message.StartsWith("Ads failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Dynamic_shows_the_first_networks_ad_at_the_half_second_check_after_it_became_ready()
    {
        // The ad is ready after about 2,300 ms. The check at 2,000 ms misses it and the one at
        // 2,500 ms finds it, which is the time asserted below.
        using var ads = new AdScene(pavo: house => new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = house.HouseFolder, LoadDelayMs = 2_300 });
        // Must be set before the configuration loads; 500 is a multiple of 50, so no check slips
        // to a later frame.
        ads.Ui.FrameMs = 50; // the half-second checks fall on frames
        ads.LastAdMinutesAgo(30);
        ads.LoadConfig();
        var asked = ads.Ui.Clock.CurrentTime;

        ads.Navigator.showAd();
        ads.Ui.RunFor(6_000);

        var shown = Assert.Single(ads.Sent, e => e.Name == "AD_showPaVo_Ready");
        Assert.Equal(2_500, shown.At - asked, precision: 6);
        Assert.True(ads.InterstitialShows);
        Assert.DoesNotContain("AD_showLumoDynamic", ads.Events);
        Assert.Contains(ads.Log, e => e.Message == "Pavo Shown:: True");
    }

    /// <summary>
    /// The two failures come at different stages: with a fill rate of 0 the load fails, and with
    /// FailShow the ad loads but cannot be shown.
    /// </summary>
    public static TheoryData<string, Func<AdNetworkSettings, AdNetworkSettings>> SecondNetworkFailures => new()
    {
        { "no fill", house => new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = house.HouseFolder, FillRate = 0 } },
        { "show fails", house => new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = house.HouseFolder, FailShow = true } },
    };

    [Theory]
    [MemberData(nameof(SecondNetworkFailures))]
    public void DynamicLumo_falls_back_on_the_first_networks_preloaded_ad_when_the_second_fails(string failure, Func<AdNetworkSettings, AdNetworkSettings> lumo)
    {
        using var ads = new AdScene(lumo: lumo);
        ads.Due("dynamicLumo");
        // Gives the first network time to preload the ad that serves as the fallback.
        ads.Ui.RunFor(1_000);
        ads.Sent.Clear();

        ads.Navigator.showAd();
        ads.Ui.RunFor(5_000);

        // A failed load is retried and so reported twice, whereas a failed show is reported once
        // and goes straight to the fallback.
        var lumoFailure = failure == "no fill" ? new[] { "AD_showLumo_LoadFailed", "AD_showLumo_LoadFailed" } : ["AD_showLumo_Handler_ShowFailed"];
        Assert.Equal(["AD_showLumoDynamic", "AD_showPaVoDynamic", .. lumoFailure, "AD_showPaVo_Ready", "AD_showPaVo_Handler_Impression"], ads.Events);
        Assert.True(ads.InterstitialShows);
    }

    [Fact]
    public void A_failed_load_of_the_second_network_is_retried_after_the_configured_delay()
    {
        // At a fill rate of 0.5 the first load here fails and the second succeeds. The failure
        // comes at about 200 ms, the retry 3 s later, and the ad at about 3,400 ms, between the
        // two checks at 2,000 and 4,000 ms.
        using var ads = new AdScene(lumo: house => new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = house.HouseFolder, FillRate = 0.5, LoadDelayMs = 200 });
        ads.Config.adProvider = "lumo";
        ads.Config.adLumoRetryDelay = 3;
        ads.LastAdMinutesAgo(30);
        ads.LoadConfig();
        ads.Ui.RunFor(100);
        var asked = ads.Ui.Clock.CurrentTime;

        ads.Navigator.showAd();
        ads.Ui.RunFor(2_000);
        Assert.Equal(["AD_showLumo", "AD_showLumo_LoadFailed"], ads.Events);
        Assert.False(ads.InterstitialShows);

        ads.Ui.RunFor(2_000);
        Assert.True(ads.InterstitialShows);
        var failed = ads.Sent.Single(e => e.Name == "AD_showLumo_LoadFailed").At;
        // The lower bound shows that the load starts with showAd; one begun with the configuration
        // would have failed sooner.
        Assert.InRange(failed - asked, 200, 200 + ads.Ui.FrameMs);
    }

    [Fact]
    public void The_second_network_resets_the_interval_when_its_show_starts_and_counts_the_impression_when_closed()
    {
        using var ads = new AdScene();
        ads.Due("lumo");

        ads.Navigator.showAd();
        ads.Ui.RunFor(1_000);

        Assert.True(ads.InterstitialShows);
        // The interval restarts while the ad is still open, so leaving it open cannot make another
        // one due.
        Assert.False(PaVoMgr.ShouldShowAd());
        Assert.DoesNotContain("AD_showLumo_Handler_Impression", ads.Events);
        ads.CloseInterstitial();
        Assert.Equal(["AD_showLumo", "AD_showLumo_Handler_Impression"], ads.Events);
        Assert.Contains(ads.Log, e => e.Message == "Show Completed Ads");
    }

    [Fact]
    public void A_missing_network_component_is_logged_as_a_warning_and_the_road_goes_on()
    {
        using var ads = new AdScene();
        ads.Config.adProvider = "lumo";
        ads.LastAdMinutesAgo(30);
        // Replaces the complete navigator with one that lacks LumoInterstatialAd. The policy sends
        // its event before it needs the component, so the event is still recorded and the failure
        // ends as a warning instead of an exception.
        ads.Ui.Scene.DestroyImmediate(ads.Ui.Find("Canvas/Navigator"));
        var navigatorObj = new Platform.Scene.GameObject("Bare", ads.Ui.Canvas, ui: true);
        navigatorObj.AddComponent<PaVoMgr>();
        var policy = navigatorObj.AddComponent<AdPolicy>();

        policy.showAd();

        Assert.Contains(ads.Log, e => e.Type == Platform.Logging.LogType.Warning && e.Message.StartsWith("showadd error:", StringComparison.Ordinal));
        Assert.Equal(["AD_showLumo"], ads.Events);
    }
}
