namespace Cardroom.Platform.Net;

/// <summary>
/// A room of the game server as the client sees it: id, name, group (the game type "default", "vusk" or
/// "gral" given at creation), counts and limits, its users in join order (players and spectators apart as
/// well) and its room variables. The game-server client keeps it current inside its dispatch; everyone else
/// only reads it. The user lists are filled only while the local user is in the room.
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
    public string GroupId { get; internal set; }

    /// <summary>Whether it is a game room (the lobby is not).</summary>
    public bool IsGame { get; internal set; }

    /// <summary>How many players are in the room, as the zone last said.</summary>
    public int UserCount { get; internal set; }

    /// <summary>How many spectators are in the room, as the zone last said.</summary>
    public int SpectatorCount { get; internal set; }

    /// <summary>The most players the room takes.</summary>
    public int MaxUsers { get; internal set; }

    /// <summary>The most spectators the room takes.</summary>
    public int MaxSpectators { get; internal set; }

    /// <summary>Players and spectators in the order they joined.</summary>
    public List<User> UserList { get; } = new();

    /// <summary>The players in the order of their positions in the room (join order).</summary>
    public List<User> PlayerList { get; } = new();

    /// <summary>The users watching, in join order.</summary>
    public List<User> SpectatorList { get; } = new();

    /// <summary>The room variables.</summary>
    public ServerVariables Variables { get; } = new();

    /// <summary>The player at <paramref name="position"/> (counted from 0), or null when there is none.</summary>
    public User? PlayerAt(int position) =>
        position >= 0 && position < PlayerList.Count ? PlayerList[position] : null;

    /// <summary>Whether <paramref name="user"/> is in the room, as a player or a spectator.</summary>
    public bool ContainsUser(User user) => UserList.Contains(user) || PlayerList.Contains(user) || SpectatorList.Contains(user);

    /// <summary>The user of the room with <paramref name="id"/>, or null.</summary>
    public User? GetUserById(int id) => AllUsers().FirstOrDefault(u => u.Id == id);

    /// <summary>The user of the room named <paramref name="name"/> (exact case), or null.</summary>
    public User? GetUserByName(string name) => AllUsers().FirstOrDefault(u => u.Name == name);

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Id})";

    private IEnumerable<User> AllUsers() => UserList.Count > 0 ? UserList : PlayerList.Concat(SpectatorList);
}
