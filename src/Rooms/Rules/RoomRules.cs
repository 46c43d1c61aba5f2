using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Rules;

/// <summary>
/// One room's rules and state, without any hosting: who may join and watch, who may write which variable, what
/// goes when a user leaves, the one rename that starts the game, and which public messages reach the room.
/// Every call takes the acting user's id; the caller (the room grain, the fake server) has checked who that is.
/// </summary>
public sealed class RoomRules
{
    /// <summary>The longest public message.</summary>
    public const int MaxMessageLength = 256;

    private const string EmojiPrefix = ":E:";
    private readonly List<RoomMember> members = new();
    private readonly Dictionary<string, RoomVariable> variables = new(StringComparer.Ordinal);
    private readonly List<string> variableOrder = new();
    private readonly HashSet<int> blocked = new();
    private readonly HashSet<int> talkHeld = new();
    private readonly string?[] seatHolders = new string?[5];
    // After a restart: the seat holders not back at the table yet, who still count among its players.
    private readonly List<string> awaited = new();

    /// <summary>Creates the rules of a new room; <paramref name="computerSeats"/> lets its organizer seat computer players.</summary>
    public RoomRules(RoomSettings settings, bool computerSeats)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Name = settings.Name;
        ComputerSeats = computerSeats;
    }

    /// <summary>The rules of a started room brought back after a restart: its name, seat holders and variables as
    /// they were, and no one in it yet.</summary>
    public static RoomRules Restore(RoomSettings settings, bool computerSeats, string name, IReadOnlyList<string?> seatHolders,
        IEnumerable<RoomVariable> variables)
    {
        ArgumentNullException.ThrowIfNull(seatHolders);
        ArgumentNullException.ThrowIfNull(variables);
        var rules = new RoomRules(settings, computerSeats) { Name = name ?? throw new ArgumentNullException(nameof(name)), IsStarted = true };
        for (var seat = 1; seat <= 4 && seat < seatHolders.Count; seat++)
        {
            rules.seatHolders[seat] = seatHolders[seat];
            if (seatHolders[seat] is { Length: > 0 } holder && !rules.awaited.Contains(holder))
                rules.awaited.Add(holder);
        }
        foreach (var variable in variables)
            if (rules.variables.TryAdd(variable.Name, variable))
                rules.variableOrder.Add(variable.Name);
        return rules;
    }

    public RoomSettings Settings { get; }
    public bool ComputerSeats { get; }

    /// <summary>The room's current name.</summary>
    public string Name { get; private set; }

    /// <summary>Whether the organizer has started the game (renamed the room).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Players and spectators in join order.</summary>
    public IReadOnlyList<RoomMember> Members => members;

    public IEnumerable<RoomMember> Players => members.Where(m => !m.IsSpectator);
    public IEnumerable<RoomMember> Spectators => members.Where(m => m.IsSpectator);
    public int PlayerCount => members.Count(m => !m.IsSpectator);
    public int SpectatorCount => members.Count(m => m.IsSpectator);

    /// <summary>The seat holders of a room brought back after a restart who have not come back to it since, in seat order.</summary>
    public IReadOnlyList<string> AwaitedSeatHolders => awaited;

    /// <summary>The players the room shows: those in it and the seat holders it still awaits after a restart, so a
    /// restored game reads as the full table it was until its players are back and leave again.</summary>
    public int ShownPlayerCount => PlayerCount + awaited.Count;

    /// <summary>The variables in the order they were first written.</summary>
    public IEnumerable<RoomVariable> Variables => variableOrder.Select(n => variables[n]);

    /// <summary>The variable <paramref name="name"/>, or null.</summary>
    public RoomVariable? Variable(string name) => variables.GetValueOrDefault(name);

    /// <summary>The members who hear the room's public messages: every member whose talk is not held.</summary>
    public IEnumerable<RoomMember> Listeners => members.Where(m => !talkHeld.Contains(m.UserId));

    /// <summary>Holds the member <paramref name="userId"/> out of the room's talk, or lets it back: while held it hears
    /// no public message and its own are dropped. Leaving ends the hold.</summary>
    public void HoldTalk(int userId, bool held)
    {
        if (!held)
            talkHeld.Remove(userId);
        else if (Member(userId) is not null)
            talkHeld.Add(userId);
    }

    /// <summary>Whether the talk of <paramref name="userId"/> is held.</summary>
    public bool IsTalkHeld(int userId) => talkHeld.Contains(userId);

    /// <summary>Whether the organizer is in the room.</summary>
    public bool OrganizerPresent => members.Any(m => m.UserId == Settings.CreatorId);

    /// <summary>The member with <paramref name="userId"/>, or null.</summary>
    public RoomMember? Member(int userId) => members.Find(m => m.UserId == userId);

    /// <summary>The name holding seat <paramref name="seat"/> since the start, or null.</summary>
    public string? SeatHolder(int seat) => seatHolders[seat];

    /// <summary>Why <paramref name="user"/> may not join (as a spectator when <paramref name="spectator"/>), or null
    /// when the join may go ahead. <paramref name="inAnotherGameRoom"/>: the user is already in another game room.</summary>
    public string? CheckJoin(int userId, string name, bool spectator, bool inAnotherGameRoom)
    {
        if (blocked.Contains(userId))
            return Refusals.Blocked;
        if (Settings.IsGame && inAnotherGameRoom)
            return Refusals.AlreadyInGameRoom;
        if (Member(userId) is { } present && present.IsSpectator == spectator)
            return null;
        if (spectator)
        {
            if (!Settings.IsGame || !Settings.IsDorvel || !IsStarted)
                return Refusals.CannotBeWatched;
            return SpectatorCount >= Settings.MaxSpectators ? Refusals.NoSpectatorPlaces : null;
        }
        if (IsStarted && !IsSeatHolder(name))
            return Refusals.GameAlreadyStarted;
        return Settings.IsGame && PlayerCount >= Settings.MaxUsers ? Refusals.RoomIsFull : null;
    }

    /// <summary>Adds (or re-adds, after a new login) a member; call <see cref="CheckJoin"/> first.</summary>
    public void Join(RoomMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        var i = members.FindIndex(m => m.UserId == member.UserId);
        if (i >= 0)
            members[i] = member;
        else
            members.Add(member);
        if (!member.IsSpectator)
            awaited.Remove(member.Name);
    }

    /// <summary>Removes a member; before the start the non-persistent variables it last wrote go with it.</summary>
    public LeaveOutcome? Leave(int userId)
    {
        var member = Member(userId);
        if (member is null)
            return null;
        members.Remove(member);
        talkHeld.Remove(userId);
        var removed = new List<string>();
        if (!IsStarted)
        {
            foreach (var name in variableOrder.ToList())
            {
                var v = variables[name];
                if (v.OwnerId == userId && !v.IsPersistent)
                {
                    variables.Remove(name);
                    variableOrder.Remove(name);
                    removed.Add(name);
                }
            }
        }
        return new LeaveOutcome(member, removed, member.UserId == Settings.CreatorId);
    }

    /// <summary>Keeps <paramref name="userId"/> out of this room from now on.</summary>
    public void Block(int userId) => blocked.Add(userId);

    /// <summary>Renames the room to a start name, which starts the game; null when done, else the refusal.</summary>
    public string? Rename(int userId, string newName)
    {
        if (!Settings.IsGame || IsStarted || userId != Settings.CreatorId || Member(userId) is null
            || !RoomNames.IsStartName(Settings.CreatorName, Name, newName))
            return Refusals.RenameRefused;
        Name = newName;
        IsStarted = true;
        var seated = false;
        for (var seat = 1; seat <= 4; seat++)
        {
            var holder = Text(Seat(seat));
            if (holder is { Length: > 0 } && holder != ComputerName)
            {
                seatHolders[seat] = holder;
                seated = true;
            }
        }
        if (!seated)
        {
            // Quick start writes no seats: its first four players in join order hold them.
            var seat = 1;
            foreach (var player in Players.Take(4))
                seatHolders[seat++] = player.Name;
        }
        return null;
    }

    /// <summary>Applies what <paramref name="userId"/> may write of <paramref name="writes"/>, in order.</summary>
    public WriteOutcome Write(int userId, IReadOnlyList<WireVariable> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var applied = new List<WireVariable>();
        var refused = new List<string>();
        var writer = Member(userId);
        if (writer is null || !Settings.IsGame)
            return new WriteOutcome(applied, writes.Select(w => w.Name).Distinct().ToList());

        // A seat's four variables travel together: the seat name decides for the other three.
        var seatGranted = new bool?[5];
        foreach (var write in writes)
            if (SeatOf(write.Name) is (> 0 and var seat, true))
                seatGranted[seat] = MaySetSeatName(writer, seat, write.Value);

        foreach (var write in writes)
        {
            var verdict = Judge(writer, write, seatGranted, writes);
            if (verdict == Verdict.Refuse)
            {
                if (!refused.Contains(write.Name))
                    refused.Add(write.Name);
                continue;
            }
            if (verdict == Verdict.Skip)
                continue;
            if (!variables.ContainsKey(write.Name) && variables.Count >= Settings.MaxVariables)
            {
                refused.Add(write.Name);
                continue;
            }
            var persistent = write.Name.StartsWith(MuteSpectatorPrefix, StringComparison.Ordinal);
            var stored = new RoomVariable(write.Name, write.Value!, userId, persistent);
            if (variables.TryAdd(write.Name, stored))
                variableOrder.Add(write.Name);
            else
                variables[write.Name] = stored;
            applied.RemoveAll(a => a.Name == write.Name);
            applied.Add(stored.ToWire());
        }
        return new WriteOutcome(applied, refused);
    }

    /// <summary>What becomes of the public message <paramref name="text"/> from <paramref name="userId"/>;
    /// <paramref name="voiceBanned"/>: the sender's voice and chat are blocked.</summary>
    public MessageVerdict CheckPublicMessage(int userId, string text, bool voiceBanned)
    {
        var sender = Member(userId);
        if (sender is null)
            return MessageVerdict.Refused(Refusals.NotInRoom);
        if (text.Length > MaxMessageLength)
            return MessageVerdict.Refused(Refusals.MessageTooLong);
        if (voiceBanned || talkHeld.Contains(userId))
            return MessageVerdict.Dropped;
        if (sender.IsSpectator && (Text(MuteSpectatorPrefix + sender.Name) == "X" || text.Trim().StartsWith(EmojiPrefix, StringComparison.Ordinal)))
            return MessageVerdict.Dropped;
        return MessageVerdict.Delivered;
    }

    private enum Verdict { Apply, Skip, Refuse }

    private Verdict Judge(RoomMember writer, WireVariable write, bool?[] seatGranted, IReadOnlyList<WireVariable> writes)
    {
        var isOrganizer = writer.UserId == Settings.CreatorId;
        var current = variables.GetValueOrDefault(write.Name)?.Value;
        if (write.Value is null)
            return Verdict.Refuse;
        switch (write.Name)
        {
            case RoomName or Organizer:
                return isOrganizer && write.Value is string ? Verdict.Apply : Verdict.Refuse;
            case Status:
                if (write.Value is not int status || status is < 0 or > 5)
                    return Verdict.Refuse;
                // Others re-send the status with the options; it is dropped, not refused.
                return isOrganizer ? Verdict.Apply : Verdict.Skip;
            case EnableVoice or EnableSpectateCards:
                if (write.Value is not bool)
                    return Verdict.Refuse;
                return isOrganizer ? Verdict.Apply : Equals(current, write.Value) ? Verdict.Skip : Verdict.Refuse;
            case EnableDealerFirst or EnablePrivateRoom:
                if (write.Value is not bool on)
                    return Verdict.Refuse;
                if (isOrganizer)
                    return Verdict.Apply;
                if (Equals(current, write.Value))
                    return Verdict.Skip;
                return !on ? Verdict.Apply : Verdict.Refuse;
        }
        if (write.Name.StartsWith(MuteSpectatorPrefix, StringComparison.Ordinal))
            return MayMute(writer, write) ? Verdict.Apply : Verdict.Refuse;

        var (seat, isName) = SeatOf(write.Name);
        if (seat == 0)
            return Verdict.Refuse;
        if (isName)
            return seatGranted[seat] == true ? Verdict.Apply : Verdict.Refuse;
        var granted = seatGranted[seat] ?? MayTouchSeat(writer, seat);
        if (!granted)
            return Verdict.Refuse;
        if (write.Name == SeatComputer(seat))
        {
            if (write.Value is not bool computer)
                return Verdict.Refuse;
            var name = writes.LastOrDefault(w => w.Name == Seat(seat))?.Value ?? Variable(Seat(seat))?.Value;
            return !computer || (name as string == ComputerName && isOrganizer && ComputerSeats) ? Verdict.Apply : Verdict.Refuse;
        }
        if (write.Name == SeatReady(seat))
            return write.Value is bool ? Verdict.Apply : Verdict.Refuse;
        return write.Value is string ? Verdict.Apply : Verdict.Refuse;
    }

    private bool MaySetSeatName(RoomMember writer, int seat, object? value)
    {
        if (writer.IsSpectator || value is not string name)
            return false;
        var holder = Text(Seat(seat)) ?? "";
        var isOrganizer = writer.UserId == Settings.CreatorId;
        if (IsStarted)
            return name == writer.Name && seatHolders[seat] == writer.Name && (holder == "" || holder == writer.Name);
        if (name == writer.Name)
            return (holder == "" || holder == writer.Name) && !HoldsOtherSeat(writer.Name, seat);
        if (name == "")
            return holder == "" || holder == writer.Name || isOrganizer;
        if (name == ComputerName)
            return isOrganizer && ComputerSeats && seat > 1 && (holder == "" || holder == ComputerName);
        return false;
    }

    private bool MayTouchSeat(RoomMember writer, int seat)
    {
        if (writer.IsSpectator)
            return false;
        var holder = Text(Seat(seat));
        if (IsStarted)
            return holder == writer.Name && seatHolders[seat] == writer.Name;
        return holder == writer.Name || writer.UserId == Settings.CreatorId;
    }

    private bool MayMute(RoomMember writer, WireVariable write)
    {
        if (write.Value is not ("X" or ""))
            return false;
        var target = write.Name[MuteSpectatorPrefix.Length..];
        var spectator = Spectators.FirstOrDefault(s => s.Name == target);
        if (spectator is null || spectator.IsAdmin)
            return false;
        return writer.UserId == Settings.CreatorId || writer.IsAdmin || (!writer.IsSpectator && Text(Seat(1)) == writer.Name);
    }

    private bool HoldsOtherSeat(string name, int seat)
    {
        for (var other = 1; other <= 4; other++)
            if (other != seat && Text(Seat(other)) == name)
                return true;
        return false;
    }

    private bool IsSeatHolder(string name)
    {
        for (var seat = 1; seat <= 4; seat++)
            if (seatHolders[seat] == name)
                return true;
        return false;
    }

    private string? Text(string name) => variables.GetValueOrDefault(name)?.Value as string;
}
