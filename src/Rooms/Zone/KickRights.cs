using Cardroom.Rooms.Extensions;

namespace Cardroom.Rooms.Zone;

/// <summary>
/// Who may remove whom, from the zone's game rooms as their hosts report them. An administrator may remove anyone
/// who is not one; the organizer or the seat-1 player of a room may remove a spectator of it; the organizer of a
/// started private game may remove a user who has just entered it with an app too old for private games. Nobody
/// removes an administrator. The rooms a kick is judged in are the rooms the removed user is kept out of afterwards.
/// </summary>
internal sealed class KickRights
{
    /// <summary>How a private game's name begins.</summary>
    public const string PrivatePrefix = "__P_";

    /// <summary>The first app version that plays private games.</summary>
    public const int FirstPrivateVersion = 88;

    /// <summary>How long after entering a user still counts as having just entered.</summary>
    public const double JustEnteredMs = 10_000;

    private readonly Dictionary<int, (ZoneRoom Room, Dictionary<int, double> Entered)> rooms = new();

    /// <summary>The room's state at <paramref name="now"/>; members not there before entered now.</summary>
    public void RoomChanged(ZoneRoom room, double now)
    {
        var entered = rooms.TryGetValue(room.Id, out var known) ? known.Entered : new Dictionary<int, double>();
        foreach (var gone in entered.Keys.Where(id => room.Member(id) is null).ToList())
            entered.Remove(gone);
        foreach (var member in room.Members)
            entered.TryAdd(member.UserId, now);
        rooms[room.Id] = (room, entered);
    }

    /// <summary>The room is gone.</summary>
    public void RoomRemoved(int roomId) => rooms.Remove(roomId);

    /// <summary>Whether <paramref name="userId"/> is in the room <paramref name="roomId"/>.</summary>
    public bool IsMember(int roomId, int userId) => rooms.TryGetValue(roomId, out var known) && known.Room.Member(userId) is not null;

    /// <summary>The rooms <paramref name="kicker"/> may remove <paramref name="target"/> from at <paramref name="now"/>,
    /// or null when he may not remove him at all. An administrator's kick covers every game room the target is in,
    /// none when the target is only in the lobby.</summary>
    public IReadOnlyList<int>? RoomsToLeave(ZoneUser kicker, ZoneUser target, double now)
    {
        if (target.IsAdmin || kicker.UserId == target.UserId)
            return null;
        var granted = new List<int>();
        foreach (var (room, entered) in rooms.Values)
            if (room.Member(target.UserId) is { } member && (kicker.IsAdmin || MayRemove(room, kicker, member, now - entered[member.UserId])))
                granted.Add(room.Id);
        return granted.Count > 0 || kicker.IsAdmin ? granted : null;
    }

    private static bool MayRemove(ZoneRoom room, ZoneUser kicker, ZoneRoomMember target, double sinceEntered)
    {
        if (room.Member(kicker.UserId) is not { IsSpectator: false })
            return false;
        var organizer = kicker.UserId == room.CreatorId;
        if (target.IsSpectator && (organizer || room.FirstSeat == kicker.Name))
            return true;
        return organizer && room.IsStarted && room.Name.StartsWith(PrivatePrefix, StringComparison.Ordinal)
            && target.Version < FirstPrivateVersion && sinceEntered <= JustEnteredMs;
    }
}
