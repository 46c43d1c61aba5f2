using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The gate of a started private game (a name beginning "__P_"): a spectator who enters waits, hearing neither the
/// game nor the room's talk, until the organizer accepts him by private message ("ZZZ_JoiningAccepted"). The
/// organizer's refusal ("ZZZ_JoiningRejected") takes him out of the room, and so do <see cref="AnswerMs"/> without an
/// answer, after which the server sends him the refusal itself as a moderator message. Only the organizer's answers count.
/// </summary>
internal sealed class PrivateGate(IRoomExtensionHost host, TimerGroup timers)
{
    /// <summary>How long a spectator waits for the organizer's answer.</summary>
    public const double AnswerMs = 30_000;

    /// <summary>The organizer's acceptance.</summary>
    public const string Accepted = "ZZZ_JoiningAccepted";

    /// <summary>The organizer's refusal, and the server's after the wait.</summary>
    public const string Rejected = "ZZZ_JoiningRejected";

    /// <summary>How a private game's name begins.</summary>
    public const string PrivatePrefix = "__P_";

    private readonly Dictionary<int, TimerHandle> waiting = new();
    private readonly HashSet<int> admitted = new();

    /// <summary>Whether <paramref name="userId"/> waits at the gate.</summary>
    public bool IsWaiting(int userId) => waiting.ContainsKey(userId);

    /// <summary><paramref name="member"/> entered the room.</summary>
    public void Entered(RoomMember member)
    {
        var room = host.Room;
        if (!member.IsSpectator || !room.IsStarted || !room.Name.StartsWith(PrivatePrefix, StringComparison.Ordinal)
            || member.UserId == room.Settings.CreatorId || admitted.Contains(member.UserId) || waiting.ContainsKey(member.UserId))
            return;
        room.HoldTalk(member.UserId, true);
        var userId = member.UserId;
        waiting[userId] = timers.After(AnswerMs, () => TimedOut(userId));
    }

    /// <summary><paramref name="userId"/> left the room.</summary>
    public void Left(int userId)
    {
        if (waiting.Remove(userId, out var timer))
            timer.Cancel();
    }

    /// <summary>A private message went from <paramref name="sender"/> to <paramref name="recipient"/>.</summary>
    public void Heard(RoomMember sender, RoomMember recipient, string text)
    {
        if (sender.UserId != host.Room.Settings.CreatorId || !waiting.ContainsKey(recipient.UserId))
            return;
        if (text.StartsWith(Accepted, StringComparison.Ordinal))
        {
            Left(recipient.UserId);
            admitted.Add(recipient.UserId);
            host.Room.HoldTalk(recipient.UserId, false);
        }
        else if (text.StartsWith(Rejected, StringComparison.Ordinal))
        {
            Left(recipient.UserId);
            host.Remove(recipient.UserId);
        }
    }

    private void TimedOut(int userId)
    {
        if (!waiting.Remove(userId))
            return;
        host.SendModeratorMessage(userId, Rejected);
        host.Remove(userId);
    }
}
