using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.Rooms.Protocol;

/// <summary>
/// Every event the game server sends, built in one place, so the server and the fake server put the same
/// fields on the wire that the client reads (<see cref="WireNames"/> spells them).
/// </summary>
public static class ServerEvents
{
    /// <summary>Logged in: the zone, the own user with its variables, the zone's rooms.</summary>
    public static WireMessage LoggedIn(string zone, WireUser self, IReadOnlyList<WireRoom> rooms) => new(Event.LoggedIn)
    {
        Fields = new PaktObject().PutText(Field.Zone, zone).PutInt(Field.User, self.Id).PutText(Field.Name, self.Name),
        Users = [self],
        Rooms = rooms,
    };

    /// <summary>The login was refused with <paramref name="error"/>.</summary>
    public static WireMessage LoginError(string error) => With(Event.LoginError, new PaktObject().PutText(Field.Error, error));

    /// <summary>The own user joined <paramref name="room"/> (a summary with its users).</summary>
    public static WireMessage RoomJoined(WireRoom room) => new(Event.RoomJoined) { Rooms = [room] };

    /// <summary>A join of <paramref name="roomId"/> was refused.</summary>
    public static WireMessage RoomJoinError(int roomId, string error) =>
        With(Event.RoomJoinError, new PaktObject().PutInt(Field.Room, roomId).PutText(Field.Error, error));

    /// <summary>The creation of a room named <paramref name="name"/> was refused.</summary>
    public static WireMessage RoomCreateError(string name, string error) =>
        With(Event.RoomCreateError, new PaktObject().PutText(Field.Name, name).PutText(Field.Error, error));

    /// <summary>A room of the zone was created.</summary>
    public static WireMessage RoomAdded(WireRoom room) => new(Event.RoomAdded) { Rooms = [room] };

    /// <summary>A room of the zone is gone.</summary>
    public static WireMessage RoomRemoved(int roomId) => With(Event.RoomRemoved, new PaktObject().PutInt(Field.Room, roomId));

    /// <summary>A room's name changed.</summary>
    public static WireMessage RoomNameChanged(int roomId, string name) =>
        With(Event.RoomNameChanged, new PaktObject().PutInt(Field.Room, roomId).PutText(Field.Name, name));

    /// <summary>A room's counts changed.</summary>
    public static WireMessage UserCountChanged(int roomId, int users, int spectators) =>
        With(Event.UserCountChanged, new PaktObject().PutInt(Field.Room, roomId).PutInt(Field.Users, users).PutInt(Field.Spectators, spectators));

    /// <summary>A room's "status" changed, for the zone's list.</summary>
    public static WireMessage RoomStatus(int roomId, int status) =>
        With(Event.RoomStatus, new PaktObject().PutInt(Field.Room, roomId).PutInt(Field.Status, status));

    /// <summary>Another user entered a joined room.</summary>
    public static WireMessage UserEnteredRoom(int roomId, bool spectator, WireUser user) => new(Event.UserEnteredRoom)
    {
        Fields = new PaktObject().PutInt(Field.Room, roomId).PutBool(Field.Spectator, spectator),
        Users = [user],
    };

    /// <summary>A user left a joined room.</summary>
    public static WireMessage UserLeftRoom(int roomId, int userId) =>
        With(Event.UserLeftRoom, new PaktObject().PutInt(Field.Room, roomId).PutInt(Field.User, userId));

    /// <summary>Room variables changed (a removed one has no value).</summary>
    public static WireMessage RoomVariablesUpdated(int roomId, IReadOnlyList<WireVariable> variables) =>
        new(Event.RoomVariablesUpdated) { Fields = new PaktObject().PutInt(Field.Room, roomId), Variables = variables };

    /// <summary>A user's variables changed.</summary>
    public static WireMessage UserVariablesUpdated(int userId, IReadOnlyList<WireVariable> variables) =>
        new(Event.UserVariablesUpdated) { Fields = new PaktObject().PutInt(Field.User, userId), Variables = variables };

    /// <summary>A public message in a room, with the parameters its sender gave.</summary>
    public static WireMessage PublicMessage(int roomId, int senderId, string senderName, string text, PaktObject? parameters = null) => new(Event.PublicMessage)
    {
        Fields = new PaktObject().PutInt(Field.Room, roomId).PutInt(Field.User, senderId).PutText(Field.Name, senderName).PutText(Field.Text, text),
        Parameters = parameters,
    };

    /// <summary>A private message to <paramref name="recipientId"/>; the server sets "rcp" in its data, whatever the sender put there.</summary>
    public static WireMessage PrivateMessage(int senderId, string senderName, int recipientId, string text, PaktObject? data)
    {
        var parameters = data ?? new PaktObject();
        parameters.PutInt("rcp", recipientId);
        return new WireMessage(Event.PrivateMessage)
        {
            Fields = new PaktObject().PutInt(Field.User, senderId).PutText(Field.Name, senderName).PutText(Field.Text, text),
            Parameters = parameters,
        };
    }

    /// <summary>A message from the server's moderators.</summary>
    public static WireMessage ModeratorMessage(string text) => With(Event.ModeratorMessage, new PaktObject().PutText(Field.Text, text));

    /// <summary>An extension's answer; <paramref name="roomId"/> when a room's extension answers.</summary>
    public static WireMessage ExtensionResponse(string command, PaktObject parameters, int? roomId)
    {
        var fields = new PaktObject().PutText(Field.Command, command);
        if (roomId is { } id)
            fields.PutInt(Field.Room, id);
        return new WireMessage(Event.ExtensionResponse) { Fields = fields, Parameters = parameters };
    }

    /// <summary>The answer to <paramref name="ping"/>, echoing its time.</summary>
    public static WireMessage Pong(WireMessage ping)
    {
        var fields = new PaktObject();
        if (ping.Fields.TryGetInt(Field.Time, out var time))
            fields.PutInt(Field.Time, time);
        return With(Event.Pong, fields);
    }

    /// <summary>The buddy list.</summary>
    public static WireMessage BuddyListInit(IEnumerable<string> names) =>
        new(Event.BuddyListInit) { Users = names.Select(n => new WireUser(-1, n)).ToList() };

    /// <summary>A buddy was added.</summary>
    public static WireMessage BuddyAdded(string name) => With(Event.BuddyAdded, new PaktObject().PutText(Field.Name, name));

    /// <summary>A buddy request failed.</summary>
    public static WireMessage BuddyError(string error) => With(Event.BuddyError, new PaktObject().PutText(Field.Error, error));

    /// <summary>A request was malformed, unknown or refused; <paramref name="request"/> names it when known.</summary>
    public static WireMessage Error(string? request, string error)
    {
        var fields = new PaktObject();
        if (request is not null)
            fields.PutText(Field.Request, request);
        return With(Event.Error, fields.PutText(Field.Error, error));
    }

    /// <summary>The server closes the connection for <paramref name="reason"/>.</summary>
    public static WireMessage Disconnect(string reason, string message) =>
        With(Event.Disconnect, new PaktObject().PutText(Field.Reason, reason).PutText(Field.Message, message));

    private static WireMessage With(string name, PaktObject fields) => new(name) { Fields = fields };
}
