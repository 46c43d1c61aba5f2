using Concentus;
using Concentus.Enums;

namespace Cardroom.Platform.Voice.Audio;

/// <summary>Encodes 20 ms frames of speech with the managed Opus codec (voice mode, 24 kbit/s).</summary>
public sealed class VoiceEncoder
{
    private readonly IOpusEncoder encoder;

    /// <summary>A fresh encoder.</summary>
    public VoiceEncoder()
    {
        OpusCodecFactory.AttemptToUseNativeLibrary = false;
        encoder = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = VoiceFormat.Bitrate;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
    }

    /// <summary>Encodes one frame of <see cref="VoiceFormat.FrameSamples"/> samples into <paramref name="packet"/>; the packet's length.</summary>
    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
    {
        if (frame.Length != VoiceFormat.FrameSamples)
            throw new ArgumentException($"A frame holds {VoiceFormat.FrameSamples} samples.", nameof(frame));
        return encoder.Encode(frame, VoiceFormat.FrameSamples, packet, Math.Min(packet.Length, VoiceFormat.MaxPacketBytes));
    }
}
