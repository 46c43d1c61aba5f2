namespace Cardroom.Platform.Multiplayer;

/// <summary>A room of the game server as its client knows it. The game-server client fills in the rest (users, variables).</summary>
public sealed class Room
{
    /// <summary>Creates a room with its id, name and group id.</summary>
    public Room(int id, string name, string groupId)
    {
        Id = id;
        Name = name ?? "";
        GroupId = groupId ?? "";
    }

    /// <summary>The server's id of the room.</summary>
    public int Id { get; }

    /// <summary>The room's name.</summary>
    public string Name { get; }

    /// <summary>The group the room was created in: the game type "dorvel", "vusk" or "gral".</summary>
    public string GroupId { get; }
}
