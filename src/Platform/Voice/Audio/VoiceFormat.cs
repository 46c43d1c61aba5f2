namespace Cardroom.Platform.Voice.Audio;

/// <summary>The one audio format of voice: 48 kHz mono 16-bit samples in 20 ms frames, Opus at 24 kbit/s.</summary>
public static class VoiceFormat
{
    /// <summary>Samples a second.</summary>
    public const int SampleRate = 48_000;

    /// <summary>The length of a frame in milliseconds.</summary>
    public const int FrameMs = 20;

    /// <summary>Samples in a frame.</summary>
    public const int FrameSamples = SampleRate * FrameMs / 1000;

    /// <summary>The encoder's bit rate.</summary>
    public const int Bitrate = 24_000;

    /// <summary>The largest Opus packet.</summary>
    public const int MaxPacketBytes = 1275;
}
