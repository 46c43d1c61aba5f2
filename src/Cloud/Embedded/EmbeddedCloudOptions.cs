namespace Cardroom.Cloud.Embedded;

/// <summary>Client-side settings of the embedded cloud connection.</summary>
public sealed class EmbeddedCloudOptions
{
    /// <summary>Where fetched remote configuration is cached between runs; null keeps the cache in memory only.</summary>
    public string? RemoteConfigCachePath { get; init; }

    /// <summary>The clock for the remote configuration's cache expiry and the sink records. Default the system clock.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
