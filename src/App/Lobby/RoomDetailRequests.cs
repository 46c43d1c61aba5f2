using Cardroom.Platform.Net;

namespace Cardroom.App.Lobby;

/// <summary>
/// The lobby's room-details requests, paced. A lobby of many rooms asks for every room's details at once (at the
/// login, on each count change), more than the server takes from one connection: it would drop the connection. So
/// requests wait in arrival order, one per room (a room asked again while it waits keeps its place), and go out at
/// most <see cref="Burst"/> at once, then <see cref="PerSecond"/> a second.
/// </summary>
public sealed class RoomDetailRequests
{
    /// <summary>How many requests may go out at once.</summary>
    public const double Burst = 40;

    /// <summary>How many requests a second may go out after a burst.</summary>
    public const double PerSecond = 8;

    private readonly LinkedList<Room> waiting = new();
    private readonly Dictionary<int, LinkedListNode<Room>> byId = new();
    private double tokens = Burst;
    private double last = double.NaN;

    /// <summary>How many requests wait.</summary>
    public int Count => waiting.Count;

    /// <summary>Asks for <paramref name="room"/>'s details; a room already waiting is asked once.</summary>
    public void Add(Room room)
    {
        if (room is null)
            return;
        if (byId.TryGetValue(room.Id, out var node))
        {
            node.Value = room;
            return;
        }
        byId[room.Id] = waiting.AddLast(room);
    }

    /// <summary>Forgets every waiting request (a new connection asks again).</summary>
    public void Clear()
    {
        waiting.Clear();
        byId.Clear();
    }

    /// <summary>Hands <paramref name="send"/> the requests due at <paramref name="nowMs"/>.</summary>
    public void Pump(double nowMs, Action<Room> send)
    {
        if (!double.IsNaN(last))
            tokens = Math.Min(Burst, tokens + (nowMs - last) / 1000.0 * PerSecond);
        last = nowMs;
        while (tokens >= 1 && waiting.First is { } first)
        {
            waiting.RemoveFirst();
            byId.Remove(first.Value.Id);
            tokens -= 1;
            send(first.Value);
        }
    }
}
