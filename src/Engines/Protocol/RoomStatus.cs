namespace Cardroom.Engines.Protocol;

/// <summary>The status of a game room, kept in its room variables.</summary>
public enum RoomStatus
{
    /// <summary>Players meet; the game has not started.</summary>
    Lobby = 0,

    /// <summary>The organizer is starting the game.</summary>
    Starting = 1,

    /// <summary>The game runs.</summary>
    Started = 2,

    /// <summary>The room is being set up.</summary>
    Init = 3,

    /// <summary>The start countdown runs.</summary>
    TimmerStart = 4,

    /// <summary>The start countdown was cancelled.</summary>
    TimmerCancel = 5,
}
