namespace Cardroom.Platform.Net;

/// <summary>
/// A user of the game server as the client sees it: the server's id, the login name (the registry name),
/// whether it is the local user, and its user variables. The client keeps one object per user for all the
/// rooms it shares with it.
/// </summary>
public sealed class User
{
    /// <summary>Creates a user named <paramref name="name"/>.</summary>
    public User(string name, int id = -1)
    {
        Name = name ?? "";
        Id = id;
    }

    /// <summary>The game server's id of the user; -1 when unknown.</summary>
    public int Id { get; }

    /// <summary>The user's login name (the registry name).</summary>
    public string Name { get; }

    /// <summary>Whether this is the local user.</summary>
    public bool IsItMe { get; internal set; }

    /// <summary>The user variables.</summary>
    public ServerVariables Variables { get; } = new();

    /// <summary>The text variable <paramref name="name"/>, or null when it is absent or not text.</summary>
    public string? GetText(string name) => Variables.GetText(name);

    /// <summary>Whether the user is in <paramref name="room"/>, as a player or a spectator.</summary>
    public bool IsJoinedInRoom(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return room.ContainsUser(this);
    }

    /// <summary>Whether the user plays in <paramref name="room"/>.</summary>
    public bool IsPlayerInRoom(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return room.PlayerList.Contains(this);
    }

    /// <summary>Whether the user watches in <paramref name="room"/>.</summary>
    public bool IsSpectatorInRoom(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return room.SpectatorList.Contains(this);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
