using Cardroom.Platform.Testing;
using Cardroom.Cloud;

namespace Cardroom.Cloud.Tests;

/// <summary>A backend over a real SQLite file in a fresh temporary folder, on a settable clock.</summary>
internal sealed class TestBackend : IDisposable
{
    public TestBackend(IReadOnlyDictionary<string, string>? configDefaults = null, long maxFileBytes = 1024)
    {
        Folder = Path.Combine(Path.GetTempPath(), "cardroom-cloud-" + Guid.NewGuid().ToString("N"));
        Backend = Open(configDefaults, maxFileBytes);
    }

    public string Folder { get; }

    public SettableTime Time { get; } = new();

    public CloudBackend Backend { get; private set; }

    public CloudBackend Reopen()
    {
        Backend.Dispose();
        Backend = Open(null, 1024);
        return Backend;
    }

    public void Dispose()
    {
        Backend.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private CloudBackend Open(IReadOnlyDictionary<string, string>? configDefaults, long maxFileBytes) => CloudBackend.Open(new CloudBackendOptions
    {
        DataFolder = Folder,
        Time = Time,
        MaxFileBytes = maxFileBytes,
        RemoteConfigDefaults = configDefaults ?? new Dictionary<string, string>(),
        // The real cost is 600,000 iterations; the hash keeps its count, so fewer test the same code.
        PinHashIterations = 1000,
    });
}
