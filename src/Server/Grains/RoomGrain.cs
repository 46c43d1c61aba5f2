/*
 * Carries a room's traffic between the user grains, the rules, the extension and the gateways.
 * Open sets the room up, from Create for a new one or from OnActivateAsync for a journalled one;
 * until then rules is null and there is no room to act on. A typical request checks the sender's
 * session, lets the rules decide, sends events through the outbox, reports to the zone, tells the
 * extension and ends in Ran, which runs posted work and sets the next alarm. The extension calls
 * back through IRoomExtensionHost, also while one of these methods is still running. Remove ends
 * the room, and removed marks it as gone.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Protocol;
using Cardroom.Server.Hosting;
using Cardroom.Rooms.Rules;
using Cardroom.Server.Voice;

namespace Cardroom.Server.Grains;

/// <summary>
/// Hosts one room's <see cref="RoomRules"/> and its extension (a game room's authority) with their own host context
/// on the server's clock, turns their outcomes into events for the members, and keeps the zone's room list current.
/// It carries requests in and events out, and runs the room's timers when <see cref="RoomAlarms"/> wakes it at the
/// next one.
/// </summary>
public sealed class RoomGrain(IGrainFactory grains, RoomClock clock, ServerSettings settings, RoomAlarms alarms, RoomExtensionFactory extensions,
    IGameRecords records, RoomJournals journals) : Grain, IRoomGrain, IRoomExtensionHost
{
    /// <summary>How long a pre-game room stays after its organizer left.</summary>
    public const double OrganizerGoneMs = 10_000;

    private readonly Outbox outbox = new();
    /// <summary>
    /// New with each activation, so the zone can tell reports that count from 0 again from those of
    /// the activation before.
    /// </summary>
    private readonly Guid reportStream = Guid.NewGuid();
    /// <summary>
    /// The last report handed to the zone: the base for the next number and for telling whether
    /// anything changed. Null before the first.
    /// </summary>
    private RoomReport? reported;

    /// <summary>
    /// By user id. Join writes an entry and LeaveNow takes it out together with the member in the
    /// rules. User holds the room's own copy of the variables, kept current by
    /// UserVariablesChanged.
    /// </summary>
    private readonly Dictionary<int, (SessionRef Session, WireUser User, string Key)> sessions = new();
    // The player key of everyone who was ever in the room, so the room can still reach one who left.
    private readonly Dictionary<int, string> keys = new();
    private RoomRules? rules;
    private HostContext? host;
    private IRoomExtension? extension;
    private string zone = "";
    private bool removed;

    private int Id => (int)this.GetPrimaryKeyLong();

    // A started room comes back from its journal wherever it is activated again: after a restart, or on another
    // silo when its own stopped.
    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (journals.Read(this.GetPrimaryKeyLong()) is not { } document)
            return Task.CompletedTask;
        RoomJournal journal;
        string journalZone;
        try
        {
            journal = RoomJournal.FromDocument(document, out journalZone);
        }
        catch (InvalidDataException e)
        {
            // Kept as it is for a look; the room stays gone.
            Console.Error.WriteLine($"Server: room {Id}'s journal cannot be read: {e.Message}");
            return Task.CompletedTask;
        }
        // Set before Open, since Open hands this grain to the extension factory, and an extension
        // that looked for Restored there would otherwise find null.
        Restored = journal;
        Open(RoomRules.Restore(journal.Settings, settings.ComputerSeats, journal.Name, journal.SeatHolders, journal.Variables), journalZone);
        return Task.CompletedTask;
    }

    public Task<RoomReport?> Create(RoomSpec request, string zoneName)
    {
        // A repeated Create leaves the open room and its settings alone and returns its current
        // report.
        if (rules is null && !removed)
            Open(new RoomRules(request.ToSettings(), settings.ComputerSeats), zoneName);
        return Wake();
    }

    public Task<RoomReport?> Wake() => Task.FromResult(rules is null || removed ? null : Report(always: true));

    private void Open(RoomRules roomRules, string zoneName)
    {
        // The extension factory below gets this grain as its host, so rules, zone and host must be
        // in place before it runs.
        rules = roomRules;
        zone = zoneName;
        host = new HostContext(clock.Clock);
        host.Scheduler.UnhandledException = e => Console.Error.WriteLine("Server: room " + Id + ": " + e);
        // A room lives until it is removed, not until it is idle.
        DelayDeactivation(TimeSpan.FromDays(3650));
        extension = extensions(this);
        Ran();
    }

    public Task<bool> IsMember(int userId) => Task.FromResult(rules?.Member(userId) is not null && !removed);

    public Task<VoiceRight> VoiceRight(string name)
    {
        var member = rules is null || removed ? null : rules.Members.FirstOrDefault(m => m.Name == name);
        if (member is null)
            return Task.FromResult(Voice.VoiceRight.None);
        // Only a spectator can be reduced to listening, and only by the string "X" in the variable
        // that ends in its name; any other value, or none, leaves the right to speak.
        var mutedSpectator = member.IsSpectator && rules!.Variable(RoomVariableNames.MuteSpectatorPrefix + name)?.Value as string == "X";
        return Task.FromResult(mutedSpectator ? Voice.VoiceRight.Listen : Voice.VoiceRight.Speak);
    }

    public Task Tick()
    {
        host?.Pump();
        Ran();
        return Task.CompletedTask;
    }

    public Task<string?> Join(UserCard user, bool spectator, bool inAnotherGameRoom, byte[] userVariables)
    {
        if (rules is null || removed)
            return Task.FromResult<string?>(Refusals.RoomDoesNotExist);
        if (rules.CheckJoin(user.UserId, user.Name, spectator, inAnotherGameRoom) is { } refusal)
            return Task.FromResult<string?>(refusal);
        // Read before rules.Join adds the member: one who joins again gets the whole room afresh,
        // but the others hear of no second entry.
        var again = rules.Member(user.UserId) is not null;
        var wireUser = new WireUser(user.UserId, user.Name, GrainWire.UnpackVariables(userVariables));
        var member = new RoomMember(user.UserId, user.Name, user.IsAdmin, spectator);
        rules.Join(member);
        var others = Others(user.UserId).ToList();
        // Must come before the RoomJoined event, whose lambda looks members up in sessions by id,
        // the new one included.
        sessions[user.UserId] = (user.Session, wireUser, user.Key);
        keys[user.UserId] = user.Key;
        outbox.Send(user.Session, ServerEvents.RoomJoined(RoomSummary.Of(rules, m => sessions[m.UserId].User)));
        if (!again)
            outbox.Send(others, ServerEvents.UserEnteredRoom(Id, spectator, wireUser));
        ReportToZone();
        extension?.UserJoined(member);
        Ran();
        return Task.FromResult<string?>(null);
    }

    public Task Leave(int userId, SessionRef session, bool connectionLost)
    {
        // The session has to match too: a late leave from a replaced connection must not put out a
        // user who has joined again on a new one.
        if (rules is null || !sessions.TryGetValue(userId, out var member) || !Equals(member.Session, session))
            return Task.CompletedTask;
        LeaveNow(userId, connectionLost ? LeaveKind.ConnectionLost : LeaveKind.Left);
        Ran();
        return Task.CompletedTask;
    }

    private void LeaveNow(int userId, LeaveKind kind)
    {
        // Copied before the entry goes, so the leaver gets UserLeftRoom as well; the variables
        // removed with it are told only to those who remain.
        var everyone = AllSessions().ToList();
        var outcome = rules!.Leave(userId)!;
        sessions.Remove(userId);
        // Whoever leaves the room leaves its voice channel too.
        _ = grains.GetGrain<IVoiceChannelGrain>(Id).Remove(outcome.Member.Name);
        outbox.Send(everyone, ServerEvents.UserLeftRoom(Id, userId));
        if (outcome.RemovedVariables.Count > 0)
            outbox.Send(AllSessions(), ServerEvents.RoomVariablesUpdated(Id, outcome.RemovedVariables.Select(n => new WireVariable(n, null)).ToList()));
        ReportToZone();
        extension?.UserLeft(outcome.Member, kind);
        // UserLeft may have closed the room through the host, and then there is nothing left to
        // decide.
        if (removed)
            return;
        // An emptied game room goes, unless its game is under way: its players may come back to their seats.
        if (rules.Settings.IsGame && rules.Members.Count == 0 && !(rules.IsStarted && extension?.HoldsGame == true))
            Remove();
        else if (rules.Settings.IsGame && !rules.IsStarted && outcome.OrganizerLeft)
            host!.Scheduler.AddDelayed(() =>
            {
                // Asked again when the timer fires, as within the 10 seconds the game may have
                // started or the organizer come back.
                if (!rules.IsStarted && !rules.OrganizerPresent)
                    Remove();
            }, OrganizerGoneMs);
    }

    public Task SetVariables(UserCard writer, byte[] variables)
    {
        if (rules is null || removed || !IsSession(writer))
            return Task.CompletedTask;
        var outcome = rules.Write(writer.UserId, GrainWire.UnpackVariables(variables));
        if (outcome.Applied.Count > 0)
        {
            outbox.Send(AllSessions(), ServerEvents.RoomVariablesUpdated(Id, outcome.Applied));
            ReportToZone();
        }
        // A refused write is answered with the value the room still holds, or with null where it
        // has no such variable, so the writer's copy can fall back to it.
        if (outcome.Refused.Count > 0)
            outbox.Send(writer.Session, ServerEvents.RoomVariablesUpdated(Id, outcome.Refused.Select(n => rules.Variable(n)?.ToWire() ?? new WireVariable(n, null)).ToList()));
        return Task.CompletedTask;
    }

    public Task<string?> Rename(UserCard writer, string name)
    {
        if (rules is null || removed)
            return Task.FromResult<string?>(Refusals.RoomDoesNotExist);
        // Whatever reason the rules give, the caller gets the one RenameRefused.
        if (!IsSession(writer) || rules.Rename(writer.UserId, name) is { } refusal)
            return Task.FromResult<string?>(Refusals.RenameRefused);
        outbox.Send(AllSessions(), ServerEvents.RoomNameChanged(Id, name));
        ReportToZone();
        return Task.FromResult<string?>(null);
    }

    public Task<string?> PublicMessage(UserCard sender, string text, bool voiceBanned, byte[]? parameters)
    {
        if (rules is null || removed || !IsSession(sender))
            return Task.FromResult<string?>(Refusals.NotInRoom);
        var verdict = rules.CheckPublicMessage(sender.UserId, text, voiceBanned);
        if (verdict.Deliver)
            outbox.Send(rules.Listeners.Select(m => sessions[m.UserId].Session), ServerEvents.PublicMessage(Id, sender.UserId, sender.Name, text,
                parameters is null ? null : WireFormat.Read(parameters, WireLimits.Outbound).Parameters));
        return Task.FromResult(verdict.Refusal);
    }

    public Task<SessionRef[]> UserVariablesChanged(int userId, byte[] variables)
    {
        if (!sessions.TryGetValue(userId, out var member))
            return Task.FromResult(Array.Empty<SessionRef>());
        var changed = GrainWire.UnpackVariables(variables);
        // Changed names replace the old ones and removed ones drop out: a=1 and b=2, changed by b
        // removed and c=3, become a=1 and c=3.
        var merged = member.User.Variables.Where(v => changed.All(c => c.Name != v.Name)).Concat(changed.Where(c => !c.IsRemoved)).ToList();
        // Stored before the extension is told, so its UserVariable lookups already give the new
        // values.
        sessions[userId] = (member.Session, member.User with { Variables = merged }, member.Key);
        // Returned rather than sent to from here: the user's grain merges the answers of its
        // rooms, so someone who shares two of them hears of the change once.
        var others = Others(userId).ToArray();
        if (!removed && rules?.Member(userId) is { } changer && extension is not null)
        {
            extension.UserVariablesChanged(changer, changed);
            Ran();
        }
        // The zone's extension reads its members' variables (the app version).
        if (rules is not null)
            ReportToZone();
        return Task.FromResult(others);
    }

    public Task<SessionRef?> PrivateMessage(int senderId, int recipientId, string text)
    {
        // Both must be members and the recipient must have a session here; the user's grain sends
        // the message itself and needs only that session.
        if (removed || rules?.Member(senderId) is not { } sender || rules.Member(recipientId) is not { } recipient
            || !sessions.TryGetValue(recipientId, out var target))
            return Task.FromResult<SessionRef?>(null);
        if (extension is not null)
        {
            extension.PrivateMessage(sender, recipient, text);
            Ran();
        }
        return Task.FromResult<SessionRef?>(target.Session);
    }

    public Task Block(int userId)
    {
        rules?.Block(userId);
        return Task.CompletedTask;
    }

    public Task<string?> Extension(UserCard sender, string command, byte[] parameters)
    {
        if (rules is null)
            return Task.FromResult<string?>(Refusals.RoomDoesNotExist);
        if (removed || !IsSession(sender) || rules.Member(sender.UserId) is not { } member)
            return Task.FromResult<string?>(Refusals.NotInRoom);
        if (extension is null)
            return Task.FromResult<string?>(Refusals.NoRoomExtension);
        // A request without parameters reaches the extension as an empty object, not as null.
        extension.Request(member, command, WireFormat.Read(parameters, WireLimits.Outbound).Parameters ?? new PaktObject());
        Ran();
        return Task.FromResult<string?>(null);
    }

    RoomRules IRoomExtensionHost.Room => rules!;

    /// <inheritdoc />
    public RoomJournal? Restored { get; private set; }

    void IRoomExtensionHost.Journal(RoomJournal? journal)
    {
        if (removed)
            return;
        journals.Write(this.GetPrimaryKeyLong(), journal, zone);
        // A game that ended with no one left in the room takes the room with it, once the publication is over.
        if (journal is null)
            host!.Scheduler.Post(() =>
            {
                // Counted when the posted work runs, so someone who has joined by then keeps the
                // room open.
                if (rules!.Members.Count == 0)
                    Remove();
            });
    }

    HostContext IRoomExtensionHost.Host => host!;

    void IRoomExtensionHost.Send(int userId, string command, PaktObject parameters)
    {
        // A user without a session here, such as one who has left, gets nothing, and the extension
        // is not told.
        if (sessions.TryGetValue(userId, out var member))
            outbox.Send(member.Session, ServerEvents.ExtensionResponse(command, parameters, Id));
    }

    void IRoomExtensionHost.SendToAll(string command, PaktObject parameters) =>
        outbox.Send(AllSessions(), ServerEvents.ExtensionResponse(command, parameters, Id));

    object? IRoomExtensionHost.UserVariable(int userId, string name) =>
        sessions.TryGetValue(userId, out var member) ? member.User.Variables.FirstOrDefault(v => v.Name == name)?.Value : null;

    void IRoomExtensionHost.SendModeratorMessage(int userId, string text)
    {
        if (sessions.TryGetValue(userId, out var member))
            outbox.Send(member.Session, ServerEvents.ModeratorMessage(text));
    }

    void IRoomExtensionHost.Remove(int userId)
    {
        if (!sessions.TryGetValue(userId, out var member))
            return;
        _ = grains.GetGrain<IUserGrain>(member.Key).RoomClosed(Id);
        // LeaveNow calls the extension's UserLeft before it returns, so an extension that removes
        // a user is entered again in the middle of its own call.
        LeaveNow(userId, LeaveKind.Removed);
    }

    IGameRecords IRoomExtensionHost.Records => records;

    void IRoomExtensionHost.Disconnect(int userId, string reason)
    {
        // The user's grain closes whatever session it has now, even one that is no longer in this
        // room.
        if (keys.TryGetValue(userId, out var key))
            _ = grains.GetGrain<IUserGrain>(key).Disconnect(reason);
    }

    void IRoomExtensionHost.Close() => Remove();

    // After every call the room's work that became ready runs, and the room is woken again at its next timer.
    private void Ran()
    {
        if (host is null)
            return;
        // Work that runs may post more work; the limit of 100 pumps keeps a chain that posts
        // itself again from holding the grain's turn without end.
        for (var round = 0; round < 100 && host.Scheduler.HasPostedWork; round++)
            host.Pump();
        // A removed room clears its alarm, also when one of the pumps above did the removing.
        alarms.Set(this.GetPrimaryKeyLong(), removed ? null : host.Scheduler.NextDueTime);
    }

    /// <summary>
    /// SessionRef is a record and compares by value, so the same user on another connection does
    /// not pass.
    /// </summary>
    private bool IsSession(UserCard user) => sessions.TryGetValue(user.UserId, out var m) && Equals(m.Session, user.Session);

    /// <summary>
    /// Lazy: it reads sessions when it is gone through, so a caller that changes sessions in
    /// between has to copy it first.
    /// </summary>
    private IEnumerable<SessionRef> AllSessions() => sessions.Values.Select(s => s.Session);

    private IEnumerable<SessionRef> Others(int userId) => sessions.Where(s => s.Key != userId).Select(s => s.Value.Session);

    // The zone hears what its list and its extension keep of the room, and only when that changed: most variable
    // writes of a game change none of it.
    private void ReportToZone()
    {
        if (removed || !rules!.Settings.IsGame)
            return;
        if (Report(always: false) is { } report)
            _ = grains.GetGrain<IZoneGrain>(zone).RoomUpdated(report);
    }

    // The room's report, the last one the zone was given from then on; null when it tells nothing new, unless the
    // zone asks for it.
    private RoomReport? Report(bool always)
    {
        // The first report is number 0. One that tells nothing new is dropped and its number used
        // again: after report 4, an unchanged 5 is thrown away and the next change goes out as 5.
        var report = RoomReport.Of(rules!, m => sessions.TryGetValue(m.UserId, out var s) ? s.User : null, reportStream, (reported?.Number ?? -1) + 1);
        if (!always && report.SameAs(reported))
            return null;
        reported = report;
        return report;
    }

    private void Remove()
    {
        if (removed)
            return;
        // Set before the calls below, so an extension that closes the room or writes a journal
        // from Removed changes nothing more.
        removed = true;
        // A journal left behind would let OnActivateAsync bring the removed room back.
        journals.Write(this.GetPrimaryKeyLong(), null);
        // Not awaited: a user's grain may itself be waiting for this room's answer, and the two
        // could hold each other up.
        foreach (var member in sessions.Values)
            _ = grains.GetGrain<IUserGrain>(member.Key).RoomClosed(Id);
        _ = grains.GetGrain<IZoneGrain>(zone).RoomRemoved(Id);
        extension?.Removed();
        alarms.Set(this.GetPrimaryKeyLong(), null);
        // Ends the long stay that Open asked for; the activation goes once its current work is
        // over.
        DeactivateOnIdle();
    }
}
