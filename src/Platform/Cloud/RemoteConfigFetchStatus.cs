namespace Cardroom.Platform.Cloud;

/// <summary>How the last remote-configuration fetch ended.</summary>
public enum RemoteConfigFetchStatus
{
    /// <summary>No fetch has finished yet.</summary>
    NoFetchYet,

    /// <summary>The last fetch got values (from the service or its cache).</summary>
    Success,

    /// <summary>The last fetch failed; the values fetched before stay.</summary>
    Failure,
}
