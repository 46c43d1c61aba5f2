using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The Vusk table screen as a person's seat client sees it. The client calls these when a status concerns its
/// seat; the screen shows it and hands the person's decisions and its acknowledgements back by calling the client
/// (<see cref="VuskClient.processBid"/>, <see cref="VuskClient.processBidUp"/>, <see cref="VuskClient.cardMovedAckn"/>
/// and the others).
/// </summary>
public interface IVuskTable
{
    /// <summary>Shows the names of the seats still missing; null or "" hides the message.</summary>
    void showWaitingMsg(string? msg);

    /// <summary>Offers the person to play again.</summary>
    void provideReplayGameOption();

    /// <summary>Clears the table after all seats accepted the next game.</summary>
    void resetWhenGameRestarted();

    /// <summary>Refreshes the seat boxes from the state.</summary>
    void updateBoxes(VuskDO obj);

    /// <summary>Asks the person for a call above <paramref name="maxBid"/>; <paramref name="isLastPlayer"/> for the
    /// dealer's closing call, answered through <see cref="VuskClient.processAccept"/>.</summary>
    void needPlayerBid(int maxBid, bool isLastPlayer);

    /// <summary>Shows the raise to <paramref name="maxBid"/>; <paramref name="myBiddingStatus"/> is the seat's raise code.</summary>
    void needPlayerToBidUp(int maxBid, int myBiddingStatus);

    /// <summary>Refreshes the raise box; when the person must answer a raise the screen asks and answers through
    /// <see cref="VuskClient.processBidUpAccept"/>.</summary>
    void updateBidUpBox(VuskDO obj);

    /// <summary>Shows the outcome of a raise.</summary>
    void bidupWasAccepted(bool accepted, VuskDO obj);

    /// <summary>Asks the person to play a card of <paramref name="pickList"/> (the declarer may raise instead).</summary>
    void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer);

    /// <summary>Shows the card just played and acknowledges through <see cref="VuskClient.cardMovedAckn"/>.</summary>
    void cardPlayedByOtherPlayer(VuskDO clientDO);

    /// <summary>Shows the trick going to the seat at <paramref name="position"/>; unless
    /// <paramref name="skipProcess"/>, acknowledges through <see cref="VuskClient.processHandEnded"/>.</summary>
    Task animateHandWonForPlayerAsync(VuskDO clientDO, Position position, bool isSingle, bool skipProcess, bool playSound);

    /// <summary>Closes the raise box.</summary>
    void hideBidUpBox();

    /// <summary>Shows the set result, then acknowledges through <see cref="VuskClient.processSetEnded"/>.</summary>
    void processSetEnd(VuskDO clientDO, int playerIndex, string startingHand, int startingBid);

    /// <summary>Shows the game result, then acknowledges through <see cref="VuskClient.processGameEnded"/>.</summary>
    void processGameEnd(DorvelDO clientDO, int playerIndex);

    /// <summary>Shows the result of a game that an online authority ended early.</summary>
    void processGameEndedEarly(DorvelDO clientDO, int playerIndex);
}
