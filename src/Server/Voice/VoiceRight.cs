namespace Cardroom.Server.Voice;

/// <summary>What a user may do in a game room's voice channel.</summary>
[GenerateSerializer]
public enum VoiceRight
{
    /// <summary>Not a player or spectator of the room: no join.</summary>
    None = 0,

    /// <summary>A spectator whose voice the room muted: hears, is not heard.</summary>
    Listen = 1,

    /// <summary>A player or spectator: hears and is heard.</summary>
    Speak = 2,
}
