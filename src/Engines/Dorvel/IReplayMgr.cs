using Cardroom.Engines.Cards;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Dorvel;

/// <summary>The recorder of one online Dorvel game, as the seat-1 client feeds it.</summary>
public interface IReplayMgr
{
    /// <summary>The game being recorded; none until <see cref="initiate"/>.</summary>
    ReplayData? gameData { get; }

    /// <summary>Starts a new recording of the game at <paramref name="room"/> with the four seat names.</summary>
    void initiate(string id, string player1ID, string player2ID, string player3ID, string player4ID, Suit trumpSuit, Room? room);

    /// <summary>Opens a new round (a deal).</summary>
    void newRound(DorvelDO gameDO);

    /// <summary>Appends one step: the received message as JSON text, the turn seat's name and the status.</summary>
    void recordStep(string stepstring, string player, string state, DorvelDO gameDO);

    /// <summary>Closes the open round with the set's points and contracts.</summary>
    void endRound(DorvelDO gameDO);

    /// <summary>Sets the game's result.</summary>
    void recordGameEnd(DorvelDO gameDO, int winningTeam, bool completed);
}
