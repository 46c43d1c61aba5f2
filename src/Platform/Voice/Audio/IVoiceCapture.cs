namespace Cardroom.Platform.Voice.Audio;

/// <summary>Where the microphone's samples come from: a device, a file, or nothing. Read on the capture thread.</summary>
public interface IVoiceCapture : IDisposable
{
    /// <summary>Fills <paramref name="frame"/> with the next 20 ms, waiting until they are there.</summary>
    void Read(Span<short> frame);
}
