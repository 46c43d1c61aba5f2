namespace Cardroom.Platform.Net;

/// <summary>
/// A room on the wire. In the zone's room list it carries its counts and variables; in a join it also carries
/// its players and spectators in join order.
/// </summary>
public sealed record WireRoom
{
    /// <summary>The room id; never reused.</summary>
    public required int Id { get; init; }

    /// <summary>The room's name.</summary>
    public required string Name { get; init; }

    /// <summary>The group the room was created in: "default" (Dorvel), "vusk" or "gral"; the lobby's is "lobby".</summary>
    public string GroupId { get; init; } = "";

    /// <summary>Whether it is a game room (the lobby is not).</summary>
    public bool IsGame { get; init; }

    /// <summary>Most players the room takes.</summary>
    public int MaxUsers { get; init; }

    /// <summary>Most spectators the room takes.</summary>
    public int MaxSpectators { get; init; }

    /// <summary>Players in the room.</summary>
    public int UserCount { get; init; }

    /// <summary>Spectators in the room.</summary>
    public int SpectatorCount { get; init; }

    /// <summary>The room variables.</summary>
    public IReadOnlyList<WireVariable> Variables { get; init; } = Array.Empty<WireVariable>();

    /// <summary>The players in join order (only in a join).</summary>
    public IReadOnlyList<WireUser> Players { get; init; } = Array.Empty<WireUser>();

    /// <summary>The spectators in join order (only in a join).</summary>
    public IReadOnlyList<WireUser> Spectators { get; init; } = Array.Empty<WireUser>();

    /// <summary>The ids of players and spectators together in join order (only in a join), so every member
    /// lists the room's users alike.</summary>
    public IReadOnlyList<int> JoinOrder { get; init; } = Array.Empty<int>();
}
