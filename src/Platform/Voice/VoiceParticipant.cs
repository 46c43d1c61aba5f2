namespace Cardroom.Platform.Voice;

/// <summary>A participant whose state its service sets (on the main thread), raising the matching notification.</summary>
public sealed class VoiceParticipant : IVoiceParticipant
{
    /// <summary>A participant <paramref name="displayName"/> of <paramref name="channelName"/>, silent.</summary>
    public VoiceParticipant(string displayName, string channelName, bool muted = false)
    {
        DisplayName = displayName ?? throw new ArgumentNullException(nameof(displayName));
        ChannelName = channelName ?? throw new ArgumentNullException(nameof(channelName));
        IsMuted = muted;
    }

    /// <inheritdoc />
    public string DisplayName { get; }

    /// <inheritdoc />
    public string ChannelName { get; }

    /// <inheritdoc />
    public bool SpeechDetected { get; private set; }

    /// <inheritdoc />
    public bool IsMuted { get; private set; }

    /// <inheritdoc />
    public event Action? SpeechDetectedChanged;

    /// <inheritdoc />
    public event Action? MuteStateChanged;

    /// <summary>Sets the speaking state; a change is notified.</summary>
    public void SetSpeaking(bool speaking)
    {
        if (SpeechDetected == speaking)
            return;
        SpeechDetected = speaking;
        SpeechDetectedChanged?.Invoke();
    }

    /// <summary>Sets the muted state; a change is notified.</summary>
    public void SetMuted(bool muted)
    {
        if (IsMuted == muted)
            return;
        IsMuted = muted;
        MuteStateChanged?.Invoke();
    }
}
