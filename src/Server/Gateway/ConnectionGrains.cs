using Cardroom.Server.Grains;

namespace Cardroom.Server.Gateway;

/// <summary>The last user, room and zone grain references one connection used, by key. A connection's requests are
/// handled one at a time, so nothing here is shared between threads.</summary>
public sealed class ConnectionGrains
{
    private (string Key, IUserGrain Grain)? user;
    private (int Id, IRoomGrain Grain)? room;
    private (string Name, IZoneGrain Grain)? zone;

    /// <summary>The user grain of <paramref name="key"/>.</summary>
    public IUserGrain User(IGrainFactory grains, string key)
    {
        if (user is not { } kept || kept.Key != key)
            user = kept = (key, grains.GetGrain<IUserGrain>(key));
        return kept.Grain;
    }

    /// <summary>The room grain of <paramref name="id"/>.</summary>
    public IRoomGrain Room(IGrainFactory grains, int id)
    {
        if (room is not { } kept || kept.Id != id)
            room = kept = (id, grains.GetGrain<IRoomGrain>(id));
        return kept.Grain;
    }

    /// <summary>The zone grain of <paramref name="name"/>.</summary>
    public IZoneGrain Zone(IGrainFactory grains, string name)
    {
        if (zone is not { } kept || kept.Name != name)
            zone = kept = (name, grains.GetGrain<IZoneGrain>(name));
        return kept.Grain;
    }
}
