using System.Numerics;
using System.Diagnostics;
using Cardroom.App;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Scenes;
using Cardroom.App.Shell;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cameras;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Desktop.Art;
using Cardroom.Desktop.Audio;
using Cardroom.Desktop.Input;
using Cardroom.Desktop.Native;
using Cardroom.Desktop.Rendering;
using Cardroom.Desktop.Text;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Voice;
using Cardroom.Platform.Voice.Audio;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cardroom.Desktop;

/// <summary>
/// The program: one host on the real clock and its scene (the app, or with --scene one of the named scenes on its
/// own virtual clock, which the frames move on in real time), and the frame loop in a window or headless.
/// </summary>
public sealed class DesktopApp
{
    /// <summary>The window's opening width, unless the command line gives a size.</summary>
    public const int WindowWidth = 1600;

    /// <summary>The window's opening height, unless the command line gives a size.</summary>
    public const int WindowHeight = 900;

    /// <summary>The local setting that switches multisampling on (1) or off (0); without it the program chooses: on,
    /// except on a display that draws in software. CI runs always go without.</summary>
    public const string MsaaSetting = "desktopMsaa";

    /// <summary>The exit code when the settings or data folder cannot be used (2 is a bad command line, 3 no display).</summary>
    public const int FoldersUnusableExitCode = 4;

    private const int FramesPerSecond = 60;
    private const double MaxSceneFrameMs = 100;
    // Without word from the window that its contents were lost, an unchanged frame is still drawn this often.
    private const double UnhookedRedrawMs = 250;
    // Spare time in a frame is used for work that can wait (painting pictures) up to this much before the next frame.
    private const double IdleMarginMs = 3;
    // A window size kept this long is taken as the one to make fonts for.
    private const double SettledSizeMs = 400;
    private readonly DesktopOptions options;
    private ManualClock? sceneClock;
    private SettingsStore? sceneSettings;
    private DirectoryInfo? sceneFolder;
    private CloudBackend? sceneBackend;
    private EmbeddedCloudClient? sceneCloud;
    private bool sceneStoredCloud;
    private RelayVoiceService? voice;

    /// <summary>Creates the program for <paramref name="options"/>.</summary>
    public DesktopApp(DesktopOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        // The font look-ups run beside the rest of the start-up.
        if (!options.Headless)
            FontFinder.Start();
        Host = new HostContext(new RealClock(), new SeededRandom(), new LogStream());
        Host.Log.LineLogged += EchoToConsole;
        Scene = new SceneTree(Host);
        Settings = SettingsStore.OpenDefault(Host.Log);
        Deployment = DeploymentSettingsFile.Load(Path.Combine(AppPaths.ConfigFolder, "deployment.json"), Host.Log);
        // A named scene brings its own cloud, or none, as the tests do.
        if (options.SceneName is not null)
            return;
        // A named server brings its own cloud; without one the embedded cloud serves this device alone.
        if (Deployment.ServerAddress("/cloud") is { } cloudAddress)
        {
            Host.Log.Log($"Cloud: the server's at {cloudAddress}");
            Cloud = new RemoteCloudClient(new RemoteCloudOptions { Address = cloudAddress }, Host);
            return;
        }
        if (!string.IsNullOrWhiteSpace(Deployment.Server))
            Host.Log.Warning("Deployment: \"Server\" is not a ws:// or wss:// address; the embedded cloud is used");
        var cloudFolder = Path.Combine(AppPaths.DataFolder, "cloud");
        Backend = CloudBackend.Open(new CloudBackendOptions
        {
            DataFolder = cloudFolder,
            RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(Deployment),
            ExternalUserInfoUrl = ExternalUserInfo(Deployment),
        });
        Cloud = new EmbeddedCloudClient(Backend, Host, new EmbeddedCloudOptions
        {
            RemoteConfigCachePath = Path.Combine(AppPaths.DataFolder, "remote-config-cache.json"),
            RemoteConfigUncachedKeys = ConfigMgr.SecretKeys,
        });
    }

    /// <summary>The local settings.</summary>
    public SettingsStore Settings { get; }

