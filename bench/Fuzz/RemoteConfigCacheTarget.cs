using System.Text;
using Cardroom.App.Config;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// The client's cache of fetched remote configuration, as a crash or another program may leave it. Promises: the
/// client starts whatever the cache holds; a fetch over a good configuration succeeds; every value reads as text;
/// and the voice key never reaches the cache.
/// </summary>
public sealed class RemoteConfigCacheTarget : IFuzzTarget
{
    private const string Secret = "s3cr3t-voice-key-for-the-fuzzer";
    private static readonly string[] Keys = ["FetchedAtMs", "Values", "bidAcceptTimer", "parloKey", "adProvider"];

    private readonly FuzzFolder folder = new("config-cache");
    private readonly CloudBackend backend;
    private readonly HostContext host = HostContext.CreateVirtual();

    /// <summary>Creates the target over a backend whose configuration holds a voice key.</summary>
    public RemoteConfigCacheTarget()
    {
        backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder.Of("cloud"), DatabaseFile = ":memory:" });
        backend.RemoteConfig.Write(new Dictionary<string, string> { ["bidAcceptTimer"] = "14", ["parloKey"] = Secret });
    }

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var at = now - random.Next(3_600_000);
        var sample = Encoding.UTF8.GetBytes("{\"FetchedAtMs\":" + at + ",\"Values\":{\"bidAcceptTimer\":\"" + random.Next(100) + "\",\"adProvider\":\"pavo\"}}");
        var input = random.Next(2) == 0 ? FuzzJson.Mutate(random, sample) : FuzzJson.Object(random, Keys, maxDepth: 2);
        LastInput = FuzzText.Printable(input);
        var cache = folder.Of("remote-config-cache.json");
        File.WriteAllBytes(cache, input);

        var client = new EmbeddedCloudClient(backend, host, new EmbeddedCloudOptions
        {
            RemoteConfigCachePath = cache,
            RemoteConfigUncachedKeys = ConfigMgr.SecretKeys,
        });
        var config = client.RemoteConfig;
        config.FetchAsync(ConfigMgr.CacheExpiry);
        config.ActivateAsync();
        host.RunUntilIdle();
        client.Dispose();

        if (config.LastFetchStatus != RemoteConfigFetchStatus.Success)
            return Finding.Wrong($"a fetch over a good configuration ended {config.LastFetchStatus}", LastInput);
        if (config.Keys.Any(k => config.GetString(k) is null))
            return Finding.Wrong("a value read as null", LastInput);
        if (File.Exists(cache) && File.ReadAllText(cache).Contains(Secret, StringComparison.Ordinal))
            return Finding.Wrong("the voice key was written into the cache", LastInput);
        return null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        backend.Dispose();
        folder.Dispose();
    }
}
