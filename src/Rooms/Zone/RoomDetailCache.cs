using Cardroom.Platform.Net;
using Cardroom.Rooms.Extensions;

namespace Cardroom.Rooms.Zone;

/// <summary>A room's "gmrt" answer, built once for every asker until the room's members change: every lobby asks
/// again for each listed room at each change of its counts.</summary>
internal sealed class RoomDetailCache(ZoneRoom room)
{
    private ZoneRoom room = room;
    private PaktObject? answer;

    /// <summary>The answer: "roomID", "usList" (players and spectators in join order, then the players a restored
    /// room still awaits), "spList" (spectators in join order).</summary>
    public PaktObject Answer => answer ??= Build(room.Id, Users(room), room.Members.Where(m => m.IsSpectator).Select(m => m.Name));

    /// <summary>The answer for a room the zone does not have: no users.</summary>
    public static PaktObject Empty(int roomId) => Build(roomId, [], []);

    /// <summary>The room changed; the answer is built again only when its users did.</summary>
    public void Update(ZoneRoom changed)
    {
        if (!changed.Members.Select(m => (m.Name, m.IsSpectator)).SequenceEqual(room.Members.Select(m => (m.Name, m.IsSpectator)))
            || !changed.AwaitedSeatHolders.SequenceEqual(room.AwaitedSeatHolders))
            answer = null;
        room = changed;
    }

    private static IEnumerable<string> Users(ZoneRoom room)
    {
        var present = room.Members.Select(m => m.Name).ToList();
        return present.Concat(room.AwaitedSeatHolders.Where(name => !present.Contains(name)));
    }

    private static PaktObject Build(int roomId, IEnumerable<string> users, IEnumerable<string> spectators) =>
        new PaktObject().PutInt("roomID", roomId).PutTextArray("usList", users).PutTextArray("spList", spectators);
}
