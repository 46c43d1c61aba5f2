namespace Cardroom.Platform.Ads;

/// <summary>
/// One loaded full-screen ad. It shows at most once; its events run on the host's main thread.
/// </summary>
public interface IInterstitialAd
{
    /// <summary>The ad unit it was loaded for.</summary>
    string AdUnitId { get; }

    /// <summary>A short text that tells this ad apart in the log.</summary>
    string Description { get; }

    /// <summary>Whether <see cref="Show"/> would open it now.</summary>
    bool CanShow();

    /// <summary>Opens the full-screen ad; a failure arrives as <see cref="FullScreenFailed"/>.</summary>
    void Show();

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    void Destroy();

    /// <summary>The ad earned money.</summary>
    event Action<AdValue>? Paid;

    /// <summary>The network counted the ad as seen.</summary>
    event Action? ImpressionRecorded;

    /// <summary>The player clicked the ad.</summary>
    event Action? Clicked;

    /// <summary>The full-screen ad opened.</summary>
    event Action? FullScreenOpened;

    /// <summary>The player closed the full-screen ad.</summary>
    event Action? FullScreenClosed;

    /// <summary>The full-screen ad could not open.</summary>
    event Action<AdError>? FullScreenFailed;
}
