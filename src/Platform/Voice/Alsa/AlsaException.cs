namespace Cardroom.Platform.Voice.Alsa;

/// <summary>A sound device could not be opened or used.</summary>
public sealed class AlsaException(string message) : Exception(message);
