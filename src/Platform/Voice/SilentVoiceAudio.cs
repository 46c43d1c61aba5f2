namespace Cardroom.Platform.Voice;

/// <summary>No devices: nothing is captured or played; logins, joins and speaking marks work all the same.</summary>
public sealed class SilentVoiceAudio : IVoiceAudio
{
    /// <inheritdoc />
    public bool CaptureOpen { get; set; }

    /// <inheritdoc />
    public bool OutputMuted { get; set; }

    /// <inheritdoc />
    public void Start(Action<long, ReadOnlyMemory<byte>> send) { }

    /// <inheritdoc />
    public void Receive(string speaker, long sequence, ReadOnlyMemory<byte> opus) { }

    /// <inheritdoc />
    public void Forget(string speaker) { }

    /// <inheritdoc />
    public void Dispose() { }
}
