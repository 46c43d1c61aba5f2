namespace Cardroom.Platform.Voice.Audio;

/// <summary>No microphone: silence at the pace of a real one.</summary>
public sealed class NullCapture : IVoiceCapture
{
    private readonly FramePacer pacer = new();

    /// <inheritdoc />
    public void Read(Span<short> frame)
    {
        pacer.Wait();
        frame.Clear();
    }

    /// <inheritdoc />
    public void Dispose() { }
}
