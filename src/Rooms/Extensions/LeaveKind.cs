namespace Cardroom.Rooms.Extensions;

/// <summary>How a member came to be out of a room.</summary>
public enum LeaveKind
{
    /// <summary>The member asked to leave.</summary>
    Left,

    /// <summary>The member's connection ended (a drop, a logout, a login elsewhere); it may come back.</summary>
    ConnectionLost,

    /// <summary>The server took the member out.</summary>
    Removed,
}
