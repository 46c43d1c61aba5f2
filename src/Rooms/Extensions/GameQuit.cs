namespace Cardroom.Rooms.Extensions;

/// <summary>The player <paramref name="Player"/> left game <paramref name="GameNumber"/> of room
/// <paramref name="RoomId"/> while it was in progress; <paramref name="Game"/> is the field prefix of its game.</summary>
public sealed record GameQuit(int RoomId, int GameNumber, string Game, string Player)
{
    /// <summary>What a quit costs in rank points.</summary>
    public const int RankPoints = -10;

    /// <summary>The login refusal, and the lobby's text, of a player under a ban for quitting.</summary>
    public const string BannedText = "You have been temporarily banned for quitting games.";
}
