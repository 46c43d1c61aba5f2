namespace Cardroom.Platform.Ads;

/// <summary>Why an ad network could not initialise, load or show.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to serve.</summary>
    NoFill,

    /// <summary>The network was asked to load before it was initialised.</summary>
    NotInitialized,

    /// <summary>The network could not initialise.</summary>
    InitializationFailed,

    /// <summary>The ad was asked to show when it could not (not loaded, already shown or destroyed).</summary>
    NotReady,

    /// <summary>The full-screen ad failed to open.</summary>
    ShowFailed,
}
