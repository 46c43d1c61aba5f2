using Cardroom.App.Accounts;
using Cardroom.App.Shell;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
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

    private const int FramesPerSecond = 60;
    private readonly DesktopOptions options;

    /// <summary>Creates the program for <paramref name="options"/>.</summary>
    public DesktopApp(DesktopOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        Host = new HostContext(new RealClock(), new SeededRandom(), new LogStream());
        Host.Log.LineLogged += EchoToConsole;
        Scene = new SceneTree(Host);
        Settings = SettingsStore.OpenDefault(Host.Log);
        var cloudFolder = Path.Combine(AppPaths.DataFolder, "cloud");
        Backend = CloudBackend.Open(new CloudBackendOptions
        {
            DataFolder = cloudFolder,
            RemoteConfigDefaults = RemoteConfigDefaults.With(new Dictionary<string, string>()),
        });
        Cloud = new EmbeddedCloudClient(Backend, Host, new EmbeddedCloudOptions { RemoteConfigCachePath = Path.Combine(AppPaths.DataFolder, "remote-config-cache.json") });
        // The shell's scene builder takes this over; until then the cloud object is the scene's only manager.
        var cloudObject = new GameObject("CloudMgr", Scene.Root);
        cloudObject.AddComponent(new CirrusMgr { Cloud = Cloud, Settings = Settings });
        cloudObject.AddComponent<RegistryMgr>();
    }

    /// <summary>The local settings.</summary>
    public SettingsStore Settings { get; }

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
        }
    }

    private int RunHeadless()
    {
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
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"cardroom: {reason}. Run it on a desktop, under Xvfb, or with --headless.");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Cardroom");
        Raylib.SetTargetFPS(FramesPerSecond);
        try
        {
            for (var frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                Scene.Frame(Raylib.GetFrameTime() * 1000.0);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(18, 84, 52, 255));
                Raylib.DrawText("Cardroom", 40, 40, 48, Color.RayWhite);
                Raylib.EndDrawing();
                if (options.Frames is { } n && frame + 1 >= n)
                {
                    if (options.ScreenshotPath is { } path)
                        WriteScreenshot(path);
                    break;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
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
