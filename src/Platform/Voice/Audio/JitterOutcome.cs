namespace Cardroom.Platform.Voice.Audio;

/// <summary>What a speaker's jitter buffer gives for the next 20 ms.</summary>
public enum JitterOutcome
{
    /// <summary>Nothing: the speaker is silent.</summary>
    Silent,

    /// <summary>A packet to decode.</summary>
    Packet,

    /// <summary>A lost frame, to conceal.</summary>
    Concealed,
}
