using Cardroom.App.Multiplayer;
using System.Globalization;
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TrumpTableNames;
using static Cardroom.App.Table.TableText;

namespace Cardroom.App.Table;

/// <summary>
/// The third game's table screen. Besides what both trump games' screens share it runs the card swap between
/// sets: as the swap's taker the player taps the cards to give and confirms in the swap popup; as the giver the
/// player is shown the cards received and the cards that go back. The local authority <see cref="GralServer"/>
/// and the table's context live on the same object.
/// </summary>
public sealed class Gral : TrumpTableScreen<GralDO, GralClient>, IGralTable
{
    /// <summary>How far a picked or returned card rises out of the hand, in world units.</summary>
    public const float LiftUnits = 50;

    /// <summary>The label of the swap popup that tells the taker how many cards to pick.</summary>
    public const string SwapTitle = "title";

    /// <summary>The hand from which swap cards are being picked; set while the selection is open.</summary>
    public List<string>? selectHand;

    /// <summary>The cards picked so far; a new list when the selection opens, none once handed to the client.</summary>
    public List<string>? selectGralSwapCards;

    /// <summary>The panel became current; nothing subscribes to it.</summary>
    public static event Action? gameStarting;

    /// <summary>The local player left the game (the room is none in a single-player game).</summary>
    public static event Action<Room?>? playerHasQuitGame;

    /// <summary>A set won by the local side; nothing records it for this game.</summary>
    public static event Action<string, string, int, int>? RecordBidStat;

    /// <inheritdoc />
    protected override string AnalyticsName => "gral";

    /// <inheritdoc />
    protected internal override int GameEndScore => GralServer.gameEndScore;

    /// <inheritdoc />
    protected override string StartingLog => "STARTING GRAL";

    /// <inheritdoc />
    protected override void RaiseGameStarting() => gameStarting?.Invoke();

    /// <inheritdoc />
    protected override void RaisePlayerHasQuitGame(Room? room) => playerHasQuitGame?.Invoke(room);

    /// <inheritdoc />
    protected override void RaiseRecordBidStat(string type, string startingHand, int playerIndex, int startingBid) =>
        RecordBidStat?.Invoke(type, startingHand, playerIndex, startingBid);

    /// <inheritdoc />
    protected override void SetupSingle(GralClient seat, string agentName) => seat.setupAsSingleGame(agentName, this);

    /// <inheritdoc />
    protected override void SetupMulti(GralClient seat, Room room, string agentName, RoomHelper roomHelper) =>
        seat.setupAsMultiGame(room, agentName, this, roomHelper);

    /// <inheritdoc />
    protected override void SetupJoining(GralClient seat, Room room, string agentName, int playerIndex) =>
        seat.setupAsJoiningMulti(room, agentName, this, playerIndex);

    /// <inheritdoc />
    protected override void Detach(GralClient seat) => seat.gralMgr = null;

    /// <inheritdoc />
    protected internal override string BoxScore(SetTally tally, int seat) => Number(tally.Tricks(seat)) + (tally.swapped ? "*" : "");

    /// <summary>
    /// Until the set's play begins (the deal and the swap) the state names the seat before the set's dealer, and
    /// the deal moves on when play begins: the chip goes to the set's dealer at once and stays there for the set.
    /// </summary>
    protected override int ChipSeat(GralDO obj) => obj.status is TableAuthority.ST_DealCards or GralServer.ST_GralSwapStarted
        or GralServer.ST_GralSwapEndedSuccess or GralServer.ST_GralSwapEndedFailed or GralServer.ST_GralSwapAniStart or GralServer.ST_GralSwapAniEnd
        ? obj.getNextPlayer(obj.dealer)
        : obj.dealer;

    /// <inheritdoc />
    protected override bool SlowFlag(GralDO clientDO) => clientDO.slow;

    /// <inheritdoc />
    protected override void ClearSlowFlag(GralDO clientDO) => clientDO.slow = false;

