namespace Cardroom.App.Config;

/// <summary>How one remote-configuration fetch ended.</summary>
public enum ConfigFetchOutcome
{
    /// <summary>Every key was read; the record holds the served values.</summary>
    Loaded,

    /// <summary>The fetch failed; every value kept what it was.</summary>
    FetchFailed,

    /// <summary>A served value could not be converted; the reading stopped at that key.</summary>
    ConversionFailed,
}
