namespace Cardroom.Rooms.Rules;

/// <summary>What a room is created with.</summary>
public sealed record RoomSettings
{
    /// <summary>The most variables a game room holds.</summary>
    public const int MaxVariablesOfGameRoom = 50;

    public required int Id { get; init; }
    public required string Name { get; init; }

    /// <summary>"default" (Dorvel), "vusk", "gral", or "lobby" for the zone's lobby.</summary>
    public required string GroupId { get; init; }
    public bool IsGame { get; init; } = true;
    public int MaxUsers { get; init; } = 8;
    public int MaxSpectators { get; init; } = 4;
    public int MaxVariables { get; init; } = MaxVariablesOfGameRoom;

    /// <summary>The creator's user id (the organizer); -1 for the lobby.</summary>
    public int CreatorId { get; init; } = -1;
    public string CreatorName { get; init; } = "";

    /// <summary>Whether the room plays Dorvel, the only game that can be watched.</summary>
    public bool IsDorvel => GroupId == RoomNames.DorvelGroup;
}