    // The embedded cloud checks external sign-ins at the deployment's provider; an address it cannot use means none.
    private string? ExternalUserInfo(DeploymentSettings deployment)
    {
        var address = deployment.ExternalSignIn.UserInfoUrl;
        if (ExternalSignInDeployment.IsWebAddress(address))
            return address.Trim();
        if (!string.IsNullOrWhiteSpace(address))
            Host.Log.Warning("Deployment: \"ExternalSignIn.UserInfoUrl\" is not an http or https address; external sign-in is off");
        return null;
    }

    /// <summary>The operator's deployment settings (deployment.json in the config folder; defaults when missing).</summary>
    public DeploymentSettings Deployment { get; }

    /// <summary>The embedded cloud backend (a SQLite file in the data folder); none for a named scene.</summary>
    public CloudBackend? Backend { get; }

    /// <summary>The app's cloud: the named server's, else the connection to <see cref="Backend"/>; none for a named scene.</summary>
    public ICloudClient? Cloud { get; }

    /// <summary>The program's host.</summary>
    public HostContext Host { get; }

    /// <summary>The scene shown: the app's, or the named scene's once it is built.</summary>
    public SceneTree Scene { get; private set; }

    /// <summary>Runs until the window closes or the frame count is reached; returns the process exit code.</summary>
    public int Run()
    {
        try
        {
            return options.Headless ? RunHeadless() : RunWindowed();
        }
        finally
        {
            Scene.DestroyImmediate(Scene.Root);
            Scene.Host.Log.Deliver();
            Host.Log.Deliver();
            voice?.Dispose();
            (Cloud as IDisposable)?.Dispose();
            Backend?.Dispose();
            sceneCloud?.Dispose();
            sceneBackend?.Dispose();
            sceneSettings?.Dispose();
            sceneFolder?.Delete(recursive: true);
            Settings.Dispose();
        }
    }

    // The scene is built once the pictures exist, so that the builders find their sprites by path.
    private bool BuildScene(float width, float height, Action<SceneTree>? beforeBuild)
    {
        if (options.SceneName is not { } name)
        {
            beforeBuild?.Invoke(Scene);
            AppScene.BuildInto(Scene, new AppServices { Settings = Settings, Files = Files(), Cloud = Cloud, Deployment = Deployment, GameServer = GameServerClients(), Voice = VoiceService() });
            return true;
        }
        if (NamedScenes.Find(name) is not { } named)
        {
            Console.Error.WriteLine($"cardroom: no scene '{name}'; the scenes are {NamedScenes.Names}");
            return false;
        }
        sceneFolder = Directory.CreateTempSubdirectory("cardroom-scene-");
        sceneSettings = new SettingsStore(Path.Combine(sceneFolder.FullName, "settings.json"), Host.Log);
        sceneStoredCloud = named.StoredCloud;
        var ui = named.Show(sceneSettings, width, height, beforeBuild, SceneCloud);
        Scene.DestroyImmediate(Scene.Root);
        Scene = ui.Scene;
        sceneClock = ui.Clock;
        // From here the scene plays on as the app would: with the program's sound, and its log on the console.
        ui.Host.Services = Host.Services;
        ui.Host.Log.LineLogged += EchoToConsole;
        Console.Error.WriteLine($"cardroom: scene '{name}': {named.Summary}");
        return true;
    }

    // A named scene's cloud: an embedded one in memory, on the scene's host, holding the scene's documents; or the program's own.
    private EmbeddedCloudClient SceneCloud(HostContext host, IReadOnlyList<SceneDocument> documents)
    {
        // The replay scenes show what the replay benchmark stored in the program's own cloud.
        sceneBackend = CloudBackend.Open(sceneStoredCloud
            ? new CloudBackendOptions { DataFolder = Path.Combine(AppPaths.DataFolder, "cloud"), RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(Deployment) }
            : new CloudBackendOptions
            {
                DataFolder = Path.Combine(sceneFolder!.FullName, "cloud"),
                DatabaseFile = ":memory:",
                RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(Deployment),
            });
        foreach (var document in documents)
            sceneBackend.Documents.Set(document.Collection, document.Id, document.Fields, merge: false);
        return sceneCloud = new EmbeddedCloudClient(sceneBackend, host);
    }

