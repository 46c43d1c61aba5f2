using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Grains;

/// <summary>The zone: the room list every logged-in user sees, zone-wide events sent once to each silo, and the
/// zone's extension with its own host context on the rooms' clock, told of every change of the zone's game rooms.</summary>
[KeepAlive]
// A zone lives on the silo that first asks for it; any silo serves as well as another.
[Orleans.Placement.PreferLocalPlacement]
public sealed class ZoneGrain(IGrainFactory grains, IClusterMembershipService membership, RoomJournals journals, RoomClock clock,
    RoomAlarms alarms, ZoneExtensionFactory extensions) : Grain, IZoneGrain, IZoneExtensionHost
{
    private readonly Dictionary<int, WireRoom> rooms = new();
    // The list's order; a room being made holds its place before it is listed.
    private readonly List<int> roomOrder = new();
    private readonly Dictionary<int, (Guid Stream, long Number)> lastReports = new();
    // The names of the rooms being made, by their creators.
    private readonly Dictionary<int, string> creating = new();
    private byte[]? packedList;
    private readonly Dictionary<int, UserCard> users = new();
    private readonly Outbox outbox = new();
    private readonly Dictionary<int, int> creators = new();
    private readonly Dictionary<SiloAddress, IGatewayObserver> gateways = new();
    private int lobbyId;
    private HostContext? host;
    private IZoneExtension? extension;

    private string Zone => this.GetPrimaryKeyString();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var index = RoomNames.Zones.ToList().IndexOf(Zone);
        if (index < 0)
            return;
        host = new HostContext(clock.Clock);
        host.Scheduler.UnhandledException = e => Console.Error.WriteLine("Server: zone " + Zone + ": " + e);
        extension = extensions(this);
        lobbyId = index + 1;
        var settings = new RoomSpec(lobbyId, RoomNames.Lobby, RoomNames.LobbyGroup, false, int.MaxValue, 0, -1, "");
        if (await grains.GetGrain<IRoomGrain>(lobbyId).Create(settings, Zone) is { } lobby)
            Add(lobby);
        // The started rooms come back listed as they were, after a restart or when the zone's silo stopped, with the
        // seats they await, so the lobby's players see full tables and the extension knows who plays there.
        foreach (var roomId in journals.RoomsOf(Zone).Order())
            if (await grains.GetGrain<IRoomGrain>(roomId).Wake() is { } report)
            {
                Add(report);
                extension?.RoomChanged(report.View());
            }
        Ran();
    }

    public Task<int> LobbyId() => Task.FromResult(lobbyId);

    public Task<byte[]> Enter(UserCard user)
    {
        DropDeadSilos();
        users[user.UserId] = user;
        gateways[user.Session.Silo] = user.Session.Gateway;
        // Every login asks for the list, a whole crowd of them after a cut: it is packed once per change.
        return Task.FromResult(packedList ??= GrainWire.Pack(roomOrder.Where(rooms.ContainsKey).Select(id => rooms[id]).ToList()));
    }

    public Task Leave(int userId)
    {
        users.Remove(userId);
        extension?.UserLeft(userId);
        Ran();
        return Task.CompletedTask;
    }

    public Task<UserCard?> FindUser(string name)
    {
        DropDeadSilos();
        return Task.FromResult(users.Values.FirstOrDefault(u => u.Name == name));
    }

    public Task<int> GatewayCount()
    {
        DropDeadSilos();
        return Task.FromResult(gateways.Count);
    }

    public async Task<(int RoomId, string? Refusal)> CreateRoom(UserCard creator, string name, string? group, int maxUsers)
    {
        var ownRoom = creating.GetValueOrDefault(creator.UserId)
            ?? (creators.TryGetValue(creator.UserId, out var own) && rooms.TryGetValue(own, out var existing) ? existing.Name : null);
        var taken = creating.ContainsValue(name) || rooms.Values.Any(r => r.Name == name);
        if (RoomCreationRules.Check(creator.Name, name, group, ownRoom, taken, out var g) is { } refusal)
            return (0, refusal);
        var users = RoomCreationRules.Users(maxUsers);
        // The zone's other calls run while the room is made; the name is taken until then.
        creating[creator.UserId] = name;
        var id = 0;
        try
        {
            id = await grains.GetGrain<IIdGrain>(0).NextRoomId();
            roomOrder.Add(id);
            var report = await grains.GetGrain<IRoomGrain>(id).Create(new RoomSpec(id, name, g, true, users, users - 4, creator.UserId, creator.Name), Zone)
                ?? throw new InvalidOperationException($"Room {id} was removed as it was made.");
            Add(report);
            creators[creator.UserId] = id;
            Broadcast(ServerEvents.RoomAdded(rooms[id]));
            extension?.RoomChanged(report.View());
            Ran();
            return (id, null);
        }
        catch
        {
            if (!rooms.ContainsKey(id))
                roomOrder.Remove(id);
            throw;
        }
        finally
        {
            creating.Remove(creator.UserId);
        }
    }

    public Task RoomUpdated(RoomReport report)
    {
        if (!rooms.TryGetValue(report.Id, out var before)
            || (lastReports.TryGetValue(report.Id, out var last) && last.Stream == report.Stream && last.Number >= report.Number))
            return Task.CompletedTask;
        lastReports[report.Id] = (report.Stream, report.Number);
        var now = report.Listing();
        rooms[now.Id] = now;
        var changed = before.Variables.Count != now.Variables.Count;
        foreach (var e in RoomSummary.ZoneEvents(before, now))
        {
            changed = true;
            Broadcast(e);
        }
        if (changed)
            packedList = null;
        extension?.RoomChanged(report.View());
        Ran();
        return Task.CompletedTask;
    }

    public Task RoomRemoved(int roomId)
    {
        if (rooms.Remove(roomId))
        {
            roomOrder.Remove(roomId);
            lastReports.Remove(roomId);
            packedList = null;
            Broadcast(ServerEvents.RoomRemoved(roomId));
            extension?.RoomRemoved(roomId);
            Ran();
        }
        return Task.CompletedTask;
    }

    public Task<string?> Extension(UserCard sender, string command, byte[] parameters)
    {
        if (extension is null)
            return Task.FromResult<string?>(Refusals.NoZoneExtension);
        extension.Request(new ZoneUser(sender.UserId, sender.Name, sender.IsAdmin), command,
            WireFormat.Read(parameters, WireLimits.Outbound).Parameters ?? new PaktObject());
        Ran();
        return Task.FromResult<string?>(null);
    }

    public Task Tick()
    {
        host?.Pump();
        Ran();
        return Task.CompletedTask;
    }

    string IZoneExtensionHost.Zone => Zone;

    HostContext IZoneExtensionHost.Host => host!;

    ZoneUser? IZoneExtensionHost.FindUser(string name)
    {
        DropDeadSilos();
        return users.Values.FirstOrDefault(u => u.Name == name) is { } user ? new ZoneUser(user.UserId, user.Name, user.IsAdmin) : null;
    }

    void IZoneExtensionHost.Send(int userId, string command, PaktObject parameters)
    {
        if (users.TryGetValue(userId, out var user))
            outbox.Send(user.Session, ServerEvents.ExtensionResponse(command, parameters, null));
    }

    void IZoneExtensionHost.SendPrivateMessage(ZoneUser sender, int recipientId, string text)
    {
        if (users.TryGetValue(recipientId, out var user))
            outbox.Send(user.Session, ServerEvents.PrivateMessage(sender.UserId, sender.Name, recipientId, text, null));
    }

    void IZoneExtensionHost.SendModeratorMessage(int userId, string text)
    {
        if (users.TryGetValue(userId, out var user))
            outbox.Send(user.Session, ServerEvents.ModeratorMessage(text));
    }

    void IZoneExtensionHost.Block(int roomId, int userId) => _ = grains.GetGrain<IRoomGrain>(roomId).Block(userId);

    void IZoneExtensionHost.Kick(int userId, string message)
    {
        if (users.TryGetValue(userId, out var user))
            outbox.Close(user.Session, WireNames.Reason.Kick, message);
    }

    // After every call the zone's work that became ready runs, and the zone is woken again at its next timer.
    private void Ran()
    {
        if (host is null)
            return;
        for (var round = 0; round < 100 && host.Scheduler.HasPostedWork; round++)
            host.Pump();
        alarms.SetZone(Zone, host.Scheduler.NextDueTime);
    }

    private void Add(RoomReport report)
    {
        if (!rooms.TryAdd(report.Id, report.Listing()))
            return;
        if (!roomOrder.Contains(report.Id))
            roomOrder.Add(report.Id);
        lastReports[report.Id] = (report.Stream, report.Number);
        packedList = null;
    }

    private void Broadcast(WireMessage message)
    {
        DropDeadSilos();
        outbox.SendZone(gateways.Values, Zone, WireFormat.WriteUtf8(message));
    }

    // A silo that died took its connections with it: its gateway hears nothing more and its users are gone.
    private void DropDeadSilos()
    {
        var snapshot = membership.CurrentSnapshot;
        foreach (var (silo, gateway) in gateways.Where(g => snapshot.GetSiloStatus(g.Key) == SiloStatus.Dead).ToList())
        {
            gateways.Remove(silo);
            outbox.Forget(gateway);
            foreach (var id in users.Where(u => u.Value.Session.Silo.Equals(silo)).Select(u => u.Key).ToList())
                users.Remove(id);
        }
    }
}
