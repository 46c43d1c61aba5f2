namespace Cardroom.Platform.Voice.Audio;

/// <summary>No speaker: frames are dropped at the pace of a real one.</summary>
public sealed class NullPlayback : IVoicePlayback
{
    private readonly FramePacer pacer = new();

    /// <inheritdoc />
    public void Write(ReadOnlySpan<short> frame) => pacer.Wait();

    /// <inheritdoc />
    public void Dispose() { }
}
