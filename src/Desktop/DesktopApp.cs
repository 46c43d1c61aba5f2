using System.Diagnostics;
using System.Globalization;
using Cardroom.App;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Desktop.Art;
using Cardroom.Desktop.Audio;
using Cardroom.Desktop.Demo;
using Cardroom.Desktop.Input;
using Cardroom.Desktop.Rendering;
using Cardroom.Desktop.Text;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.Storage;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cardroom.Desktop;

/// <summary>The program: one host on the real clock, its scene, and the frame loop in a window or headless.</summary>
public sealed class DesktopApp
{
    /// <summary>The window's opening width.</summary>
    public const int WindowWidth = 1600;

    /// <summary>The window's opening height.</summary>
    public const int WindowHeight = 900;

    /// <summary>The local setting that switches multisampling on (1, the default) or off (0); CI runs always go without.</summary>
    public const string MsaaSetting = "desktopMsaa";

    /// <summary>The exit code when the settings or data folder cannot be used (2 is a bad command line, 3 no display).</summary>
    public const int FoldersUnusableExitCode = 4;

    private const int FramesPerSecond = 60;
    private const int BenchWarmUpFrames = 20;
    private readonly DesktopOptions options;

    /// <summary>Creates the program for <paramref name="options"/>.</summary>
    public DesktopApp(DesktopOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        Host = new HostContext(new RealClock(), new SeededRandom(), new LogStream());
        Host.Log.LineLogged += EchoToConsole;
        Scene = new SceneTree(Host);
        Settings = SettingsStore.OpenDefault(Host.Log);
        Deployment = DeploymentSettingsFile.Load(Path.Combine(AppPaths.ConfigFolder, "deployment.json"), Host.Log);
        var cloudFolder = Path.Combine(AppPaths.DataFolder, "cloud");
        Backend = CloudBackend.Open(new CloudBackendOptions
        {
            DataFolder = cloudFolder,
            RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(Deployment),
        });
        Cloud = new EmbeddedCloudClient(Backend, Host, new EmbeddedCloudOptions
        {
            RemoteConfigCachePath = Path.Combine(AppPaths.DataFolder, "remote-config-cache.json"),
            RemoteConfigUncachedKeys = ConfigMgr.SecretKeys,
        });
    }

    /// <summary>The local settings.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The operator's deployment settings (deployment.json in the config folder; defaults when missing).</summary>
    public DeploymentSettings Deployment { get; }

    /// <summary>The embedded cloud backend (a SQLite file in the data folder).</summary>
    public CloudBackend Backend { get; }

    /// <summary>The app's connection to <see cref="Backend"/>.</summary>
    public EmbeddedCloudClient Cloud { get; }

    /// <summary>The program's host.</summary>
    public HostContext Host { get; }

    /// <summary>The program's scene.</summary>
    public SceneTree Scene { get; }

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
            Host.Log.Deliver();
            Cloud.Dispose();
            Backend.Dispose();
            Settings.Dispose();
        }
    }

    // The scene is built once the pictures exist, so that the builders find their sprites by path.
    private bool BuildScene(float aspect)
    {
        if (options.SceneName is { } name)
        {
            if (DemoTable.TryBuild(name, Scene, aspect))
                return true;
            Console.Error.WriteLine($"cardroom: no scene '{name}'; the scenes are {string.Join(", ", DemoTable.Names)}");
            return false;
        }
        AppScene.BuildInto(Scene, new AppServices { Settings = Settings, Cloud = Cloud, Deployment = Deployment });
        return true;
    }

    private int RunHeadless()
    {
        using var audio = new RaylibAudioPlayer(Host.Log, enabled: false);
        Host.Services = PlatformServices.CreateDesktop(Host.Log, audio);
        if (!BuildScene(Scene.ScreenSize.X / Scene.ScreenSize.Y))
            return 2;
        var frameMs = 1000.0 / FramesPerSecond;
        var last = Host.Clock.CurrentTime;
        for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            var now = Host.Clock.CurrentTime;
            Scene.Frame(now - last);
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
        var bench = options.BenchFrames is not null;
        var flags = ConfigFlags.ResizableWindow;
        if (UseMsaa())
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Cardroom");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cardroom: the window could not be opened (the display went away or has no OpenGL).");
            return 3;
        }
        display.Dispose();
        // Escape belongs to the app (it closes dialogs), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Cards turn through their edge and are seen from behind; both sides of every quad are drawn.
        Rlgl.DisableBackfaceCulling();
        var targetFps = bench ? 0 : Host.Services.FrameRate.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);
        try
        {
            using var fonts = new FontLibrary(Host.Log);
            using var art = new ArtLibrary(Host.Log);
            art.PaintAll();
            Scene.Sprites.Resolver = art.Resolve;
            using var audio = new RaylibAudioPlayer(Host.Log, enabled: !options.Silent);
            Host.Services = PlatformServices.CreateDesktop(Host.Log, audio);
            if (!BuildScene(WindowWidth / (float)WindowHeight))
                return 2;
            var renderer = new SceneRenderer(art, fonts);
            var input = new MouseTouchInput();
            var stats = new FrameStats();
            var cpu = new FrameStats();
            var watch = Stopwatch.StartNew();
            var lastFrames = options.Frames ?? (bench ? options.BenchFrames!.Value + BenchWarmUpFrames : int.MaxValue);
            for (var frame = 0; frame < lastFrames && !Raylib.WindowShouldClose(); frame++)
            {
                var began = watch.Elapsed.TotalMilliseconds;
                var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (width > 0 && height > 0 && (width != (int)Scene.ScreenSize.X || height != (int)Scene.ScreenSize.Y))
                    Scene.SetScreenSize(width, height);
                if (!bench && Host.Services.FrameRate.TargetFrameRate != targetFps)
                    Raylib.SetTargetFPS(targetFps = Host.Services.FrameRate.TargetFrameRate);
                input.Poll(Scene.Input, Scene.ScreenSize.Y);
                Scene.Frame(Raylib.GetFrameTime() * 1000.0);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                renderer.Draw(Scene, began);
                if (frame + 1 == lastFrames && options.ScreenshotPath is { } path)
                {
                    Rlgl.DrawRenderBatchActive();
                    WriteScreenshot(path);
                }
                var cpuDone = watch.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                if (bench && frame >= BenchWarmUpFrames)
                    cpu.Add(cpuDone - began);
                if (bench && frame >= BenchWarmUpFrames)
                    stats.Add(watch.Elapsed.TotalMilliseconds - began);
            }
            if (bench)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench: {stats.Count} frames of {Scene.ScreenSize.X}x{Scene.ScreenSize.Y} with {renderer.LastItemCount} draw items: mean {stats.Mean:F2} ms, p95 {stats.Percentile(95):F2} ms, max {stats.Percentile(100):F2} ms (scene and draw calls: mean {cpu.Mean:F2} ms); art painted in {art.PaintMilliseconds:F0} ms"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private bool UseMsaa()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            return false;
        return options.Msaa ?? Settings.GetInt(MsaaSetting, 1) != 0;
    }

    private static void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                Console.Error.WriteLine($"cardroom: could not write screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void EchoToConsole(LogEntry entry)
    {
        var line = entry.StackTrace.Length > 0 ? $"[{entry.Type}] {entry.Message}\n{entry.StackTrace}" : $"[{entry.Type}] {entry.Message}";
        Console.Error.WriteLine(line);
    }
}
