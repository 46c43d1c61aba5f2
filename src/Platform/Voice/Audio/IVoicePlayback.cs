namespace Cardroom.Platform.Voice.Audio;

/// <summary>Where the mixed voices go: a device, a recording, or nothing. Written on the playback thread.</summary>
public interface IVoicePlayback : IDisposable
{
    /// <summary>Plays the next 20 ms, waiting while the device's buffer is full.</summary>
    void Write(ReadOnlySpan<short> frame);
}
