/*
 * Holds a player's login and stands between its connection and the rooms. Login sets the session,
 * and a call that brings a SessionRef must bring an equal one, or it is refused or ignored. Room
 * requests go on to the grains of the ids in joined, and a room that ends or drops the user
 * reports back through RoomClosed. Login and SessionEnded share EndSession, which leaves the rooms
 * and then the zone. Only the id and the buddies are stored; the rest lives as long as the
 * activation.
 */
using Cardroom.Platform.Net;
using Cardroom.Server.Hosting;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;

namespace Cardroom.Server.Grains;

/// <summary>
/// One player: the user id it keeps for good, its variables ("fbID" and "isAdm" set by the server), the rooms
/// its current session joined, and its buddies. A new login replaces the old session, which leaves its rooms first.
/// </summary>
public sealed class UserGrain(IGrainFactory grains, ServerStore store) : Grain, IUserGrain
{
    private const string Collection = "ServerUsers";
    private static readonly string[] ServerSet = ["fbID", "isAdm"];
    private readonly List<int> joined = new();
    private readonly Outbox outbox = new();
    private readonly List<WireVariable> variables = new();
    private readonly List<string> buddies = new();
    private int userId;
    private string name = "";
    private string zone = "";
    private bool isAdmin;
    private SessionRef? session;

    private string Key => this.GetPrimaryKeyString();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var document = store.Backend.Documents.Get(Collection, Key);
        // Save writes the id as a long, the type this test needs; without one the player counts as
        // new and gets the next id.
        if (document?.GetValueOrDefault("id") is long id)
            userId = (int)id;
        else
        {
            userId = await grains.GetGrain<IIdGrain>(0).NextUserId();
            Save();
        }
        if (document?.GetValueOrDefault("buddies") is IReadOnlyList<object?> list)
            buddies.AddRange(list.OfType<string>());
    }

    public async Task<int> Login(string loginName, string loginZone, bool admin, SessionRef newSession)
    {
        // Runs before the fields below change, because EndSession still needs the old zone: a
        // player going from "Dorvel" to "Vusk" has to leave "Dorvel". A second login on the same
        // connection skips it.
        if (session is { } old && !Equals(old, newSession))
        {
            await EndSession();
            outbox.Close(old, WireNames.Reason.Unknown, "Logged in again elsewhere.");
        }
        name = loginName;
        zone = loginZone;
        isAdmin = admin;
        session = newSession;
        variables.Clear();
        variables.Add(new WireVariable("fbID", Key));
        if (admin)
            variables.Add(new WireVariable("isAdm", true));
        // The session and joined rooms exist only in memory, so an idle activation must not be
        // dropped while the player is logged in.
        DelayDeactivation(TimeSpan.FromDays(3650));
        await grains.GetGrain<IZoneGrain>(zone).Enter(Card());
        return userId;
    }

    public async Task SessionEnded(SessionRef ended)
    {
        // The end of a replaced connection can arrive after the new login and must not log the new
        // one out.
        if (!Equals(session, ended))
            return;
        await EndSession();
        DelayDeactivation(TimeSpan.FromMinutes(1));
    }

    public async Task<string?> JoinRoom(SessionRef from, int roomId, bool spectator)
    {
        if (!Equals(session, from))
            return Refusals.NotLoggedIn;
        var room = grains.GetGrain<IRoomGrain>(roomId);
        var inGameRoom = false;
        // Ids from 100 up are not lobbies. An entry may be stale, so each room is asked and
        // dropped from joined if it no longer has the user; the loop runs over a copy for that
        // reason.
        foreach (var other in joined.Where(r => r != roomId && r >= 100).ToList())
        {
            if (await grains.GetGrain<IRoomGrain>(other).IsMember(userId))
                inGameRoom = true;
            else
                joined.Remove(other);
        }
        var refusal = await room.Join(Card(), spectator, inGameRoom, GrainWire.Pack(variables));
        if (refusal is null && !joined.Contains(roomId))
            joined.Add(roomId);
        return refusal;
    }

    public async Task LeaveRoom(SessionRef from, int roomId)
    {
        // Remove tests and forgets in one step, and runs only when the session matches.
        if (!Equals(session, from) || !joined.Remove(roomId))
            return;
        await grains.GetGrain<IRoomGrain>(roomId).Leave(userId, from, connectionLost: false);
    }

    public Task Disconnect(string reason)
    {
        // Only closes the connection: session and joined stay until SessionEnded or another login
        // clears them.
        if (session is { } current)
            outbox.Close(current, reason, "");
        return Task.CompletedTask;
    }

    public async Task SetVariables(SessionRef from, byte[] packed)
    {
        if (!Equals(session, from))
            return;
        var changed = GrainWire.UnpackVariables(packed).Where(v => !ServerSet.Contains(v.Name)).ToList();
        if (changed.Count == 0)
            return;
        foreach (var v in changed)
        {
            // The old value goes first, so a name is held once; a removed variable is not added
            // back.
            variables.RemoveAll(x => x.Name == v.Name);
            if (!v.IsRemoved)
                variables.Add(v);
        }
        var recipients = new HashSet<SessionRef>();
        foreach (var roomId in joined.ToList())
            recipients.UnionWith(await grains.GetGrain<IRoomGrain>(roomId).UserVariablesChanged(userId, GrainWire.Pack(changed)));
        outbox.Send(recipients, ServerEvents.UserVariablesUpdated(userId, changed));
    }

    public async Task<string?> PrivateMessage(SessionRef from, int recipientId, string text, byte[] data)
    {
        if (!Equals(session, from))
            return Refusals.NotLoggedIn;
        // Every room the two share hears of the message (its extension may act on it); it is delivered once.
        SessionRef? target = null;
        // The loop goes on after a hit, and "?? target" keeps the session found when a later room
        // answers null.
        foreach (var roomId in joined.ToList())
            target = await grains.GetGrain<IRoomGrain>(roomId).PrivateMessage(userId, recipientId, text) ?? target;
        if (target is null)
            return Refusals.NoSharedRoom;
        // The server names the recipient; a client's own "rcp" never counts.
        outbox.Send(target, ServerEvents.PrivateMessage(userId, name, recipientId, text, WireFormat.Read(data, WireLimits.Outbound).Parameters));
        return null;
    }

    public Task RoomClosed(int roomId)
    {
        joined.Remove(roomId);
        return Task.CompletedTask;
    }

    public Task<byte[]> Variables() => Task.FromResult(GrainWire.Pack(variables));

    public Task<string[]> Buddies() => Task.FromResult(buddies.ToArray());

    public Task AddBuddy(string buddy)
    {
        if (!buddies.Contains(buddy))
        {
            buddies.Add(buddy);
            Save();
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Needs a session: Login has just set it, and JoinRoom has compared it, before they call this.
    /// </summary>
    private UserCard Card() => new(userId, Key, name, isAdmin, session!);

    private async Task EndSession()
    {
        var ended = session!;
        foreach (var roomId in joined.ToList())
            await grains.GetGrain<IRoomGrain>(roomId).Leave(userId, ended, connectionLost: true);
        joined.Clear();
        await grains.GetGrain<IZoneGrain>(zone).Leave(userId);
        session = null;
    }

    /// <summary>
    /// With merge off the whole document is replaced, so the id and the buddies must both be
    /// written each time.
    /// </summary>
    private void Save() =>
        store.Backend.Documents.Set(Collection, Key, new Dictionary<string, object?> { ["id"] = (long)userId, ["buddies"] = buddies.ToList() }, merge: false);
}
