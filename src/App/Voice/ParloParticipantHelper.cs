using Cardroom.Platform.Voice;

namespace Cardroom.App.Voice;

/// <summary>One participant of the current channel as the voice manager follows it: its speech reaches the manager,
/// its mute changes are logged.</summary>
public sealed class ParloParticipantHelper
{
    /// <summary>Follows <paramref name="participant"/> for <paramref name="manager"/>.</summary>
    public ParloParticipantHelper(string displayName, IVoiceParticipant participant, ParloMgr manager)
    {
        DisplayName = displayName;
        Participant = participant;
        myParloMgr = manager;
        participant.SpeechDetectedChanged += ParticipantSpeechDetected;
        participant.MuteStateChanged += ParticipantMuteStateChanged;
    }

    /// <summary>The participant's display name when the helper was made.</summary>
    public string DisplayName { get; set; }

    /// <summary>The participant.</summary>
    public IVoiceParticipant Participant { get; set; }

    /// <summary>The manager that made the helper.</summary>
    public ParloMgr myParloMgr;

    /// <summary>The participant started or stopped speaking.</summary>
    public void ParticipantSpeechDetected()
    {
        ParloLog("ParticipantSpeechDetected: " + DisplayName + " -> " + (Participant.SpeechDetected ? "True" : "False"));
        myParloMgr.ProcessSpeechDetected(Participant);
    }

    /// <summary>The participant muted or unmuted.</summary>
    public void ParticipantMuteStateChanged() =>
        ParloLog("ParticipantMuteStateChanged:  " + DisplayName + " -> " + (Participant.IsMuted ? "True" : "False"));

    /// <summary>Writes a voice log line.</summary>
    public void ParloLog(string msg) => myParloMgr.ParloLog(msg);

    /// <summary>Removes the two subscriptions.</summary>
    public void Release()
    {
        Participant.SpeechDetectedChanged -= ParticipantSpeechDetected;
        Participant.MuteStateChanged -= ParticipantMuteStateChanged;
    }
}
