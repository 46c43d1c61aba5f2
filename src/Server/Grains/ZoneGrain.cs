using Cardroom.Platform.Net;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Grains;

/// <summary>The zone: the room list every logged-in user sees, and zone-wide events sent once to each silo.</summary>
[KeepAlive]
// A zone lives on the silo that first asks for it; any silo serves as well as another.
[Orleans.Placement.PreferLocalPlacement]
public sealed class ZoneGrain(IGrainFactory grains, IClusterMembershipService membership, RoomJournals journals) : Grain, IZoneGrain
{
    private readonly Dictionary<int, WireRoom> rooms = new();
    private readonly List<int> roomOrder = new();
    private readonly Dictionary<int, UserCard> users = new();
    private readonly Outbox outbox = new();
    private readonly Dictionary<int, int> creators = new();
    private readonly Dictionary<SiloAddress, IGatewayObserver> gateways = new();
    private int lobbyId;

    private string Zone => this.GetPrimaryKeyString();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var index = RoomNames.Zones.ToList().IndexOf(Zone);
        if (index < 0)
            return;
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
        return (id, null);
    }

    public Task RoomUpdated(byte[] packedSummary)
    {
        var now = GrainWire.UnpackRooms(packedSummary)[0];
        if (!rooms.TryGetValue(now.Id, out var before))
            return Task.CompletedTask;
        rooms[now.Id] = now;
        foreach (var e in RoomSummary.ZoneEvents(before, now))
            Broadcast(e);
        return Task.CompletedTask;
    }

    public Task RoomRemoved(int roomId)
    {
        if (rooms.Remove(roomId))
        {
            roomOrder.Remove(roomId);
            Broadcast(ServerEvents.RoomRemoved(roomId));
        }
        return Task.CompletedTask;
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
