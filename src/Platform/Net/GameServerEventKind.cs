namespace Cardroom.Platform.Net;

/// <summary>The kinds of event a game-server client raises; a handler is registered per kind.</summary>
public enum GameServerEventKind
{
    /// <summary>A connection attempt ended: <see cref="GameServerEvent.Success"/>, and on failure <see cref="GameServerEvent.ErrorMessage"/>.</summary>
    Connection,

    /// <summary>The connection ended: <see cref="GameServerEvent.Reason"/> ("manual", "idle", "kick", "ban", "unknown").</summary>
    ConnectionLost,

    /// <summary>Logged in: <see cref="GameServerEvent.User"/> (the local user), <see cref="GameServerEvent.Zone"/>.</summary>
    Login,

    /// <summary>The login was refused: <see cref="GameServerEvent.ErrorMessage"/>.</summary>
    LoginError,

    /// <summary>The local user joined <see cref="GameServerEvent.Room"/>.</summary>
    RoomJoin,

    /// <summary>A join was refused: <see cref="GameServerEvent.ErrorMessage"/>.</summary>
    RoomJoinError,

    /// <summary>A public message in <see cref="GameServerEvent.Room"/> from <see cref="GameServerEvent.Sender"/>.</summary>
    PublicMessage,

    /// <summary>A private message from <see cref="GameServerEvent.Sender"/> with its <see cref="GameServerEvent.Data"/>.</summary>
    PrivateMessage,

    /// <summary>A message from the server's moderators.</summary>
    ModeratorMessage,

    /// <summary><see cref="GameServerEvent.Room"/> was renamed from <see cref="GameServerEvent.OldName"/>.</summary>
    RoomNameChange,

    /// <summary>Another <see cref="GameServerEvent.User"/> entered a room the local user is in.</summary>
    UserEnterRoom,

    /// <summary><see cref="GameServerEvent.User"/> left a room the local user is in (the local user too).</summary>
    UserExitRoom,

    /// <summary>A room of the zone was created.</summary>
    RoomAdd,

    /// <summary>A room of the zone was removed.</summary>
    RoomRemove,

    /// <summary>A room's counts changed: <see cref="GameServerEvent.UserCount"/>, <see cref="GameServerEvent.SpectatorCount"/>.</summary>
    UserCountChange,

    /// <summary>Another user's variables changed: <see cref="GameServerEvent.ChangedVariables"/>.</summary>
    UserVariablesUpdate,

    /// <summary>A joined room's variables changed: <see cref="GameServerEvent.ChangedVariables"/>.</summary>
    RoomVariablesUpdate,

    /// <summary>The lag monitor measured <see cref="GameServerEvent.LagMs"/>.</summary>
    PingPong,

    /// <summary>An extension answered: <see cref="GameServerEvent.Command"/>, <see cref="GameServerEvent.Data"/>.</summary>
    ExtensionResponse,

    /// <summary>The connection is being resumed; declared, never raised (there is no transport resume).</summary>
    ConnectionRetry,

    /// <summary>The connection was resumed; declared, never raised.</summary>
    ConnectionResume,

    /// <summary>A buddy was added: <see cref="GameServerEvent.BuddyName"/>.</summary>
    BuddyAdd,

    /// <summary>A buddy request failed: <see cref="GameServerEvent.ErrorMessage"/>.</summary>
    BuddyError,

    /// <summary>The buddy list arrived: <see cref="GameServerEvent.Buddies"/>.</summary>
    BuddyListInit,

    /// <summary>A room creation was refused: <see cref="GameServerEvent.ErrorMessage"/>, <see cref="GameServerEvent.RoomName"/>.</summary>
    RoomCreationError,
}
