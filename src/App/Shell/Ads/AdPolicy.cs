using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>
/// The interstitial policy behind <see cref="Navigator.showAd"/>: whether an ad is due, which network serves it,
/// how long to wait for the first network, and when to fall back on the other. Every decision is counted as an
/// analytics event. It sits on the navigator's object beside the two networks' components.
/// </summary>
public sealed class AdPolicy : Component
{
    /// <summary>Seconds the "dynamic" provider waits for the first network's ad.</summary>
    public const double PaVoWaitSeconds = 5;

    /// <summary>Seconds between two looks at the first network while waiting.</summary>
    public const double PaVoCheckSeconds = 0.5;

    /// <summary>Offers an interstitial when one is due. Never fails the caller: an error is logged as a warning.</summary>
    public void showAd()
    {
        try
        {
            if (!PaVoMgr.ShouldShowAd())
            {
                Host.Log.Log("Ads Capped");
                this.LogAnalytics("AD_showCapped");
                return;
            }
            var provider = ConfigMgr.instance.adProvider;
            Host.Log.Log("Ads Provider:: " + provider);
            switch (provider)
            {
                case "dynamicLumo":
                    Host.Log.Log("Pavo -  Fallback");
                    this.LogAnalytics("AD_showLumoDynamic");
                    this.LogAnalytics("AD_showPaVoDynamic");
                    Lumo().LoadAd(PaVo(), true);
                    break;
                case "dynamic":
                    this.LogAnalytics("AD_showPaVoDynamic");
                    var mgr = PaVo();
                    // Started inside the host's context, so that every wait resumes on the main thread whoever called.
                    Task wait = Task.CompletedTask;
                    Host.Invoke(() => wait = WaitForPaVoReady(mgr));
                    Host.Observe(wait);
                    break;
                case "lumo":
                    Host.Log.Log("Lumo Ads");
                    this.LogAnalytics("AD_showLumo");
                    Lumo().LoadAd(null, true);
                    break;
                case "pavo":
                    this.LogAnalytics("AD_showPaVo");
                    PaVo().ShowAd();
                    break;
                default:
                    this.LogAnalytics("AD_showNone");
                    break;
            }
        }
        catch (Exception e)
        {
            Host.Log.Warning("showadd error:" + e.Message);
        }
    }

    /// <summary>
    /// Looks for the first network's ad at once and every half second for 5 seconds; shows it as soon as it is
    /// ready, or falls back on the second network when it never is.
    /// </summary>
    public async Task WaitForPaVoReady(PaVoMgr mgr)
    {
        ArgumentNullException.ThrowIfNull(mgr);
        var timeLeft = PaVoWaitSeconds;
        if (!mgr.isAdReady())
        {
            do
            {
                await Host.Delay(PaVoCheckSeconds * 1000);
                timeLeft -= PaVoCheckSeconds;
            }
            while (timeLeft > 0 && !mgr.isAdReady());
        }
        try
        {
            if (mgr.isAdReady())
            {
                Host.Log.Log("Pavo Shown:: " + (mgr.ShowAd() ? "True" : "False"));
                return;
            }
            Host.Log.Log("Pavo -  Fallback");
            this.LogAnalytics("AD_showLumoDynamic");
            Lumo().LoadAd(null, true);
        }
        catch (Exception e)
        {
            Host.Log.Warning("showadd error:" + e.Message);
        }
    }

    private PaVoMgr PaVo() => GetComponent<PaVoMgr>() ?? throw new InvalidOperationException("the first ad network is missing");

    private LumoInterstatialAd Lumo() => GetComponent<LumoInterstatialAd>() ?? throw new InvalidOperationException("the second ad network is missing");
}
