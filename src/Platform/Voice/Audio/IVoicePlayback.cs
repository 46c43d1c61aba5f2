namespace Cardroom.Platform.Voice.Audio;

/// <summary>Where the mixed voices go: a device, a recording, or nothing. Written on the playback thread.</summary>
public interface IVoicePlayback : IDisposable
{
    /// <summary>Plays the next 20 ms, waiting while the device's buffer is full.</summary>
    void Write(ReadOnlySpan<short> frame);

    /// <summary>Plays the next 20 ms, mixed from <paramref name="decoded"/> voices whose frame arrived and
    /// <paramref name="concealed"/> whose frame was lost or unreadable and stood in for; a device plays it like any other.</summary>
    void Write(ReadOnlySpan<short> frame, int decoded, int concealed) => Write(frame);
}
