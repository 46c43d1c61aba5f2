namespace Cardroom.Platform.Net;

/// <summary>
/// A room of the game server as the client sees it: id, name, group (the game type "dorvel", "vusk" or
/// "gral" given at creation), its players by position, its spectators and its room variables. The
/// game-server client keeps it current; the game engines only read it.
/// </summary>
public sealed class Room
{
    /// <summary>Creates a room.</summary>
    public Room(int id, string name, string groupId = "")
    {
        Id = id;
        Name = name ?? "";
        GroupId = groupId ?? "";
    }

    /// <summary>The game server's room id.</summary>
    public int Id { get; }

    /// <summary>The room's name.</summary>
    public string Name { get; set; }

    /// <summary>The group the room was created in: the game type.</summary>
    public string GroupId { get; }

    /// <summary>The players in the order of their positions in the room.</summary>
    public List<User> PlayerList { get; } = new();

    /// <summary>The users watching.</summary>
    public List<User> SpectatorList { get; } = new();

    /// <summary>The room variables by name.</summary>
    public Dictionary<string, object> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>The player at <paramref name="position"/> (counted from 0), or null when there is none.</summary>
    public User? PlayerAt(int position) =>
        position >= 0 && position < PlayerList.Count ? PlayerList[position] : null;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Id})";
}
