using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Tests.Accounts;

/// <summary>
/// A scene on a virtual clock with the cloud object (CirrusMgr and RegistryMgr) over an embedded backend in
/// memory. Every static event of the two managers is journalled while the scene lives.
/// </summary>
internal sealed class CloudScene : IDisposable
{
    public const double FrameMs = 125;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardroom-app-" + Guid.NewGuid().ToString("N"));

    public CloudScene(Func<ICloudClient, HostContext, ICloudClient>? wrap = null)
    {
        Messages = new RecordingMessageBox(Events);
        Host = HostContext.CreateVirtual();
        Host.Log.LineLogged += e => Log.Add(e);
        Backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder, DatabaseFile = ":memory:" });
        Embedded = new EmbeddedCloudClient(Backend, Host);
        Settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        Scene = new SceneTree(Host);
        var holder = new GameObject("CloudMgr", Scene.Root);
        Cirrus = holder.AddComponent(new CirrusMgr { Cloud = wrap?.Invoke(Embedded, Host) ?? Embedded, Settings = Settings, Messages = Messages });
        Registry = holder.AddComponent<RegistryMgr>();
        CirrusMgr.cirrusReady += OnReady;
        CirrusMgr.cirrusNotReady += OnNotReady;
        CirrusMgr.playerBanned += OnBanned;
        RegistryMgr.registryLoaded += OnLoaded;
    }

    public HostContext Host { get; }

    public CloudBackend Backend { get; }

    public EmbeddedCloudClient Embedded { get; }

    public SettingsStore Settings { get; }

    public SceneTree Scene { get; }

    public CirrusMgr Cirrus { get; }

    public RegistryMgr Registry { get; }

    public RecordingMessageBox Messages { get; }

    public List<string> Events { get; } = new();

    public List<(Registry? Record, bool Initial)> Loads { get; } = new();

    public List<LogEntry> Log { get; } = new();

    public int Frames { get; private set; }

    /// <summary>Runs <paramref name="count"/> frames of <see cref="FrameMs"/>, the clock moving between them.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frames++;
            Scene.Frame(FrameMs);
            Host.ManualClock!.Advance(FrameMs);
        }
    }

    /// <summary>Frames until the connection is ready (or a minute passes), then until nothing waits.</summary>
    public void Connect()
    {
        for (var i = 0; i < 480 && !Events.Contains("ready"); i++)
            RunFrames(1);
        Settle();
    }

    /// <summary>Pumps frames until no posted work is left.</summary>
    public void Settle()
    {
        for (var i = 0; i < 20; i++)
            RunFrames(1);
    }

    /// <summary>Starts <paramref name="start"/> on the host's main thread, runs frames until it ends, and answers its result.</summary>
    public T Await<T>(Func<Task<T>> start)
    {
        Task<T> task = null!;
        Host.Invoke(() => task = start());
        for (var i = 0; i < 100 && !task.IsCompleted; i++)
            RunFrames(1);
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        CirrusMgr.cirrusReady -= OnReady;
        CirrusMgr.cirrusNotReady -= OnNotReady;
        CirrusMgr.playerBanned -= OnBanned;
        RegistryMgr.registryLoaded -= OnLoaded;
        if (Scene.Root.Find("CloudMgr") is { } holder)
            Scene.DestroyImmediate(holder);
        Embedded.Dispose();
        Settings.Dispose();
        Backend.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void OnReady() => Events.Add("ready");

    private void OnNotReady() => Events.Add("notReady");

    private void OnBanned(string type) => Events.Add("banned:" + type);

    private void OnLoaded(Registry? record, bool initial) => Loads.Add((record, initial));

    /// <summary>Records the toasts and error boxes asked for, in the same journal order as the events.</summary>
    internal sealed class RecordingMessageBox : IMessageBox
    {
        public RecordingMessageBox(List<string> shown) => Shown = shown;

        public List<string> Shown { get; }

        public void showPopupsMsg(string? line1, int displayTime) => Shown.Add($"toast:{line1}:{displayTime}");

        public void showErrorMsg(string? line1, string? line2) => Shown.Add($"error:{line1}/{line2}");
    }
}
