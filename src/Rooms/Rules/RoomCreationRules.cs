namespace Cardroom.Rooms.Rules;

/// <summary>Who may create which game room in a zone, and with how many players.</summary>
public static class RoomCreationRules
{
    /// <summary>The fewest and most players a game room takes; an asked-for 0 or less gives 8.</summary>
    public const int MinUsers = 4, MaxUsers = 12, DefaultUsers = 8;

    /// <summary>Why <paramref name="creator"/> may not create <paramref name="name"/> in <paramref name="group"/>,
    /// or null with the group as the server keeps it. <paramref name="ownRoomName"/>: the name of the room the
    /// creator made last, when it still exists; <paramref name="nameTaken"/>: a room of the zone has that name.</summary>
    public static string? Check(string creator, string name, string? group, string? ownRoomName, bool nameTaken, out string groupId)
    {
        groupId = RoomNames.Group(group) ?? "";
        if (groupId.Length == 0)
            return Refusals.UnknownGameType;
        if (!RoomNames.IsCreationName(creator, name))
            return Refusals.RoomNameNotYours;
        if (ownRoomName is not null && !RoomNames.IsStarted(ownRoomName))
            return Refusals.AlreadyHasRoom;
        return nameTaken ? Refusals.AlreadyHasRoom : null;
    }

    /// <summary>The players a created room takes for an asked-for <paramref name="requested"/>; it takes users - 4 spectators.</summary>
    public static int Users(int requested) => Math.Clamp(requested <= 0 ? DefaultUsers : requested, MinUsers, MaxUsers);
}