    /// <inheritdoc />
    protected override void SubscribeOwn(bool on)
    {
        if (on)
        {
            CardsMgr.cardGralSelected += cardGralSelected;
            SwapCanvas.swapBegin += swapGralBegin;
            selectHand = null;
            selectGralSwapCards = null;
            return;
        }
        CardsMgr.cardGralSelected -= cardGralSelected;
        SwapCanvas.swapBegin -= swapGralBegin;
    }

    /// <summary>
    /// A swap selection never outlives its game: on entry and when the panel is left the popup closes at once and
    /// the selection is forgotten, so a later game neither shows it nor sends its cards.
    /// </summary>
    protected override void ResetOwnControls()
    {
        Ui?.showObj(GameObject, GralSwapCanvas, false);
        selectHand = null;
        selectGralSwapCards = null;
    }

    /// <summary>A toast of <paramref name="msg"/>.</summary>
    public void showMessage(string msg) => Ui?.showPopupsMsg(msg, Utilities.ToastMs);

    /// <inheritdoc />
    public void showPopupsMsg(string msg, int milliseconds) => Ui?.showPopupsMsg(msg, milliseconds);

    /// <inheritdoc />
    protected override void Update()
    {
        base.Update();
        if (isScreenActive && selectHand is { } hand && cardsMgr is { } cards)
            cards.inputProcessSelectSwap(hand);
    }

    // Playing a card.

    /// <inheritdoc />
    public override void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer)
    {
        ArgumentNullException.ThrowIfNull(pickList);
        Pick.Await(pickList);
        cardsMgr?.disableInvalidCards(startingCard, pickList, true);
        TrumpCardGraphic.Show(trumpBadge, trumpCard);
    }

    // The swap.

    /// <inheritdoc />
    public void gralSelectSwapCards(List<string> pickList)
    {
        ArgumentNullException.ThrowIfNull(pickList);
        selectHand = pickList;
        selectGralSwapCards = new List<string>();
        Popups?.showSwapCanvas(true);
        var amount = client?.clientDO?.getGralAmount() ?? 0;
        Ui?.setTextForChildUnderCmp(Popups?.swapPanel, SwapTitle, SelectText(amount));
    }

    /// <summary>What the taker is asked to pick: "Select N cards".</summary>
    public static string SelectText(int amount) =>
        "Select " + amount.ToString(CultureInfo.InvariantCulture) + (amount == 1 ? " card" : " cards");

    /// <summary>A tap on a card of the hand during the selection: the card rises and is picked, or drops back and is not.</summary>
    public void cardGralSelected(GameObject hit, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (selectGralSwapCards is not { } picked || selectHand is not { } hand || !hand.Contains(hit.Name))
            return;
        var name = hit.Name;
        var lift = picked.Remove(name) ? -LiftUnits : LiftUnits;
        if (lift > 0)
            picked.Add(name);
        Lift(hit, lift);
        Host.Log.Log("gral selected:" + name);
    }

    /// <summary>The swap popup was confirmed: the selection closes and the picked cards go to the client.</summary>
    public void swapGralBegin()
    {
        // The first game's swap dialog raises the same event; only an open selection of this screen answers.
        if (!isScreenActive || selectHand is null || selectGralSwapCards is not { } picked)
            return;
        Popups?.hideSwapCanvas(true);
        selectHand = null;
        selectGralSwapCards = null;
        client?.gralSwapCardsSelected(picked);
    }

    /// <inheritdoc />
    public void gralSelectReturnCards(List<string> hand, List<string> swapCards, List<string> returnCards)
    {
        ArgumentNullException.ThrowIfNull(swapCards);
        ArgumentNullException.ThrowIfNull(returnCards);
        cardsMgr?.placeCardInCenter(swapCards);
        foreach (var name in returnCards)
            if (cardsMgr?.cardObjByName(name) is { } card)
                Lift(card, LiftUnits);
        client?.processGralSwappingEnd(Engines.Cards.CardsMgr.ToString(returnCards), 5000);
    }

    private static void Lift(GameObject card, float units)
    {
        var p = card.Transform.Position;
        card.Transform.Position = new Vector3(p.X, p.Y + units, p.Z);
    }
}
