using System.Globalization;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Shell.Ads;

/// <summary>
/// The shared ad interval: the local time of the last interstitial, kept in the local settings in the
/// round-trip format so that it compares across runs, and whether the configured minutes have passed since.
/// </summary>
public sealed class AdShowTimer
{
    private readonly SettingsStore? settings;
    private readonly IClock clock;
    private readonly LogStream log;

    /// <summary>Creates the interval over <paramref name="settings"/> (none: nothing is kept, no ad is ever due) and the host's clock.</summary>
    public AdShowTimer(SettingsStore? settings, IClock clock, LogStream log)
    {
        this.settings = settings;
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// Whether at least <paramref name="minutesBetweenAds"/> minutes have passed since the stored time. Without a
    /// stored time (a fresh install), or with one that cannot be read, a new interval starts now and the answer is false.
    /// </summary>
    public bool ShouldShowAd(double minutesBetweenAds)
    {
        if (settings is not null && settings.HasKey(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY))
        {
            var stored = settings.GetString(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY);
            if (DateTime.TryParseExact(stored, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last))
                return (clock.LocalNow - (last.Kind == DateTimeKind.Utc ? last.ToLocalTime() : last)).TotalMinutes >= minutesBetweenAds;
            // An unreadable time would otherwise stop ads for good; it counts as no ad shown yet.
            log.Warning($"Ads: the stored last ad time '{stored}' cannot be read; starting a new interval");
        }
        ResetAdShowtimer();
        return false;
    }

    /// <summary>Starts a new interval from now, written to disk at once.</summary>
    public void ResetAdShowtimer()
    {
        log.Log("Ads counter reset.");
        settings?.SetString(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY, clock.LocalNow.ToString("o", CultureInfo.InvariantCulture));
    }
}
