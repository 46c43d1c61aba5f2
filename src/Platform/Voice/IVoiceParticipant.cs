namespace Cardroom.Platform.Voice;

/// <summary>One participant of a voice channel: who, where, and whether speaking or muted now, with a notification
/// for each change (on the host's main thread).</summary>
public interface IVoiceParticipant
{
    /// <summary>The participant's display name (the player's registry name).</summary>
    string DisplayName { get; }

    /// <summary>The channel the participant is in.</summary>
    string ChannelName { get; }

    /// <summary>Whether the participant is speaking now.</summary>
    bool SpeechDetected { get; }

    /// <summary>Whether the participant has muted its microphone.</summary>
    bool IsMuted { get; }

    /// <summary><see cref="SpeechDetected"/> changed.</summary>
    event Action? SpeechDetectedChanged;

    /// <summary><see cref="IsMuted"/> changed.</summary>
    event Action? MuteStateChanged;
}
