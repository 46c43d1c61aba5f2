/*
 * Keeps one room's rules, its members' connections, its zone's listing and its extension in step.
 * A change goes to Rules first, what Rules accepts is sent to the members, then
 * FakeZone.RoomUpdated refreshes the zone's list, and on a join or a leave the extension hears of
 * it last. Membership is held both in Rules and in sessions, so Join and Leave change the two
 * together. The extension calls back into the room through the host methods and may close it in
 * the middle of a call. IsRemoved goes from false to true once and is not reset.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Fake;

/// <summary>
/// One room of the fake server: the server's own <see cref="RoomRules"/> on a host context of the test's clock,
/// its members' connections, and its extension; it sends what the room grain sends, in the same order.
/// </summary>
internal sealed class FakeRoom : IRoomExtensionHost
{
    /// <summary>How long a pre-game room stays after its organizer left.</summary>
    public const double OrganizerGoneMs = 10_000;

    /// <summary>
    /// Keyed by user id. The WireUser is the room's own copy, taken at the join and kept current by
    /// UserVariablesChanged.
    /// </summary>
    private readonly Dictionary<int, (FakeConnection Connection, WireUser User)> sessions = new();
    private readonly FakeZone zone;
    private readonly IRoomExtension? extension;

    public FakeRoom(FakeZone zone, RoomSettings settings, bool computerSeats, IClock clock, RoomExtensionFactory? extensions, IGameRecords records,
        RoomJournal? restored)
    {
        this.zone = zone;
        Records = records;
        // A journal brings the name, the seat holders and the variables back into the rules;
        // without one the room starts from its settings alone.
        Rules = restored is null ? new RoomRules(settings, computerSeats)
            : RoomRules.Restore(settings, computerSeats, restored.Name, restored.SeatHolders, restored.Variables);
        Restored = restored;
        Host = new HostContext(clock);
        // Created last, because the factory gets this room and may use it at once: DorvelExtension
        // reads Rules, Host and Restored in its constructor, and a restored game can already
        // publish and write a journal there.
        extension = extensions?.Invoke(this);
    }

    public int Id => Rules.Settings.Id;
    public RoomRules Rules { get; }
    public HostContext Host { get; }
    public bool IsRemoved { get; private set; }
    public IGameRecords Records { get; }

    RoomRules IRoomExtensionHost.Room => Rules;

    public RoomJournal? Restored { get; }

    /// <summary>
    /// Replaces the room's journal, or drops it when given null. A failed write is logged and not
    /// thrown, so the game goes on.
    /// </summary>
    public void Journal(RoomJournal? journal)
    {
        try
        {
            zone.Journals.Write(Id, journal?.ToDocument(zone.Name));
        }
        catch (IOException e)
        {
            Host.Log.Error($"Fake: the journal of room {Id} was not written ({e.Message}); the last one stays");
        }
        // A game that ended with no one left in the room takes the room with it, once the publication is over.
        if (journal is null)
            Host.Scheduler.Post(() =>
            {
                // Counted when the posted step runs, not when the journal is dropped, so a player
                // who came back in between keeps the room.
                if (Rules.Members.Count == 0)
                    Remove();
            });
    }

    /// <summary>
    /// With users, each member in Rules must have an entry in sessions, or the indexer throws.
    /// ZoneView instead gives null for a member without one.
    /// </summary>
    public WireRoom Summary(bool withUsers = false) => RoomSummary.Of(Rules, withUsers ? m => sessions[m.UserId].User : null);

    /// <summary>The room as the zone's extension sees it.</summary>
    public ZoneRoom ZoneView() => ZoneRoom.Of(Rules, m => sessions.TryGetValue(m.UserId, out var s) ? s.User : null);

    public bool IsMember(int userId) => !IsRemoved && Rules.Member(userId) is not null;

    /// <summary>
    /// Returns the refusal, or null once the player is in. It does not add the room to the player's
    /// Joined list, though Leave and Remove take it out.
    /// </summary>
    public string? Join(FakePlayer player, FakeConnection connection, bool spectator, bool inAnotherGameRoom)
    {
        if (IsRemoved)
            return Refusals.RoomDoesNotExist;
        if (Rules.CheckJoin(player.UserId, player.Name, spectator, inAnotherGameRoom) is { } refusal)
            return refusal;
        // Read before Rules.Join, after which the player would count as a member in any case. A
        // member who joins again gets the room afresh, and the others are not told that he
        // entered.
        var again = Rules.Member(player.UserId) is not null;
        var user = player.ToWire();
        var member = new RoomMember(player.UserId, player.Name, player.IsAdmin, spectator);
        Rules.Join(member);
        var others = Others(player.UserId).ToList();
        // Must come before Summary, which looks up the new member here. On a second join it
        // replaces the old connection, so a late Leave or request from that one no longer matches.
        sessions[player.UserId] = (connection, user);
        connection.Send(ServerEvents.RoomJoined(Summary(withUsers: true)));
        if (!again)
            Send(others, ServerEvents.UserEnteredRoom(Id, spectator, user));
        zone.RoomUpdated(this);
        extension?.UserJoined(member);
        return null;
    }

    public void Leave(int userId, FakeConnection connection, LeaveKind kind)
    {
        // A connection that a newer join has replaced must not take the member out.
        if (!sessions.TryGetValue(userId, out var session) || session.Connection != connection)
            return;
        connection.Player?.Joined.Remove(Id);
        // Copied before the entry goes, so that the leaver too gets the UserLeftRoom event. The
        // removed variables are sent after it, through All(), to those who remain.
        var everyone = sessions.Values.Select(s => s.Connection).ToList();
        var outcome = Rules.Leave(userId)!;
        sessions.Remove(userId);
        Send(everyone, ServerEvents.UserLeftRoom(Id, userId));
        if (outcome.RemovedVariables.Count > 0)
            Send(All(), ServerEvents.RoomVariablesUpdated(Id, outcome.RemovedVariables.Select(n => new WireVariable(n, null)).ToList()));
        zone.RoomUpdated(this);
        extension?.UserLeft(outcome.Member, kind);
        // Tested after the extension has run, since its UserLeft may have closed the room. The
        // lobby stays even when empty.
        if (!Rules.Settings.IsGame || IsRemoved)
            return;
        // An emptied game room goes, unless its game is under way: its players may come back to their seats.
        if (Rules.Members.Count == 0 && !(Rules.IsStarted && extension?.HoldsGame == true))
            Remove();
        else if (Rules.IsStarted)
            return;
        else if (outcome.OrganizerLeft)
            Host.Scheduler.AddDelayed(() =>
            {
                // The state is looked at again when the time is up: if the organizer is back after
                // 4 of the 10 seconds, or the game has started, the room stays.
                if (!IsRemoved && !Rules.IsStarted && !Rules.OrganizerPresent)
                    Remove();
            }, OrganizerGoneMs);
    }

    /// <summary>
    /// Applied changes go to all members, the writer included; refused ones are answered to the
    /// writer alone.
    /// </summary>
    public void SetVariables(FakePlayer writer, FakeConnection connection, IReadOnlyList<WireVariable> variables)
    {
        if (IsRemoved || !IsSession(writer, connection))
            return;
        var outcome = Rules.Write(writer.UserId, variables);
        if (outcome.Applied.Count > 0)
        {
            Send(All(), ServerEvents.RoomVariablesUpdated(Id, outcome.Applied));
            zone.RoomUpdated(this);
        }
        // The writer gets the value that still stands, so that his copy can go back to it. If he
        // wrote 5 where the room holds 3, he gets 3; a name the room does not hold comes back with
        // null, the form Leave uses for removed variables.
        if (outcome.Refused.Count > 0)
            connection.Send(ServerEvents.RoomVariablesUpdated(Id, outcome.Refused.Select(n => Rules.Variable(n)?.ToWire() ?? new WireVariable(n, null)).ToList()));
    }

    public string? Rename(FakePlayer writer, FakeConnection connection, string name)
    {
        if (IsRemoved)
            return Refusals.RoomDoesNotExist;
        // Whatever reason the rules give, the caller gets the one refusal RenameRefused.
        if (!IsSession(writer, connection) || Rules.Rename(writer.UserId, name) is not null)
            return Refusals.RenameRefused;
        Send(All(), ServerEvents.RoomNameChanged(Id, name));
        zone.RoomUpdated(this);
        return null;
    }

    public string? PublicMessage(FakePlayer sender, FakeConnection connection, string text, PaktObject? parameters)
    {
        if (IsRemoved || !IsSession(sender, connection))
            return Refusals.NotInRoom;
        var verdict = Rules.CheckPublicMessage(sender.UserId, text, connection.VoiceBanned);
        // Rules.Listeners names who hears the message; each of them must have an entry in
        // sessions.
        if (verdict.Deliver)
            Send(Rules.Listeners.Select(m => sessions[m.UserId].Connection), ServerEvents.PublicMessage(Id, sender.UserId, sender.Name, text, parameters));
        return verdict.Refusal;
    }

    public void Extension(FakePlayer sender, FakeConnection connection, string command, PaktObject parameters)
    {
        if (IsRemoved || !IsSession(sender, connection) || Rules.Member(sender.UserId) is not { } member)
            connection.Send(ServerEvents.Error(WireNames.Request.Extension, Refusals.NotInRoom));
        else if (extension is null)
            connection.Send(ServerEvents.Error(WireNames.Request.Extension, Refusals.NoRoomExtension));
        else
            extension.Request(member, command, parameters);
    }

    /// <summary>A member's user variables changed: the connections of the other members.</summary>
    public IEnumerable<FakeConnection> UserVariablesChanged(int userId, IReadOnlyList<WireVariable> changed)
    {
        if (!sessions.TryGetValue(userId, out var member))
            return [];
        // Variables not named in the change stay, and changed ones follow unless removed. From
        // a=1, b=2 and a change of b=3 with a removed, b=3 is left.
        var merged = member.User.Variables.Where(v => changed.All(c => c.Name != v.Name)).Concat(changed.Where(c => !c.IsRemoved)).ToList();
        sessions[userId] = (member.Connection, member.User with { Variables = merged });
        // Copied to a list before the extension runs, because the extension can take members out
        // of the room. The caller does the sending to these connections.
        var others = Others(userId).ToList();
        if (!IsRemoved && Rules.Member(userId) is { } changer)
            extension?.UserVariablesChanged(changer, changed);
        // The zone's extension reads its members' variables (the app version).
        zone.RoomUpdated(this);
        return others;
    }

    /// <summary>A private message from <paramref name="senderId"/> to <paramref name="recipientId"/>: the recipient's
    /// connection when both are members (the extension hears of it then), else null.</summary>
    public FakeConnection? PrivateMessage(int senderId, int recipientId, string text)
    {
        if (IsRemoved || !sessions.TryGetValue(recipientId, out var target) || Rules.Member(senderId) is not { } sender
            || Rules.Member(recipientId) is not { } recipient)
            return null;
        // The extension hears the text here, but nothing is sent: the caller delivers it over the
        // returned connection.
        extension?.PrivateMessage(sender, recipient, text);
        return target.Connection;
    }

    /// <summary>
    /// Reads the room's copy, and gives null both for a user who is not here and for a variable he
    /// does not have.
    /// </summary>
    public object? UserVariable(int userId, string name) =>
        sessions.TryGetValue(userId, out var member) ? member.User.Variables.FirstOrDefault(v => v.Name == name)?.Value : null;

    public void SendModeratorMessage(int userId, string text)
    {
        if (sessions.TryGetValue(userId, out var member))
            member.Connection.Send(ServerEvents.ModeratorMessage(text));
    }

    /// <summary>
    /// Passes the member's own current connection, so the check in Leave holds and the full leave
    /// runs, with Removed as the kind.
    /// </summary>
    public void Remove(int userId)
    {
        if (sessions.TryGetValue(userId, out var member))
            Leave(userId, member.Connection, LeaveKind.Removed);
    }

    public void Disconnect(int userId, string reason) => zone.Server.SessionOf(userId)?.Close(reason);

    public void Close() => Remove();

    public void Send(int userId, string command, PaktObject parameters)
    {
        if (sessions.TryGetValue(userId, out var member))
            member.Connection.Send(ServerEvents.ExtensionResponse(command, parameters, Id));
    }

    public void SendToAll(string command, PaktObject parameters) => Send(All(), ServerEvents.ExtensionResponse(command, parameters, Id));

    private bool IsSession(FakePlayer player, FakeConnection connection) =>
        sessions.TryGetValue(player.UserId, out var m) && m.Connection == connection;

    /// <summary>
    /// Evaluated as it is walked, so it shows sessions at the time of sending; Leave relies on this
    /// to pass over the member just removed.
    /// </summary>
    private IEnumerable<FakeConnection> All() => sessions.Values.Select(s => s.Connection);

    private IEnumerable<FakeConnection> Others(int userId) => sessions.Where(s => s.Key != userId).Select(s => s.Value.Connection);

    /// <summary>
    /// The message is encoded once and the same frame goes to each connection.
    /// </summary>
    private static void Send(IEnumerable<FakeConnection> connections, WireMessage message)
    {
        var frame = WireFormat.WriteUtf8(message);
        foreach (var connection in connections)
            connection.SendFrame(frame);
    }

    private void Remove()
    {
        if (IsRemoved)
            return;
        // Set before anything else, so that a call to Close from the extension's Removed returns
        // at once and FakeZone.RoomUpdated ignores the room.
        IsRemoved = true;
        try
        {
            zone.Journals.Write(Id, null);
        }
        catch (IOException e)
        {
            Host.Log.Error($"Fake: the journal of room {Id} was not dropped ({e.Message})");
        }
        // The members get no UserLeftRoom here; they learn of the end from the zone's RoomRemoved
        // broadcast. The entries in sessions stay, so later requests are turned away by IsRemoved.
        foreach (var (connection, _) in sessions.Values)
            connection.Player?.Joined.Remove(Id);
        zone.RoomRemoved(this);
        extension?.Removed();
    }
}
