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
    private readonly List<int> roomOrder = new();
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
        var lobby = grains.GetGrain<IRoomGrain>(lobbyId);
        await lobby.Create(settings, Zone);
        Add(GrainWire.UnpackRooms(await lobby.Summary())[0]);
        // The started rooms come back listed as they were, after a restart or when the zone's silo stopped.
        foreach (var roomId in journals.RoomsOf(Zone).Order())
            if (await grains.GetGrain<IRoomGrain>(roomId).Wake() is { } summary)
                Add(GrainWire.UnpackRooms(summary)[0]);
    }

    public Task<int> LobbyId() => Task.FromResult(lobbyId);

    public Task<byte[]> Enter(UserCard user)
    {
        DropDeadSilos();
        users[user.UserId] = user;
        gateways[user.Session.Silo] = user.Session.Gateway;
        return Task.FromResult(GrainWire.Pack(roomOrder.Select(id => rooms[id]).ToList()));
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
        var ownRoom = creators.TryGetValue(creator.UserId, out var own) && rooms.TryGetValue(own, out var existing) ? existing.Name : null;
        if (RoomCreationRules.Check(creator.Name, name, group, ownRoom, rooms.Values.Any(r => r.Name == name), out var g) is { } refusal)
            return (0, refusal);
        var users = RoomCreationRules.Users(maxUsers);
        var id = await grains.GetGrain<IIdGrain>(0).NextRoomId();
        var room = grains.GetGrain<IRoomGrain>(id);
        await room.Create(new RoomSpec(id, name, g, true, users, users - 4, creator.UserId, creator.Name), Zone);
        var summary = GrainWire.UnpackRooms(await room.Summary())[0];
        Add(summary);
        creators[creator.UserId] = id;
        Broadcast(ServerEvents.RoomAdded(summary));
        extension?.RoomChanged(ZoneRoom.Of(summary, creator.UserId));
        Ran();
        return (id, null);
    }

    public Task RoomUpdated(byte[] packedSummary, int creatorId)
    {
        var reported = GrainWire.UnpackRooms(packedSummary)[0];
        if (!rooms.TryGetValue(reported.Id, out var before))
            return Task.CompletedTask;
        // The list shows no members; a join does.
        var now = reported with { Players = [], Spectators = [], JoinOrder = [] };
        rooms[now.Id] = now;
        foreach (var e in RoomSummary.ZoneEvents(before, now))
            Broadcast(e);
        extension?.RoomChanged(ZoneRoom.Of(reported, creatorId));
        Ran();
        return Task.CompletedTask;
    }

    public Task RoomRemoved(int roomId)
    {
        if (rooms.Remove(roomId))
        {
            roomOrder.Remove(roomId);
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

    private void Add(WireRoom summary)
    {
        if (rooms.TryAdd(summary.Id, summary))
            roomOrder.Add(summary.Id);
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
