using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Rules;

/// <summary>A room variable as the room keeps it: its value, its owner (last writer) and its flags.</summary>
public sealed record RoomVariable(string Name, object Value, int OwnerId, bool IsPersistent, bool IsPrivate = false)
{
    /// <summary>The variable as the wire carries it.</summary>
    public WireVariable ToWire() => new(Name, Value, IsPrivate, IsPersistent);
}
