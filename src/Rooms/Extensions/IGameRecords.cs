namespace Cardroom.Rooms.Extensions;

/// <summary>
/// Where a room's finished games and quits are written: the players' statistics and rank points, and the temporary
/// ban of a quitter. Each game is written once: a repeat for the same room and game number (after a retry or a
/// restart) writes nothing and answers what the first write did.
/// </summary>
public interface IGameRecords
{
    /// <summary>Writes the statistics of a finished game; answers each seat's rank change, seats 1 to 4 at 0 to 3.</summary>
    IReadOnlyList<int> RecordGame(GameResult result);

    /// <summary>Writes a quit: the quitter's quit and rank penalty, and its ban; whether this call wrote it.</summary>
    bool RecordQuit(GameQuit quit);

    /// <summary>Whether the player named <paramref name="player"/> is under a ban for quitting now.</summary>
    bool IsQuitBanned(string player);
}
