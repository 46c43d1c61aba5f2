using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// What the Vusk and Gral table screens share as their person's seat client sees them. The client calls these
/// when a status concerns its seat; the screen shows it and hands the person's decisions and its acknowledgements
/// back by calling the client.
/// </summary>
public interface ITrumpTable<in TState> where TState : DorvelDO
{
    /// <summary>Shows the names of the seats still missing; null or "" hides the message.</summary>
    void showWaitingMsg(string? msg);

    /// <summary>Offers the person to play again.</summary>
    void provideReplayGameOption();

    /// <summary>Clears the table after all seats accepted the next game.</summary>
    void resetWhenGameRestarted();

    /// <summary>Refreshes the seat boxes from the state.</summary>
    void updateBoxes(TState obj);

    /// <summary>Asks the person to play a card of <paramref name="pickList"/>; <paramref name="startingCard"/> is the
    /// trick's led card ("" when the person leads) and <paramref name="trumpCard"/> the set's trump card.</summary>
    void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer);

    /// <summary>Shows the card just played and acknowledges through the client's <c>cardMovedAckn</c>.</summary>
    void cardPlayedByOtherPlayer(TState clientDO);

    /// <summary>Shows the trick going to the seat at <paramref name="position"/>; unless
    /// <paramref name="skipProcess"/>, acknowledges through the client's <c>processHandEnded</c>.</summary>
    Task animateHandWonForPlayerAsync(TState clientDO, Position position, bool isSingle, bool skipProcess, bool playSound);

    /// <summary>Shows the set result, then acknowledges through the client's <c>processSetEnded</c>.</summary>
    void processSetEnd(TState clientDO, int playerIndex, string startingHand, int startingBid);

    /// <summary>Shows the game result, then acknowledges through the client's <c>processGameEnded</c>.</summary>
    void processGameEnd(DorvelDO clientDO, int playerIndex);

    /// <summary>Shows the result of a game that an online authority ended early.</summary>
    void processGameEndedEarly(DorvelDO clientDO, int playerIndex);
}
