using Concentus;

namespace Cardroom.Platform.Voice.Audio;

/// <summary>Decodes one speaker's Opus frames, and stands in for a lost one with the codec's concealment.</summary>
public sealed class VoiceDecoder
{
    private readonly IOpusDecoder decoder;

    /// <summary>A fresh decoder.</summary>
    public VoiceDecoder()
    {
        OpusCodecFactory.AttemptToUseNativeLibrary = false;
        decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);
    }

    /// <summary>Decodes <paramref name="packet"/> into a frame; false (and silence) for a packet the codec cannot read.</summary>
    public bool Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        try
        {
            return decoder.Decode(packet, frame, VoiceFormat.FrameSamples) == VoiceFormat.FrameSamples;
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OpusException)
        {
            frame.Clear();
            decoder.ResetState();
            return false;
        }
    }

    /// <summary>A frame in place of a lost one.</summary>
    public void Conceal(Span<short> frame)
    {
        if (decoder.Decode(ReadOnlySpan<byte>.Empty, frame, VoiceFormat.FrameSamples) != VoiceFormat.FrameSamples)
            frame.Clear();
    }
}
