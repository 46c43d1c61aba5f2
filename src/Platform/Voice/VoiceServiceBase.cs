using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Voice;

/// <summary>
/// What every voice service shares: the started, logged-in and joined states, the participant list, and the order
/// of the notifications (a participant's speech ends before it is removed; leaving a channel ends every speech).
/// A service calls the <c>Mark</c> steps on the main thread as its transport reports; the app sees only the interface.
/// </summary>
public abstract class VoiceServiceBase : IVoiceService
{
    private readonly List<VoiceParticipant> participants = [];

    /// <summary>A service delivering on <paramref name="host"/>'s main thread.</summary>
    protected VoiceServiceBase(HostContext host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
    }

    /// <summary>The host whose main thread gets the notifications.</summary>
    protected HostContext Host { get; }

    /// <summary>The options the service was started with, or null before the start.</summary>
    public VoiceServiceOptions? Options { get; private set; }

    /// <inheritdoc />
    public bool IsStarted => Options is not null;

    /// <inheritdoc />
    public bool IsLoggedIn => LoggedInName is not null;

    /// <inheritdoc />
    public string? LoggedInName { get; private set; }

    /// <inheritdoc />
    public string? ChannelName { get; private set; }

    /// <inheritdoc />
    public IReadOnlyList<IVoiceParticipant> Participants => participants;

    /// <inheritdoc />
    public bool InputMuted { get; private set; } = true;

    /// <inheritdoc />
    public bool OutputMuted { get; private set; }

    /// <inheritdoc />
    public event Action? LoggedIn;

    /// <inheritdoc />
    public event Action? LoggedOut;

    /// <inheritdoc />
    public event Action<string>? ChannelJoined;

    /// <inheritdoc />
    public event Action<string>? ChannelLeft;

    /// <inheritdoc />
    public event Action<IVoiceParticipant>? ParticipantAdded;

    /// <inheritdoc />
    public event Action<IVoiceParticipant>? ParticipantRemoved;

    /// <inheritdoc />
    public Task StartAsync(VoiceServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (IsStarted)
            return Task.CompletedTask;
        Options = options;
        return StartCoreAsync(options);
    }

    /// <inheritdoc />
    public Task LoginAsync(string displayName, IReadOnlyList<string> blockedUsers)
    {
        ArgumentException.ThrowIfNullOrEmpty(displayName);
        ArgumentNullException.ThrowIfNull(blockedUsers);
        if (!IsStarted)
            return Task.FromException(new VoiceRefusedException("The voice service is not started."));
        return LoginCoreAsync(displayName, blockedUsers);
    }

    /// <inheritdoc />
    public Task JoinGroupChannelAsync(string channelName, VoiceChatCapability capability)
    {
        ArgumentException.ThrowIfNullOrEmpty(channelName);
        if (!IsLoggedIn)
            return Task.FromException(new VoiceRefusedException("Nobody is logged in to the voice service."));
        return JoinCoreAsync(channelName, capability);
    }

    /// <inheritdoc />
    public Task LeaveAllChannelsAsync() => IsLoggedIn ? LeaveCoreAsync() : Task.CompletedTask;

    /// <inheritdoc />
    public void SetInputMuted(bool muted)
    {
        InputMuted = muted;
        InputMuteChanged(muted);
    }

    /// <inheritdoc />
    public void SetOutputMuted(bool muted)
    {
        OutputMuted = muted;
        OutputMuteChanged(muted);
    }

    /// <summary>Starts the transport (once).</summary>
    protected abstract Task StartCoreAsync(VoiceServiceOptions options);

    /// <summary>Logs in; the transport calls <see cref="MarkLoggedIn"/> when the service answers yes.</summary>
    protected abstract Task LoginCoreAsync(string displayName, IReadOnlyList<string> blockedUsers);

    /// <summary>Joins; the transport calls <see cref="MarkJoined"/> and <see cref="MarkParticipantAdded"/>.</summary>
    protected abstract Task JoinCoreAsync(string channelName, VoiceChatCapability capability);

    /// <summary>Leaves every channel; the transport calls <see cref="MarkLeft"/>.</summary>
    protected abstract Task LeaveCoreAsync();

    /// <summary>The microphone was muted or unmuted.</summary>
    protected virtual void InputMuteChanged(bool muted) { }

    /// <summary>The speaker was muted or unmuted.</summary>
    protected virtual void OutputMuteChanged(bool muted) { }

    /// <summary>The service logged the user in under <paramref name="name"/>.</summary>
    protected void MarkLoggedIn(string name)
    {
        LoggedInName = name;
        LoggedIn?.Invoke();
    }

    /// <summary>The session ended: the channel is left, then the logout is notified.</summary>
    protected void MarkLoggedOut()
    {
        if (!IsLoggedIn)
            return;
        MarkLeft();
        LoggedInName = null;
        LoggedOut?.Invoke();
    }

    /// <summary>The channel <paramref name="channelName"/> was joined (any other left first).</summary>
    protected void MarkJoined(string channelName)
    {
        MarkLeft();
        ChannelName = channelName;
        ChannelJoined?.Invoke(channelName);
    }

    /// <summary>The joined channel was left: every speech ends, then the leave is notified.</summary>
    protected void MarkLeft()
    {
        if (ChannelName is not { } left)
            return;
        foreach (var participant in participants.ToList())
            participant.SetSpeaking(false);
        participants.Clear();
        ChannelName = null;
        ChannelLeft?.Invoke(left);
    }

    /// <summary>A participant came into the joined channel; one already there changes nothing.</summary>
    protected void MarkParticipantAdded(string name, bool muted)
    {
        if (ChannelName is not { } channel || Find(name) is not null)
            return;
        var participant = new VoiceParticipant(name, channel, muted);
        participants.Add(participant);
        ParticipantAdded?.Invoke(participant);
    }

    /// <summary>A participant left the joined channel: its speech ends first.</summary>
    protected void MarkParticipantRemoved(string name)
    {
        if (Find(name) is not { } participant)
            return;
        participant.SetSpeaking(false);
        participants.Remove(participant);
        ParticipantRemoved?.Invoke(participant);
    }

    /// <summary>A participant started or stopped speaking.</summary>
    protected void MarkSpeaking(string name, bool speaking) => Find(name)?.SetSpeaking(speaking);

    /// <summary>A participant muted or unmuted its microphone.</summary>
    protected void MarkMuted(string name, bool muted) => Find(name)?.SetMuted(muted);

    private VoiceParticipant? Find(string name) => participants.Find(p => p.DisplayName == name);
}
