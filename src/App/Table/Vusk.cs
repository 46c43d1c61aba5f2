using Cardroom.App.Multiplayer;
using System.Globalization;
using Cardroom.App.Common;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;
using static Cardroom.App.Table.TrumpTableNames;
using static Cardroom.App.Table.TableText;

namespace Cardroom.App.Table;

/// <summary>
/// The second game's table screen. Besides what both trump games' screens share it runs the auction dialog, the
/// declarer's raise (the raise button, the raise popup, the answers of the other seats and the result) and shows
/// the calls in the seat boxes. The local authority <see cref="VuskServer"/> and the table's context live on the
/// same object.
/// </summary>
public sealed class Vusk : TrumpTableScreen<VuskDO, VuskClient>, IVuskTable
{
    /// <summary>The open auction dialog is the last bidder's (the dealer's) call.</summary>
    public bool isLastPlayerBidding;

    // What the player was asked and has not answered yet; a second press of a closing popup is no answer.
    private bool bidAsked, raiseOpen, raiseAnswerAsked;

    /// <summary>The panel became current; nothing subscribes to it.</summary>
    public static event Action? gameStarting;

    /// <summary>The local player left the game (the room is none in a single-player game).</summary>
    public static event Action<Room?>? playerHasQuitGame;

    /// <summary>A set won by the local side: type, the hand as dealt, the seat counted from the dealer, the own call.</summary>
    public static event Action<string, string, int, int>? RecordBidStat;

    /// <inheritdoc />
    protected override string AnalyticsName => "vusk";

    /// <inheritdoc />
    protected internal override int GameEndScore => VuskServer.gameEndScore;

    /// <inheritdoc />
    protected override string StartingLog => "STARTING VUSK";

    /// <inheritdoc />
    protected override void RaiseGameStarting() => gameStarting?.Invoke();

    /// <inheritdoc />
    protected override void RaisePlayerHasQuitGame(Room? room) => playerHasQuitGame?.Invoke(room);

    /// <inheritdoc />
    protected override void RaiseRecordBidStat(string type, string startingHand, int playerIndex, int startingBid) =>
        RecordBidStat?.Invoke(type, startingHand, playerIndex, startingBid);

    /// <inheritdoc />
    protected override void SetupSingle(VuskClient seat, string agentName) => seat.setupAsSingleGame(agentName, this);

    /// <inheritdoc />
    protected override void SetupMulti(VuskClient seat, Room room, string agentName, RoomHelper roomHelper) =>
        seat.setupAsMultiGame(room, agentName, this, roomHelper);

    /// <inheritdoc />
    protected override void SetupJoining(VuskClient seat, Room room, string agentName, int playerIndex) =>
        seat.setupAsJoiningMulti(room, agentName, this, playerIndex);

    /// <inheritdoc />
    protected override void Detach(VuskClient seat) => seat.vuskMgr = null;

    /// <inheritdoc />
    protected internal override string BoxScore(SetTally tally, int seat) =>
        Number(tally.Tricks(seat)) + "/" + bidToString(tally.Bid(seat)) + (tally.swapped ? "*" : "");

    /// <inheritdoc />
    protected override bool SlowFlag(VuskDO clientDO) => clientDO.slow;

    /// <inheritdoc />
    protected override void ClearSlowFlag(VuskDO clientDO) => clientDO.slow = false;

    /// <inheritdoc />
    protected override void SubscribeOwn(bool on)
    {
        if (on)
        {
            BidCanvas.bidMade += bidMade;
            BidAcceptCanvas.bidAccepted += bidAccepted;
            VuskBidUpCanvas.bidUpMade += bidUpMade;
            VuskBidUpAcceptCanvas.bidupAcceptCompleted += bidupAcceptCompleted;
            return;
        }
        BidCanvas.bidMade -= bidMade;
        BidAcceptCanvas.bidAccepted -= bidAccepted;
        VuskBidUpCanvas.bidUpMade -= bidUpMade;
        VuskBidUpAcceptCanvas.bidupAcceptCompleted -= bidupAcceptCompleted;
    }

    /// <inheritdoc />
    protected override void ResetOwnControls()
    {
        HideRaiseButton();
        bidAsked = raiseOpen = raiseAnswerAsked = false;
    }

    /// <inheritdoc />
    protected override void HideRaiseButton() => Ui?.showObj(GameObject, BidUpButton, false);

