namespace Cardroom.Server.Voice;

/// <summary>The voice channel of one game room (key: the room id): who is in it, who speaks, and the audio between them.</summary>
public interface IVoiceChannelGrain : IGrainWithIntegerKey
{
    /// <summary>Adds <paramref name="member"/> (replacing an earlier connection of the same name); the others hear of
    /// it. Answers the channel's "joined" frame for the joiner.</summary>
    Task<byte[]> Join(VoiceMember member);

    /// <summary>The connection left: its speech ends, then the others hear it went. Another connection of the name
    /// changes nothing.</summary>
    Task Leave(string name, long connectionId);

    /// <summary>The user is no longer in the room: it leaves and its connection is told so.</summary>
    Task Remove(string name);

    /// <summary>The user started or stopped speaking; everyone hears it, the user too.</summary>
    Task Speaking(string name, bool speaking);

    /// <summary>The user muted or unmuted its microphone.</summary>
    Task Muted(string name, bool muted);

    /// <summary>A frame of the user's audio, for everyone else in the channel.</summary>
    [Orleans.Concurrency.OneWay]
    Task Audio(string name, long sequence, byte[] opus);
}
