namespace Cardroom.Platform.Voice;

/// <summary>
/// The voice and text chat service as the app uses it: started once, logged in under a display name, in at most one
/// group channel at a time, with the device's microphone and speaker muted or not. Every notification, and every
/// change of a participant, is delivered on the host's main thread at a pump; every task completes there too.
/// </summary>
public interface IVoiceService
{
    /// <summary>Whether <see cref="StartAsync"/> has run (or is running).</summary>
    bool IsStarted { get; }

    /// <summary>Starts the service with <paramref name="options"/>; the first call wins, later ones change nothing.</summary>
    Task StartAsync(VoiceServiceOptions options);

    /// <summary>Whether a user is logged in now.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The name the service logged the user in under, or null.</summary>
    string? LoggedInName { get; }

    /// <summary>Logs in under <paramref name="displayName"/>, not hearing <paramref name="blockedUsers"/>; completes when the
    /// service has answered (check <see cref="IsLoggedIn"/>), fails when it cannot be reached or refuses.</summary>
    Task LoginAsync(string displayName, IReadOnlyList<string> blockedUsers);

    /// <summary>Joins the group channel <paramref name="channelName"/> (leaving any other); completes once joined,
    /// fails when refused (not logged in, no right to the channel).</summary>
    Task JoinGroupChannelAsync(string channelName, VoiceChatCapability capability);

    /// <summary>Leaves every channel; completes once left.</summary>
    Task LeaveAllChannelsAsync();

    /// <summary>The channel joined now, or null.</summary>
    string? ChannelName { get; }

    /// <summary>The participants of the joined channel, the local user among them.</summary>
    IReadOnlyList<IVoiceParticipant> Participants { get; }

    /// <summary>Whether the microphone is muted (nothing is captured or sent).</summary>
    bool InputMuted { get; }

    /// <summary>Whether the speaker is muted (silence is played).</summary>
    bool OutputMuted { get; }

    /// <summary>Mutes or unmutes the microphone.</summary>
    void SetInputMuted(bool muted);

    /// <summary>Mutes or unmutes the speaker.</summary>
    void SetOutputMuted(bool muted);

    /// <summary>A user logged in.</summary>
    event Action? LoggedIn;

    /// <summary>The user was logged out (the service went away or refused the session).</summary>
    event Action? LoggedOut;

    /// <summary>A channel was joined.</summary>
    event Action<string>? ChannelJoined;

    /// <summary>A channel was left.</summary>
    event Action<string>? ChannelLeft;

    /// <summary>A participant came into the joined channel (the local user too, at the join).</summary>
    event Action<IVoiceParticipant>? ParticipantAdded;

    /// <summary>A participant left the joined channel (after its speech ended, when it was speaking).</summary>
    event Action<IVoiceParticipant>? ParticipantRemoved;
}
