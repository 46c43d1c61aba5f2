using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The Dorvel table screen as a person's seat client sees it. The client calls these when a status concerns
/// its seat; the screen shows it and hands the person's decisions and its acknowledgements back by calling the
/// client (<see cref="DorvelClient.processBid"/>, <see cref="DorvelClient.cardMovedAckn"/> and the others).
/// </summary>
public interface IDorvelTable
{
    /// <summary>Refreshes the seat boxes from the state.</summary>
    void updateBoxes(DorvelDO obj);

    /// <summary>Shows the names of the seats still missing; null or "" hides the message.</summary>
    void showWaitingMsg(string? msg);

    /// <summary>Asks the person for a bid of at most <paramref name="maxBid"/>.</summary>
    void needPlayerBid(int maxBid);

    /// <summary>Asks the dealer to accept or reject the rest of the bid.</summary>
    void needPlayerAccept(int remainingBid);

    /// <summary>Asks the person to play a card of <paramref name="pickList"/>; <paramref name="startingCard"/> is
    /// the trick's led card, "" when the person leads.</summary>
    void needPlayedCard(List<string> pickList, string startingCard);

    /// <summary>Shows the card of seat <paramref name="playerNumber"/>; at "pcA" the screen acknowledges when shown.</summary>
    void cardPlayedByOtherPlayer(DorvelDO clientDO, int playerNumber);

    /// <summary>Starts the swap countdown after a rejected bid.</summary>
    void swapTimmerStarted(DorvelDO clientDO);

    /// <summary>Shows the trick going to the seat at <paramref name="position"/>, then acknowledges.</summary>
    Task animateHandWonForPlayerAsync(DorvelDO clientDO, Position position, bool isSingle);

    /// <summary>Shows the set result, then acknowledges.</summary>
    void processSetEnd(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid);

    /// <summary>Shows the game result, then acknowledges.</summary>
    void processGameEnd(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator);

    /// <summary>Shows the result of a game that an online authority ended early.</summary>
    void processGameEndedEarly(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator);

    /// <summary>Offers the person to play again.</summary>
    void provideReplayGameOption();

    /// <summary>Sets the table up again for a new game.</summary>
    void restartGame();

    /// <summary>Clears the table after all seats accepted the next game.</summary>
    void resetWhenGameRestarted();

    /// <summary>Closes the in-game menu and shows the cards.</summary>
    void cancelMenu();

    /// <summary>Lays the cards out again for the table's viewer (replay playback, after a deal or a swap).</summary>
    void updateCardsToPosition();
}
