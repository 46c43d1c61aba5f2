using System.Diagnostics;
using System.Numerics;
using Cardroom.App.Accounts;
using Cardroom.Platform.Cameras;
using Cardroom.Platform.Services;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Bench;

/// <summary>
/// The camera preview on one core: the time of one frame's work (a 640 x 480 frame copied, mirrored and resampled to
/// the 480 x 480 square) with p50 and p95, and the preview panel run for many frames over the synthetic camera,
/// counting the preview textures not yet released and the managed heap: both stay flat when every frame gives back
/// the one before it. It runs with the workstation collector, as the program does (the simulator's per-core heaps
/// would stop a one-core process for every large frame buffer).
/// </summary>
public static class CameraBench
{
    /// <summary>Runs the benchmark: <c>[--frames N]</c> (3,000 by default).</summary>
    public static int Run(string[] args)
    {
        if (System.Runtime.GCSettings.IsServerGC && Environment.GetEnvironmentVariable("DOTNET_gcServer") is null
            && Simulator.TunedRuntime.RunInChild(["camera", .. args], new Dictionary<string, string> { ["DOTNET_gcServer"] = "0" }) is { } code)
            return code;
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) && n > 0 ? n : 3000;
        if (OperatingSystem.IsLinux())
            Process.GetCurrentProcess().ProcessorAffinity = 1;
        Console.WriteLine($"camera preview, one core of {Environment.ProcessorCount} (milliseconds)");

        var source = new SyntheticCamera(640, 480);
        var feed = source.Open(source.Devices[0], 480, 480);
        feed.Play();
        var frame = feed.TakeNewestFrame()!;
        var times = new double[Math.Max(frames, 200)];
        for (var i = -50; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var copy = Texture.FromPixels("bench", frame.Width, frame.Height, (byte[])frame.Pixels.Clone());
            var square = TextureTools.ResampleAndCrop(TextureTools.FlipTexture(copy, false), 480, 480);
            square.Release();
            if (i >= 0)
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"preview frame 640x480 -> 480x480: p50 {times[times.Length / 2]:F2}, p95 {times[(int)(times.Length * 0.95)]:F2}");

        var ui = new SceneHarness();
        ui.Host.Services.Camera = source;
        var panel = UiFactory.CreateObject(ui.Canvas, "camereCapture", new Vector2(500, 500));
        var display = UiFactory.CreateImage(panel, "display", new Vector2(480, 480)).GetComponent<Image>()!;
        var camera = panel.AddComponent<CameraCapture>();
        camera.imgDisplay = display.GameObject;
        ui.Frame();
        camera.startCam();
        var made = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var live = new List<string>();
        long heapFirst = 0, heapLast = 0;
        for (var i = 1; i <= frames; i++)
        {
            ui.Frame();
            if (camera.outText is { } shown)
                made.Add(shown);
            if (i % 1000 == 0 || i == frames)
            {
                made.RemoveWhere(t => t.IsReleased);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var heap = GC.GetTotalMemory(true);
                if (heapFirst == 0)
                    heapFirst = heap;
                heapLast = heap;
                live.Add($"{i}: {made.Count} live, heap {heap / 1024 / 1024.0:F1} MiB");
            }
        }
        camera.stopCamera();
        Console.WriteLine("preview textures by frame: " + string.Join("; ", live));
        var flat = made.Count <= 1 && heapLast < heapFirst + 8 * 1024 * 1024;
        Console.WriteLine($"preview p95 {times[(int)(times.Length * 0.95)]:F2} ms, live textures {(flat ? "flat" : "growing")} over {frames} frames");
        return flat ? 0 : 1;
    }
}
