using Cardroom.Platform.Net;
using Cardroom.Rooms.Extensions;

namespace Cardroom.Rooms.Zone;

/// <summary>A room's "gmrt" answer, built once for every asker until the room's members change: every lobby asks
/// again for each listed room at each change of its counts.</summary>
internal sealed class RoomDetailCache(ZoneRoom room)
{
    private ZoneRoom room = room;
    private PaktObject? answer;

    /// <summary>The answer: "roomID", "usList" (players and spectators), "spList" (spectators), in join order.</summary>
    public PaktObject Answer => answer ??= Build(room.Id, room.Members.Select(m => m.Name), room.Members.Where(m => m.IsSpectator).Select(m => m.Name));

    /// <summary>The answer for a room the zone does not have: no users.</summary>
    public static PaktObject Empty(int roomId) => Build(roomId, [], []);

    /// <summary>The room changed; the answer is built again only when its members did.</summary>
    public void Update(ZoneRoom changed)
    {
        if (!changed.Members.Select(m => (m.Name, m.IsSpectator)).SequenceEqual(room.Members.Select(m => (m.Name, m.IsSpectator))))
            answer = null;
        room = changed;
    }

    private static PaktObject Build(int roomId, IEnumerable<string> users, IEnumerable<string> spectators) =>
        new PaktObject().PutInt("roomID", roomId).PutTextArray("usList", users).PutTextArray("spList", spectators);
}
