/*
 * Checks the overlay that dims the lobby while an ad is awaited: when it is wanted, and when it
 * removes itself. The tests open it from its template and watch IsDestroyed as the virtual clock
 * runs. It goes when its time is up or when an ad starts to show, whichever comes first.
 */
using Cardroom.App.Shell.Ads;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Shell.Ads;

public sealed class DimmerTimerMgrTests
{
    private static GameObject OpenDimmer(AdScene ads) =>
        ads.Ui.Scene.Templates.Instantiate(InterstitialAds.DimmerTemplatePath, ads.Ui.Canvas)!;

    [Theory]
    [InlineData(7)]
    [InlineData(2.5)]
    public void The_overlay_stays_for_the_configured_seconds_read_at_its_start(double seconds)
    {
        using var ads = new AdScene();
        ads.LastAdMinutesAgo(30);
        ads.Config.showAdLoadDimmer = seconds;
        Assert.True(DimmerTimerMgr.IsWanted());

        var dimmer = OpenDimmer(ads);
        // A change after the start must not count; 7 seconds still means present at 6,900 ms and
        // gone at 7,100 ms.
        ads.Config.showAdLoadDimmer = 60;
        ads.Ui.RunFor(seconds * 1000 - 100);
        Assert.False(dimmer.IsDestroyed);
        ads.Ui.RunFor(200);

        Assert.True(dimmer.IsDestroyed);
    }

    [Fact]
    public void The_overlay_goes_on_the_frame_after_an_ad_starts_showing()
    {
        using var ads = new AdScene();
        ads.Due("lumo");
        var dimmer = OpenDimmer(ads);
        ads.Ui.RunFor(2_000);
        Assert.False(dimmer.IsDestroyed);

        ads.Navigator.showAd();
        ads.Ui.RunFor(200); // the house network's load
        Assert.False(dimmer.IsDestroyed);
        // One frame starts the ad and the next removes the overlay.
        ads.Ui.Frame(2);

        Assert.True(ads.InterstitialShows);
        Assert.True(dimmer.IsDestroyed);
    }

    /// <summary>
    /// The first two cases have an ad due but no positive duration; the last has a duration, but
    /// only 3 minutes have passed.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(-1, 30)]
    [InlineData(7, 3)]
    public void The_lobby_is_not_dimmed_when_the_overlay_is_off_or_no_ad_is_due(double seconds, double minutesSinceLastAd)
    {
        using var ads = new AdScene();
        ads.Config.showAdLoadDimmer = seconds;
        ads.LastAdMinutesAgo(minutesSinceLastAd);

        Assert.False(DimmerTimerMgr.IsWanted());
    }
}
