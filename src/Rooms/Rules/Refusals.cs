/*
 * Holds the reasons that the login, creation and room checks return as plain strings, where null
 * means allowed; being constants, they are copied into each assembly that uses them, so a changed
 * text needs those rebuilt.
 */
namespace Cardroom.Rooms.Rules;

/// <summary>The texts the server answers refused requests with, spelled once.</summary>
public static class Refusals
{
    /// <summary>
    /// One text covers the moderators' name, a missing registry name and a mismatch.
    /// </summary>
    public const string AuthenticationFailed = "Authentication failed.";
    public const string ZoneDoesNotExist = "Zone does not exist.";
    public const string NotLoggedIn = "Not logged in.";
    public const string AlreadyLoggedIn = "Already logged in.";
    public const string RoomDoesNotExist = "Room does not exist";
    public const string RoomIsFull = "Room is full";
    public const string NoSpectatorPlaces = "No spectator places left";
    /// <summary>
    /// Refuses new players only; a seat holder's name passes this check.
    /// </summary>
    public const string GameAlreadyStarted = "Game has already started";
    /// <summary>
    /// Also answers for a Dorvel game that has not started.
    /// </summary>
    public const string CannotBeWatched = "This game cannot be watched";
    public const string Blocked = "You have been blocked from this room";
    public const string AlreadyInGameRoom = "You are already in a game room";
    public const string RoomNameNotYours = "A room is named after its creator";
    /// <summary>
    /// Also given when another room has the name.
    /// </summary>
    public const string AlreadyHasRoom = "You already have a room waiting for players";
    public const string UnknownGameType = "Unknown game type";
    /// <summary>
    /// Also covers a malformed start name or an absent creator.
    /// </summary>
    public const string RenameRefused = "Only the creator starts the game, once";
    public const string NotInRoom = "You are not in this room";
    /// <summary>
    /// Repeats RoomRules.MaxMessageLength by hand; change both together.
    /// </summary>
    public const string MessageTooLong = "A message is limited to 256 characters";
    public const string TooManyMessages = "Too many messages; wait a moment";
    public const string NoSharedRoom = "You share no room with that user";
    public const string NoRoomExtension = "The room has no extension.";
    public const string NoZoneExtension = "The zone has no extension.";
    public const string UnknownUser = "No such user";
    public const string NotAllowed = "Not allowed";
    public const string UnknownBuddy = "No player of that name";

    /// <summary>The login of a player with a login ban in force.</summary>
    public const string Banned = "You are banned from online play.";
}
