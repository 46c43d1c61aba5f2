namespace Cardroom.Platform.Voice;

/// <summary>The voice service refused a request (no login, no right to the channel, a ticket it does not take).</summary>
public sealed class VoiceRefusedException(string message) : Exception(message);
