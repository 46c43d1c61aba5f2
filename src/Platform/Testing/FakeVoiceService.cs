using Cardroom.Platform.Runtime;
using Cardroom.Platform.Voice;

namespace Cardroom.Platform.Testing;

/// <summary>
/// An in-memory voice service for app tests: every request is answered at the host's next pump, and the test plays
/// the other participants (<see cref="Enter"/>, <see cref="Speak"/>, <see cref="Exit"/>) and the service's own turns
/// (<see cref="RefuseLogins"/>, <see cref="RefuseJoin"/>, <see cref="EndSession"/>). What the app asked is recorded.
/// </summary>
public sealed class FakeVoiceService : VoiceServiceBase
{
    /// <summary>A service answering on <paramref name="host"/>'s main thread.</summary>
    public FakeVoiceService(HostContext host) : base(host)
    {
    }

    /// <summary>How often the transport was started (a second start never reaches it).</summary>
    public int Starts { get; private set; }

    /// <summary>The display names of the logins asked for, in order.</summary>
    public List<string> Logins { get; } = [];

    /// <summary>The channels asked for, in order.</summary>
    public List<string> Joins { get; } = [];

    /// <summary>How often every channel was left.</summary>
    public int Leaves { get; private set; }

    /// <summary>Whether a login is answered with a failure.</summary>
    public bool RefuseLogins { get; set; }

    /// <summary>Whether a login is answered but logs nobody in.</summary>
    public bool IgnoreLogins { get; set; }

    /// <summary>Which channels a join is refused for (null: none).</summary>
    public Func<string, bool>? RefuseJoin { get; set; }

    /// <summary>Another user comes into the joined channel at the next pump.</summary>
    public void Enter(string name, bool muted = false) => Host.Scheduler.Post(() => MarkParticipantAdded(name, muted));

    /// <summary>A participant leaves the joined channel at the next pump.</summary>
    public void Exit(string name) => Host.Scheduler.Post(() => MarkParticipantRemoved(name));

    /// <summary>A participant starts or stops speaking at the next pump.</summary>
    public void Speak(string name, bool speaking) => Host.Scheduler.Post(() => MarkSpeaking(name, speaking));

    /// <summary>A participant mutes or unmutes at the next pump.</summary>
    public void Mute(string name, bool muted) => Host.Scheduler.Post(() => MarkMuted(name, muted));

    /// <summary>The service ends the session at the next pump.</summary>
    public void EndSession() => Host.Scheduler.Post(MarkLoggedOut);

    /// <summary>The service drops the user from the channel at the next pump.</summary>
    public void DropFromChannel() => Host.Scheduler.Post(MarkLeft);

    /// <inheritdoc />
    protected override Task StartCoreAsync(VoiceServiceOptions options)
    {
        Starts++;
        return Answer(() => { });
    }

    /// <inheritdoc />
    protected override Task LoginCoreAsync(string displayName, IReadOnlyList<string> blockedUsers)
    {
        Logins.Add(displayName);
        return Answer(() =>
        {
            if (RefuseLogins)
                throw new VoiceRefusedException("The ticket was refused.");
            if (!IgnoreLogins)
                MarkLoggedIn(displayName);
        });
    }

    /// <inheritdoc />
    protected override Task JoinCoreAsync(string channelName, VoiceChatCapability capability)
    {
        Joins.Add(channelName);
        return Answer(() =>
        {
            if (RefuseJoin?.Invoke(channelName) == true)
                throw new VoiceRefusedException($"No right to the channel {channelName}.");
            MarkJoined(channelName);
            MarkParticipantAdded(LoggedInName!, InputMuted);
        });
    }

    /// <inheritdoc />
    protected override Task LeaveCoreAsync()
    {
        Leaves++;
        return Answer(MarkLeft);
    }

    private Task Answer(Action step)
    {
        var answered = new TaskCompletionSource();
        Host.Scheduler.Post(() =>
        {
            try
            {
                step();
                answered.SetResult();
            }
            catch (Exception e)
            {
                answered.SetException(e);
            }
        });
        return answered.Task;
    }
}
