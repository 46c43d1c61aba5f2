using System.Diagnostics;

namespace Cardroom.Platform.Voice.Audio;

/// <summary>Keeps a device without a clock of its own (no device, a file) at one frame every 20 ms of real time, as a
/// sound card would; an audio thread's pace, not the app's clock.</summary>
public sealed class FramePacer
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private long frames;

    /// <summary>Waits until the next frame is due.</summary>
    public void Wait()
    {
        frames++;
        var due = frames * VoiceFormat.FrameMs;
        var late = watch.ElapsedMilliseconds - due;
        // After a long stall (a suspended machine) the pace starts again from now instead of rushing to catch up.
        if (late > 200)
            frames = watch.ElapsedMilliseconds / VoiceFormat.FrameMs;
        var wait = due - watch.ElapsedMilliseconds;
        if (wait > 0)
            Thread.Sleep((int)wait);
    }
}
