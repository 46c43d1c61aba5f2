namespace Cardroom.Platform.Voice;

/// <summary>
/// The audio side of a voice connection: the microphone's encoded frames out while it is open, the other
/// participants' frames in, mixed and played. Works on its own threads; <see cref="Start"/>'s callback may be called
/// on any of them.
/// </summary>
public interface IVoiceAudio : IDisposable
{
    /// <summary>Starts the devices; <paramref name="send"/> gets each encoded frame (sequence number, Opus bytes) that the
    /// level gate lets through while the microphone is open.</summary>
    void Start(Action<long, ReadOnlyMemory<byte>> send);

    /// <summary>Whether the microphone is open (push-to-talk held).</summary>
    bool CaptureOpen { get; set; }

    /// <summary>Whether the speaker plays silence.</summary>
    bool OutputMuted { get; set; }

    /// <summary>A frame of <paramref name="speaker"/>'s audio arrived.</summary>
    void Receive(string speaker, long sequence, ReadOnlyMemory<byte> opus);

    /// <summary><paramref name="speaker"/> left: its buffer goes.</summary>
    void Forget(string speaker);
}
