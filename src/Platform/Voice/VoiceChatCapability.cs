namespace Cardroom.Platform.Voice;

/// <summary>What a channel is joined for.</summary>
public enum VoiceChatCapability
{
    /// <summary>Text only.</summary>
    TextOnly = 0,

    /// <summary>Audio only.</summary>
    AudioOnly = 1,

    /// <summary>Text and audio.</summary>
    TextAndAudio = 2,
}
