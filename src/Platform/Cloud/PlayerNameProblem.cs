namespace Cardroom.Platform.Cloud;

/// <summary>What is wrong with a player name (<see cref="PlayerNames.Check"/>).</summary>
public enum PlayerNameProblem
{
    /// <summary>The name is empty.</summary>
    Empty,

    /// <summary>The name is longer than <see cref="PlayerNames.MaxLength"/> characters.</summary>
    TooLong,

    /// <summary>The name holds a control character or is not valid Unicode.</summary>
    ControlCharacter,

    /// <summary>The name begins or ends with a blank.</summary>
    OuterBlank,

    /// <summary>The name is exactly "Computer", the name computer seats carry.</summary>
    Computer,

    /// <summary>The name is exactly "DELETEUSER", the mark of an account being deleted.</summary>
    DeletionMark,

    /// <summary>The name is "*Moderator*", the sender name of the server's moderator messages.</summary>
    Moderator,

    /// <summary>The name begins with "__", which marks a started game's room.</summary>
    StartedRoomPrefix,

    /// <summary>The name holds "s Room", which ends a game room's name.</summary>
    RoomSuffix,
}
