namespace Cardroom.Platform.Net;

/// <summary>What the users of a created room may do to it.</summary>
[Flags]
public enum RoomPermissions
{
    /// <summary>Nothing beyond joining.</summary>
    None = 0,

    /// <summary>The room may be renamed (the server lets only its creator, once, to start the game).</summary>
    NameChange = 1,

    /// <summary>The room's password may be set or removed.</summary>
    PasswordStateChange = 2,

    /// <summary>Users may send public messages to the room.</summary>
    PublicMessages = 4,
}