    // Every connection's client runs on the program's clock and logs in with the player's token of the moment.
    // Voice goes through the server's relay, with tickets from its cloud; the embedded cloud has no relay, so its
    // logins fail quietly. The sound devices open at the voice login, and --silent keeps them closed.
    private RelayVoiceService VoiceService()
    {
        var log = Host.Log;
        var microphone = Deployment.VoiceMicrophoneFile;
        var silent = options.Silent;
        var audio = new VoiceAudioEngine(() => silent ? (new NullCapture(), new NullPlayback()) : VoiceDevices.Open(log, microphone), log);
        return voice = new RelayVoiceService(Host, Cloud as IVoiceTicketSource, audio, Deployment.ServerAddress("/voice"));
    }

    private GameServerClientFactory GameServerClients() => new(new GameServerClientOptions
    {
        Clock = Host.Clock,
        Log = Host.Log,
        Secure = Deployment.GameServerEndpoint().Secure,
        Token = () => Cloud?.Auth.Session?.Token,
    });

    // One frame of frameMs: a named scene's virtual clock moves on by as much first, but by no more than
    // MaxSceneFrameMs, so that a long frame (the first one after start-up) does not skip the scene's moment.
    private void Step(double frameMs)
    {
        if (sceneClock is not null)
        {
            frameMs = Math.Min(frameMs, MaxSceneFrameMs);
            sceneClock.Advance(frameMs);
        }
        Scene.Frame(frameMs);
    }

