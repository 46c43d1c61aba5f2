namespace Cardroom.Cloud.Embedded;

/// <summary>Client-side settings of the embedded cloud connection.</summary>
public sealed class EmbeddedCloudOptions
{
    /// <summary>Where fetched remote configuration is cached between runs; null keeps the cache in memory only.</summary>
    public string? RemoteConfigCachePath { get; init; }

    /// <summary>Remote configuration keys whose values are never written into the cache (secrets). Default none.</summary>
    public IReadOnlySet<string> RemoteConfigUncachedKeys { get; init; } = new HashSet<string>();

    /// <summary>The clock for the remote configuration's cache expiry and the sink records. Default the system clock.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
