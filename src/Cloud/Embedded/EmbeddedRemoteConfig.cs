using System.Runtime.InteropServices;
using System.Text.Json;
using Cardroom.Cloud.Config;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Storage;

namespace Cardroom.Cloud.Embedded;

/// <summary>
/// The remote configuration read from the backend's file. Fetched values are cached with their fetch time, in a
/// file when one is given, so a second start within the cache expiry does not read the backend again; the keys
/// named as uncached (secrets) are left out of that file. A missing or unreadable configuration is a failed fetch
/// whose reason is logged. Readers may run on any thread.
/// </summary>
internal sealed class EmbeddedRemoteConfig : IRemoteConfig
{
    private readonly object gate = new();
    private readonly RemoteConfigFile source;
    private readonly MainThreadDelivery delivery;
    private readonly TimeProvider time;
    private readonly LogStream log;
    private readonly string? cachePath;
    private readonly IReadOnlySet<string> uncached;
    private readonly RemoteConfigState state = new();

    public EmbeddedRemoteConfig(RemoteConfigFile source, MainThreadDelivery delivery, TimeProvider time, LogStream log, string? cachePath, IReadOnlySet<string>? uncachedKeys = null)
    {
        uncached = uncachedKeys ?? new HashSet<string>();
        this.source = source;
        this.delivery = delivery;
        this.time = time;
        this.log = log;
        this.cachePath = cachePath;
        LoadCache();
    }

    public RemoteConfigFetchStatus LastFetchStatus => state.LastFetchStatus;

    public IReadOnlyCollection<string> Keys => state.Keys;

    // One fetch at a time, so that the source is read and the cache written once for each.
    public Task FetchAsync(TimeSpan cacheExpiration) => delivery.RunAsync(() =>
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            if (state.ServeFromCache(now, cacheExpiration))
                return;
            try
            {
                state.Fetched(source.Read(), now);
                SaveCache();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                state.Failed();
                log.Warning($"Remote config: fetch failed: {e.Message}");
            }
        }
    });

    public Task<bool> ActivateAsync() => delivery.RunAsync(state.Activate);

    public string GetString(string key) => state.GetString(key);

    private void LoadCache()
    {
        if (cachePath is null || !File.Exists(cachePath))
            return;
        try
        {
            var bytes = File.ReadAllBytes(cachePath);
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty(CacheFile.FetchedAtMs, out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetInt64(out var ms) ||
                ms < DateTimeOffset.MinValue.ToUnixTimeMilliseconds() || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds() ||
                !root.TryGetProperty(CacheFile.Values, out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("it is not a remote configuration cache");
            state.Restore(RemoteConfigFile.Parse(JsonMarshal.GetRawUtf8Value(values), "the cache"), DateTimeOffset.FromUnixTimeMilliseconds(ms));
        }
        // The reader reports names it cannot transcode with InvalidOperationException.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            log.Warning($"Remote config: cache {cachePath} ignored: {e.Message}");
        }
    }

    private void SaveCache()
    {
        if (cachePath is null || state.LastFetched is not { } last)
            return;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteNumber(CacheFile.FetchedAtMs, last.At.ToUnixTimeMilliseconds());
                writer.WritePropertyName(CacheFile.Values);
                writer.WriteRawValue(RemoteConfigFile.Encode(last.Values.Where(p => !uncached.Contains(p.Key)).ToDictionary()), skipInputValidation: true);
                writer.WriteEndObject();
            }
            AtomicFile.Write(cachePath, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Remote config: cache not written: {e.Message}");
        }
    }

    // The cache's two members, named once for the writer and the reader.
    private static class CacheFile
    {
        public const string FetchedAtMs = nameof(FetchedAtMs);

        public const string Values = nameof(Values);
    }
}
