using Cardroom.App;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.Server.Tests.Support;

/// <summary>
/// The whole app as the scene builder makes it, headless on a virtual clock, with deployment settings naming a
/// server: its cloud is the remote client of that server's cloud API. The connection's events, the screens shown
/// and the bans heard are journalled in order.
/// </summary>
public sealed class AppOnServer : IDisposable
{
    private static readonly TimeSpan RealTimeout = TimeSpan.FromSeconds(30);
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-app-server-").FullName;

    /// <summary>Builds the app for the server at <paramref name="server"/> ("ws://127.0.0.1:port"), with the player
    /// <paramref name="key"/> and its <paramref name="token"/> stored on the device when given.</summary>
    public AppOnServer(string server, string? key = null, string? token = null)
    {
        Ui = new SceneHarness();
        Settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        if (key is not null)
        {
            Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, key);
            Settings.SetString("dpPlayerPIN", "******");
        }
        if (token is not null)
            Settings.SetString(CirrusMgr.PREFKEY_PLAYERTOKEN, token);
        Deployment = new DeploymentSettings { Server = server };
        // Attempts follow each other quickly, so that a server that comes back is found soon.
        Cloud = new RemoteCloudClient(new RemoteCloudOptions { Address = Deployment.ServerAddress("/cloud")!, RetryDelaysMs = [200] }, Ui.Host);
        AppScene.BuildInto(Ui.Scene, new AppServices { Settings = Settings, Cloud = Cloud, Deployment = Deployment });
        Navigator = Ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
        CirrusMgr.cirrusReady += OnReady;
        CirrusMgr.cirrusNotReady += OnNotReady;
        CirrusMgr.playerBanned += OnBanned;
        RegistryMgr.registryLoaded += OnRegistryLoaded;
        Navigator.screenChangedTo += OnScreenChanged;
    }

    public SceneHarness Ui { get; }

    public SettingsStore Settings { get; }

    public DeploymentSettings Deployment { get; }

    public RemoteCloudClient Cloud { get; }

    public Navigator Navigator { get; }

    /// <summary>What happened, in order: "cirrusReady", "cirrusNotReady", "banned:TYPE", "registryLoaded:NAME",
    /// "show:PANEL", each tagged with the virtual time it happened at in <see cref="Times"/>.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The virtual time of each entry of <see cref="Journal"/>.</summary>
    public List<double> Times { get; } = new();

    /// <summary>The current panel's name, "splash" before any.</summary>
    public string Current => Navigator.currPanel?.Name ?? "splash";

    /// <summary>Runs frames of the usual length, as fast as they go, for <paramref name="milliseconds"/> of virtual time.</summary>
    public void RunFor(double milliseconds) => Ui.RunFor(milliseconds);

    /// <summary>Runs frames while the server answers in real time: each frame moves the virtual clock by 1 ms and
    /// waits at least as long, so the virtual clock never gets ahead of the network. Fails after 30 real seconds.</summary>
    public void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + RealTimeout;
        var frameMs = Ui.FrameMs;
        Ui.FrameMs = 1;
        try
        {
            while (!done())
            {
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException($"Not reached; journal: {string.Join(", ", Journal)}");
                Ui.Frame();
                Thread.Sleep(1);
            }
        }
        finally
        {
            Ui.FrameMs = frameMs;
        }
    }

    /// <summary>The virtual time at which <paramref name="entry"/> was first journalled.</summary>
    public double TimeOf(string entry) => Times[Journal.IndexOf(entry)];

    public void Dispose()
    {
        CirrusMgr.cirrusReady -= OnReady;
        CirrusMgr.cirrusNotReady -= OnNotReady;
        CirrusMgr.playerBanned -= OnBanned;
        RegistryMgr.registryLoaded -= OnRegistryLoaded;
        Navigator.screenChangedTo -= OnScreenChanged;
        Ui.Scene.DestroyImmediate(Ui.Root);
        Cloud.Dispose();
        Settings.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Add(string entry)
    {
        Journal.Add(entry);
        Times.Add(Ui.Clock.CurrentTime);
    }

    private void OnReady() => Add("cirrusReady");

    private void OnNotReady() => Add("cirrusNotReady");

    private void OnBanned(string type) => Add("banned:" + type);

    private void OnRegistryLoaded(Registry? registry, bool initial) => Add($"registryLoaded:{registry?.nm ?? "none"}");

    private void OnScreenChanged(Platform.Scene.GameObject panel) => Add("show:" + panel.Name);
}