    // The app's private files (cached pictures, the own picture) live beside the embedded cloud's data.
    private AppFileFolder? Files()
    {
        try
        {
            return new AppFileFolder(Path.Combine(AppPaths.DataFolder, "files"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning("Files: the app's file folder cannot be used: " + e.Message);
            return null;
        }
    }

    // The deployment may name no camera, or a synthetic one for demonstrations; otherwise the device's video cameras.
    private void UseDeploymentCamera()
    {
        var setting = Deployment.Camera.Trim();
        if (setting.Length == 0)
            return;
        if (setting == "none")
            Host.Services.Camera = new NoCamera();
        else if (SyntheticCamera.Parse(setting) is { } synthetic)
            Host.Services.Camera = synthetic;
        else
            Host.Log.Warning($"Deployment: \"Camera\" is \"\", \"none\" or a size such as \"640x480@0\", not \"{setting}\"; the device's cameras are used");
    }

    private int RunHeadless()
    {
        using var audio = new RaylibAudioPlayer(Host.Log, enabled: false);
        Host.Services = PlatformServices.CreateDesktop(Host.Log, audio);
        UseDeploymentCamera();
        if (!BuildScene(Scene.ScreenSize.X, Scene.ScreenSize.Y, null))
            return 2;
        var frameMs = 1000.0 / FramesPerSecond;
        var last = Host.Clock.CurrentTime;
        for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            var now = Host.Clock.CurrentTime;
            Step(now - last);
            last = now;
            // Without a window nothing paces the loop; keep to the frame rate when running for real.
            if (options.Frames is null)
                Thread.Sleep(TimeSpan.FromMilliseconds(frameMs));
        }
        return 0;
    }

    private int RunWindowed()
    {
        // The probe's connection stays open until the window has its own: closing the display's last client could
        // make a fresh X server reset under the window library, which then fails outside our control.
        using var display = DisplayProbe.Open(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"cardroom: {reason}. Run it on a desktop, under Xvfb, or with --headless.");
            return 3;
        }
        var bench = options.BenchFrames is { } benchFrames ? new FrameBench(benchFrames) : null;
        // The window library's start-up report, and what the graphics and sound systems print, are detail lines.
        WindowLibraryLog.SendTo(Host.Log, TraceLogLevel.Info);
        if (!OpenWindow(display))
            return 3;
        display.Dispose();
        try
        {
            if (!WindowEventQueue.TryInstall(out var why))
                Host.Log.Debug($"input: the mouse is polled once a frame ({why})");
            using var fonts = new FontLibrary(Host.Log);
            using var art = new ArtLibrary(Host.Log);
            RaylibAudioPlayer? opened = null;
            LogHeld("audio", StandardErrorCapture.Around(() => opened = new RaylibAudioPlayer(Host.Log, enabled: !options.Silent)));
            using var audio = opened!;
            WindowLibraryLog.Keep(TraceLogLevel.Warning);
            Host.Services = PlatformServices.CreateDesktop(Host.Log, audio);
            UseDeploymentCamera();
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!BuildScene(width, height, scene => scene.Sprites.Resolver = art.Resolve))
                return 2;
            var renderer = new SceneRenderer(art, fonts);
            RunFrames(renderer, bench, art, fonts);
            if (bench is not null)
                Console.WriteLine(bench.Report(Scene.ScreenSize.X, Scene.ScreenSize.Y, renderer.LastItemCount, art.PaintMilliseconds));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private bool OpenWindow(DisplayProbe.Connection display)
    {
        var (msaa, chosen) = Multisampling(display);
        if (!InitWindow(msaa))
            return false;
        // Multisampling costs a software renderer more than all the rest of a frame: left to the program, it goes
        // without there, also when the display's extensions did not give the software renderer away.
        if (msaa && !chosen && IsSoftwareRenderer(WindowLibraryLog.Renderer))
        {
            Host.Log.Debug("window: drawn in software; opened again without multisampling");
            Raylib.CloseWindow();
            if (!InitWindow(msaa: false))
                return false;
        }
        Raylib.SetWindowMinSize(DesktopOptions.MinWindowSize.Width, DesktopOptions.MinWindowSize.Height);
        // Escape belongs to the app (it closes dialogs), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Cards turn through their edge and are seen from behind; both sides of every quad are drawn.
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    // Frames until the window closes, the frame count is reached (the last one is the screenshot) or the bench is done.
    // The home screen comes first. In the spare time after it, the texts of every screen (hidden ones too) get their
    // fonts made on worker threads, again once the window has kept a new size for a moment, and the pictures that
    // only the tables need are painted.
    private void RunFrames(SceneRenderer renderer, FrameBench? bench, ArtLibrary art, FontLibrary fonts)
    {
        Vector2? fontsFor = null;
        var (seen, seenSince) = (Scene.ScreenSize, 0.0);
        bool Idle(Stopwatch clock, double deadline)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (Scene.ScreenSize != seen)
                (seen, seenSince) = (Scene.ScreenSize, now);
            if (seen != fontsFor && (fontsFor is null || now - seenSince > SettledSizeMs))
            {
                fonts.Prepare(TextSizes.Of(Scene));
                fontsFor = seen;
            }
            return art.PaintWhileIdle(clock, deadline);
        }
        var input = new MouseTouchInput();
        var homeShown = options.SceneName is not null;
        var reportHome = false;
        void OnScreen(GameObject panel) => reportHome |= !homeShown && panel.GetComponentInParent<Navigator>() is { } navigator && navigator.homePanel == panel;
        Navigator.screenChangedTo += OnScreen;
        try
        {
            RunFrames(renderer, bench, input, () =>
            {
                if (!reportHome)
                    return;
                (homeShown, reportHome) = (true, false);
                Host.Log.Debug($"desktop: home shown {SinceStartMs():F0} ms after the program's start");
            }, (clock, deadline) => homeShown && Idle(clock, deadline));
        }
        finally
        {
            Navigator.screenChangedTo -= OnScreen;
        }
    }

    // Each frame: the input since the last one, the scene's step, then the drawing, recorded first and sent to the
    // window only when it differs from what the window shows (or the window lost it, or a bench or a screenshot
    // wants every frame). The frame rate is kept here, sleeping the rest of each frame, and the window's events are
    // taken just before the next frame so that they are as fresh as they can be.
    private void RunFrames(SceneRenderer renderer, FrameBench? bench, MouseTouchInput input, Action afterShown, Func<Stopwatch, double, bool> idle)
    {
        var watch = Stopwatch.StartNew();
        Raylib.SetTargetFPS(0);
        var lastFrames = options.Frames ?? bench?.TotalFrames ?? int.MaxValue;
        var lastBegan = 0.0;
        var lastDrawn = double.NegativeInfinity;
        var (frames, drawnFrames) = (0, 0);
        for (var frame = 0; frame < lastFrames && !Raylib.WindowShouldClose(); frame++, frames++)
        {
            var began = watch.Elapsed.TotalMilliseconds;
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (width > 0 && height > 0 && (width != (int)Scene.ScreenSize.X || height != (int)Scene.ScreenSize.Y))
            {
                Scene.SetScreenSize(width, height);
                renderer.Invalidate();
            }
            if (WindowEventQueue.TakeExposed() || !WindowEventQueue.IsInstalled && began - lastDrawn > UnhookedRedrawMs)
                renderer.Invalidate();
            input.Poll(Scene.Input, Scene.ScreenSize.Y);
            Step(frame == 0 ? 0 : began - lastBegan);
            lastBegan = began;
            var screenshot = frame + 1 == lastFrames && options.ScreenshotPath is not null;
            if (renderer.Record(Scene, began) || bench is not null || screenshot)
            {
                Raylib.BeginDrawing();
                renderer.Draw();
                if (screenshot)
                    Screenshot.Write(options.ScreenshotPath!);
                var drawn = watch.Elapsed.TotalMilliseconds;
                Rlgl.DrawRenderBatchActive();
                Raylib.SwapScreenBuffer();
                lastDrawn = began;
                drawnFrames++;
                if (frame == 0)
                    Host.Log.Debug($"desktop: first frame shown {SinceStartMs():F0} ms after the program's start");
                afterShown();
                bench?.Add(frame, began, drawn, watch.Elapsed.TotalMilliseconds);
            }
            if (bench is null)
            {
                var next = began + 1000.0 / Math.Max(1, Host.Services.FrameRate.TargetFrameRate);
                if (watch.Elapsed.TotalMilliseconds < next - IdleMarginMs)
                    idle(watch, next - IdleMarginMs);
                WaitUntil(watch, next);
            }
            Raylib.PollInputEvents();
        }
        Host.Log.Debug($"desktop: {drawnFrames} of {frames} frames drawn; the others showed what the window showed already");
    }

    private static void WaitUntil(Stopwatch watch, double untilMs)
    {
        var left = untilMs - watch.Elapsed.TotalMilliseconds;
        if (left > 0.5)
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
    }

    private static double SinceStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private void LogHeld(string part, IReadOnlyList<string> lines)
    {
        foreach (var line in lines)
            Host.Log.Debug($"{part}: {line}");
    }

    private bool InitWindow(bool msaa)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        var (width, height) = options.WindowSize ?? (WindowWidth, WindowHeight);
        var said = StandardErrorCapture.Around(() => Raylib.InitWindow(width, height, "Cardroom"));
        if (!Raylib.IsWindowReady())
        {
            foreach (var line in said)
                Console.Error.WriteLine(line);
            Console.Error.WriteLine("cardroom: the window could not be opened (the display went away or has no OpenGL).");
            return false;
        }
        LogHeld("window", said);
        Host.Log.Debug($"window: {width}x{height}, renderer {WindowLibraryLog.Renderer}, multisampling {(msaa ? "on" : "off")}");
        return true;
    }

    // Whether to ask for multisampling, and whether somebody chose it (the command line, the setting, CI) rather
    // than the program, which goes without on a display that draws in software.
    private (bool Msaa, bool Chosen) Multisampling(DisplayProbe.Connection display)
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            return (false, true);
        if (options.Msaa is { } asked)
            return (asked, true);
        return Settings.GetInt(MsaaSetting, -1) switch
        {
            0 => (false, true),
            > 0 => (true, true),
            _ => (display.OffersHardwareDrawing, false),
        };
    }

    /// <summary>Whether the graphics renderer named <paramref name="renderer"/> draws with the processor.</summary>
    internal static bool IsSoftwareRenderer(string renderer) =>
        SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "GDI Generic", "Software Renderer"];

    private void EchoToConsole(LogEntry entry)
    {
        if (entry.Type == LogType.Debug && !options.Verbose)
            return;
        var line = entry.StackTrace.Length > 0 ? $"[{entry.Type}] {entry.Message}\n{entry.StackTrace}" : $"[{entry.Type}] {entry.Message}";
        Console.Error.WriteLine(line);
    }
}
