namespace Cardroom.Platform.Net;

/// <summary>
/// Every name the game server and its clients put on the wire, spelled once: request names (client to server),
/// event names (server to client), the envelope's field keys and the disconnection reasons. Both sides read
/// this table; nothing else spells these texts.
/// </summary>
public static class WireNames
{
    /// <summary>Requests a client sends.</summary>
    public static class Request
    {
        /// <summary>Log in to a zone: fields zone, name, password (empty), token.</summary>
        public const string Login = "login";

        /// <summary>Leave the zone and close the connection.</summary>
        public const string Logout = "logout";

        /// <summary>Join a room: fields room (id), spectator.</summary>
        public const string JoinRoom = "joinRoom";

        /// <summary>Leave a joined room: field room.</summary>
        public const string LeaveRoom = "leaveRoom";

        /// <summary>Create a game room: fields name, group, maxUsers; not joined by the request.</summary>
        public const string CreateRoom = "createRoom";

        /// <summary>Rename a room: fields room, name.</summary>
        public const string RenameRoom = "renameRoom";

        /// <summary>Write room variables: field room (the last joined room when absent), variables.</summary>
        public const string SetRoomVariables = "setRoomVariables";

        /// <summary>Write the own user variables: variables.</summary>
        public const string SetUserVariables = "setUserVariables";

        /// <summary>A public message to a joined room: fields room, text; parameters, relayed with it.</summary>
        public const string PublicMessage = "publicMessage";

        /// <summary>A private message to a user sharing a room: fields user (id), text; parameters the data object.</summary>
        public const string PrivateMessage = "privateMessage";

        /// <summary>An extension request: field command, field room for a room extension (the zone's when absent); parameters.</summary>
        public const string Extension = "extension";

        /// <summary>The lag monitor's ping and the keep-alive: field time, echoed in the answer.</summary>
        public const string Ping = "ping";

        /// <summary>Ask for the buddy list.</summary>
        public const string BuddyInit = "buddyInit";

        /// <summary>Add a buddy: field name.</summary>
        public const string BuddyAdd = "buddyAdd";
    }

    /// <summary>Events the server sends.</summary>
    public static class Event
    {
        /// <summary>Logged in: fields zone, user (own id), name; users: the own user; rooms: the zone's rooms.</summary>
        public const string LoggedIn = "loggedIn";

        /// <summary>The login was refused: field error.</summary>
        public const string LoginError = "loginError";

        /// <summary>The own user joined a room: rooms: the room with its users and variables.</summary>
        public const string RoomJoined = "roomJoined";

        /// <summary>A join was refused: fields room, error.</summary>
        public const string RoomJoinError = "roomJoinError";

        /// <summary>A room creation was refused: fields name, error.</summary>
        public const string RoomCreateError = "roomCreateError";

        /// <summary>A room of the zone was created: rooms: the room.</summary>
        public const string RoomAdded = "roomAdded";

        /// <summary>A room of the zone was removed: field room.</summary>
        public const string RoomRemoved = "roomRemoved";

        /// <summary>A room's name changed: fields room, name.</summary>
        public const string RoomNameChanged = "roomNameChanged";

        /// <summary>A room's user and spectator counts changed: fields room, users, spectators.</summary>
        public const string UserCountChanged = "userCountChanged";

        /// <summary>A room's "status" changed, for the zone's room list (no variable event): fields room, status.</summary>
        public const string RoomStatus = "roomStatus";

        /// <summary>Another user entered a joined room: fields room, spectator; users: the user.</summary>
        public const string UserEnteredRoom = "userEnteredRoom";

        /// <summary>A user left a joined room (the own user too): fields room, user.</summary>
        public const string UserLeftRoom = "userLeftRoom";

        /// <summary>Room variables changed: field room; variables (a removed one has no value).</summary>
        public const string RoomVariablesUpdated = "roomVariablesUpdated";

        /// <summary>A user's variables changed: field user; variables.</summary>
        public const string UserVariablesUpdated = "userVariablesUpdated";

        /// <summary>A public message: fields room, user (sender id), name (sender), text; parameters as sent.</summary>
        public const string PublicMessage = "publicMessage";

        /// <summary>A private message: fields user (sender id), name (sender), text; parameters the data object with "rcp".</summary>
        public const string PrivateMessage = "privateMessage";

        /// <summary>A moderator message from the server: field text.</summary>
        public const string ModeratorMessage = "moderatorMessage";

        /// <summary>The answer to a ping: field time as sent.</summary>
        public const string Pong = "pong";

        /// <summary>An extension's answer: field command, field room when a room extension answers; parameters.</summary>
        public const string ExtensionResponse = "extensionResponse";

        /// <summary>The buddy list: users: the buddies (id -1 for one not online).</summary>
        public const string BuddyListInit = "buddyListInit";

        /// <summary>A buddy was added: field name.</summary>
        public const string BuddyAdded = "buddyAdded";

        /// <summary>A buddy request failed: field error.</summary>
        public const string BuddyError = "buddyError";

        /// <summary>A request was malformed, unknown or refused: fields request (its name, when known), error.</summary>
        public const string Error = "error";

        /// <summary>The server closes the connection: fields reason, message.</summary>
        public const string Disconnect = "disconnect";
    }

    /// <summary>Keys of the envelope's fields.</summary>
    public static class Field
    {
        /// <summary>A zone name.</summary>
        public const string Zone = "zone";

        /// <summary>A user or room name.</summary>
        public const string Name = "name";

        /// <summary>The login password (always empty; the token proves who logs in).</summary>
        public const string Password = "password";

        /// <summary>The login token.</summary>
        public const string Token = "token";

        /// <summary>A room id.</summary>
        public const string Room = "room";

        /// <summary>A user id.</summary>
        public const string User = "user";

        /// <summary>Whether a join or an entered user is a spectator.</summary>
        public const string Spectator = "spectator";

        /// <summary>A message text.</summary>
        public const string Text = "text";

        /// <summary>An error text.</summary>
        public const string Error = "error";

        /// <summary>A disconnection reason (<see cref="Reason"/>).</summary>
        public const string Reason = "reason";

        /// <summary>A text shown with a disconnection.</summary>
        public const string Message = "message";

        /// <summary>An extension command.</summary>
        public const string Command = "command";

        /// <summary>A room's group: "default" (or "") Dorvel, "vusk", "gral".</summary>
        public const string Group = "group";

        /// <summary>A room's maximum of users.</summary>
        public const string MaxUsers = "maxUsers";

        /// <summary>A user count.</summary>
        public const string Users = "users";

        /// <summary>A spectator count.</summary>
        public const string Spectators = "spectators";

        /// <summary>A room status.</summary>
        public const string Status = "status";

        /// <summary>A ping's time stamp, echoed by the pong.</summary>
        public const string Time = "time";

        /// <summary>The name of the request an error answers.</summary>
        public const string Request = "request";
    }

    /// <summary>Why a connection ended.</summary>
    public static class Reason
    {
        /// <summary>The client closed the connection itself.</summary>
        public const string Manual = "manual";

        /// <summary>Nothing but pings for too long.</summary>
        public const string Idle = "idle";

        /// <summary>Removed by an administrator or an organizer.</summary>
        public const string Kick = "kick";

        /// <summary>Banned from online play.</summary>
        public const string Ban = "ban";

        /// <summary>Any other end: a lost network, a flood, a slow reader, a replaced session.</summary>
        public const string Unknown = "unknown";
    }
}