    /// <summary>A call as the seat boxes show it: "~" for none, "Full Pass", "Pass", "Double 13", else the number.</summary>
    public static string bidToString(int bid) => bid switch
    {
        0 => "~",
        VuskServer.VUSK_BID_FULLPASS => "Full Pass",
        VuskServer.VUSK_BID_PASS => "Pass",
        VuskServer.VUSK_BID_DOUBLE13 => "Double 13",
        _ => bid.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A toast of <paramref name="msg"/>; the raise button goes.</summary>
    public void showMessage(string msg)
    {
        Ui?.showPopupsMsg(msg, Utilities.ToastMs);
        HideRaiseButton();
    }

    // The auction.

    /// <inheritdoc />
    public void needPlayerBid(int maxBid, bool isLastPlayer)
    {
        bidAsked = true;
        Popups?.showVuskBidCanvas(maxBid, isLastPlayer);
        isLastPlayerBidding = isLastPlayer;
    }

    /// <summary>The player called in the auction dialog.</summary>
    public void bidMade(int bidNum)
    {
        if (!isScreenActive || !bidAsked)
            return;
        bidAsked = false;
        Popups?.hideVuskBidCanvas();
        if (isLastPlayerBidding)
            client?.processAccept(true, bidNum);
        else
            client?.processBid(bidNum);
    }

    /// <summary>The first game's accept dialog was answered; nothing in this game opens it.</summary>
    public void bidAccepted(int bidNum, bool isAccepted)
    {
        if (!isScreenActive)
            return;
        Popups?.hideBidAcceptCanvas(false);
        client?.processAccept(isAccepted, bidNum);
    }

    // Playing a card, and the raise button of the declarer's turn.

    /// <inheritdoc />
    public override void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer)
    {
        ArgumentNullException.ThrowIfNull(pickList);
        Pick.Await(pickList);
        cardsMgr?.disableInvalidCardsVusk(startingCard, trumpCard, pickList, true);
        if (TrumpCardGraphic.Show(trumpBadge, trumpCard))
            Ui?.showObj(GameObject, BidUpButton, dealer == thisPlayerIndex);
    }

    /// <summary>The raise button: the cards hide and the raise popup opens for the raises the set still allows.</summary>
    public void showBidUpScreen()
    {
        if (client?.clientDO is not { } state)
            return;
        raiseOpen = true;
        cardsMgr?.showCards(false);
        Popups?.showVuskBidUpCanvas(state.getCurrentMaxBid(), state.getMaxAllowedBid());
    }

    /// <summary>
    /// The raise popup was answered. A raise (9 or more) is sent and the awaited play is disarmed: the next "ply"
    /// arms it again, so neither the raise's answers nor the auction after a rejected raise can take a card. A
    /// cancel sends nothing and leaves the awaited play, its cards and their greying as they were.
    /// </summary>
    public void bidUpMade(int bidNum)
    {
        if (!isScreenActive || !raiseOpen)
            return;
        raiseOpen = false;
        Popups?.hideVuskBidUpCanvas();
        if (bidNum >= 9)
        {
            Pick.Clear();
            HideRaiseButton();
            client?.processBidUp(bidNum);
            return;
        }
        cardsMgr?.showCards(true);
    }

    // The answers to a raise.

    /// <inheritdoc />
    public void needPlayerToBidUp(int maxBid, int myBiddingStatus)
    {
        raiseAnswerAsked = myBiddingStatus == VuskServer.BUST_REQUIRED;
        var dealer = client?.clientDO is { } state ? state.getNameForPIndex(state.dealer) : "";
        Popups?.showVuskBidUpAcceptCanvas(maxBid, myBiddingStatus, dealer);
    }

    /// <inheritdoc />
    public void updateBidUpBox(VuskDO obj) => Popups?.getVuskBidUpCanas()?.updateStatus(obj);

    /// <inheritdoc />
    public void hideBidUpBox() => Popups?.hideVuskBidUpAcceptCanvas();

    /// <summary>The local seat answered the raise.</summary>
    public void bidupAcceptCompleted(bool accepted)
    {
        if (!isScreenActive || !raiseAnswerAsked)
            return;
        raiseAnswerAsked = false;
        Popups?.hideVuskBidUpAcceptCanvas();
        client?.processBidUpAccept(accepted ? VuskServer.BUST_ACCEPTED : VuskServer.BUST_REJECTED);
    }

    /// <inheritdoc />
    public void bidupWasAccepted(bool accepted, VuskDO obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        updateBidUpBox(obj);
        updateBoxes(obj);
        showMessage(accepted ? "The bid increase to " + Number(obj.bidUpTo) + " was accepted!" : "The bid increase was rejected");
        hideBidUpBox();
        if (accepted)
        {
            cardsMgr?.showCards(true);
            return;
        }
        // The unfinished trick goes silently to the side of the seat that led it; the authority ends the set.
        Host.Observe(animateHandWonForPlayerAsync(obj, PositionMethods.positionFromIndex(Leader(obj)), isSingle, true, false));
    }

    // The seat that led the trick on the table: a seat's copy never holds the leader, so it is found by the led card;
    // with no card on the table it is the seat to play.
    private static int Leader(VuskDO obj)
    {
        if (obj.handStartedBy is >= 1 and <= 4)
            return obj.handStartedBy;
        for (var seat = 1; seat <= 4 && !string.IsNullOrEmpty(obj.handStartCard); seat++)
            if (obj.getPlayedCardForIndex(seat) == obj.handStartCard)
                return seat;
        return obj.turnPlayer is >= 1 and <= 4 ? obj.turnPlayer : 1;
    }
}
