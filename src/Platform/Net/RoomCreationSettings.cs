namespace Cardroom.Platform.Net;

/// <summary>
/// What a room is created with. The request carries the name, the group and the maximum of users; the server
/// holds the rest to its own rules for every game room (maximum spectators = users - 4, 50 variables, the
/// extension of the room's game, rename only by the creator, public messages, no auto-join), so the other
/// settings say what the caller expects and are not sent.
/// </summary>
public sealed record RoomCreationSettings
{
    /// <summary>The room's name.</summary>
    public required string Name { get; init; }

    /// <summary>The group: "default" (Dorvel), "vusk" or "gral".</summary>
    public string GroupId { get; init; } = "default";

    /// <summary>Whether the room is a game room.</summary>
    public bool IsGame { get; init; } = true;

    /// <summary>The most players.</summary>
    public int MaxUsers { get; init; } = 8;

    /// <summary>The most spectators.</summary>
    public int MaxSpectators { get; init; } = 4;

    /// <summary>The most room variables.</summary>
    public int MaxVariables { get; init; } = 50;

    /// <summary>What users may do to the room.</summary>
    public RoomPermissions Permissions { get; init; } = RoomPermissions.NameChange | RoomPermissions.PasswordStateChange | RoomPermissions.PublicMessages;

    /// <summary>The room's server-side extension, or null for none.</summary>
    public RoomExtensionSettings? Extension { get; init; }

    /// <summary>Whether the creator joins at once.</summary>
    public bool AutoJoin { get; init; }
}
