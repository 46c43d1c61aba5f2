using Cardroom.Engines.Cards;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.TrumpGames;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Gral;

/// <summary>
/// The agent of one seat at a Gral table: the person's seat (shown through the table screen) or a computer seat
/// (deciding with its <see cref="GralAI"/>), in a single-player or an online game. Besides what both trump games
/// share it takes part in the swap between sets; seat 1's client exchanges the cards for the whole table. A Gral
/// seat is never a spectator, never rejoins and records nothing.
/// </summary>
public sealed class GralClient : TrumpSeatClient<GralDO>
{
    /// <summary>The room extension command of a Gral seat message.</summary>
    public const string GRAL_GAME_STEP = "gral";

    /// <summary>The computer player, made at start for every client.</summary>
    public GralAI? gralAI;

    /// <summary>The table screen; none for a computer seat.</summary>
    public IGralTable? gralMgr;

    /// <inheritdoc />
    protected override string GameStep => GRAL_GAME_STEP;

    /// <inheritdoc />
    protected override ITrumpTable<GralDO>? Screen => gralMgr;

    /// <summary>Sets the client up as the person's seat 1 of a single-player game and starts the game.</summary>
    public void setupAsSingleGame(string agentName, IGralTable? gralMgr)
    {
        Host.Log.Log("setupAsSingleGame");
        this.gralMgr = gralMgr;
        StartSingle(agentName);
    }

    /// <summary>Sets the client up as the room creator's seat 1 of a new online game and sends the first state.</summary>
    public void setupAsMultiGame(Room room, string agentName, IGralTable? gralMgr, IRoomHelper? roomHelper)
    {
        Host.Log.Log("setupAsMultiGame");
        this.gralMgr = gralMgr;
        StartMulti(room, agentName, roomHelper);
    }

    /// <summary>Sets the client up as a seat joining an online game; it announces itself after the long wait.</summary>
    public void setupAsJoiningMulti(Room room, string agentName, IGralTable? gralMgr, int playerIndex)
    {
        Host.Log.Log("setupAsJoiningMulti: " + agentName);
        this.gralMgr = gralMgr;
        StartJoining(room, agentName, playerIndex);
    }

    /// <inheritdoc />
    protected override GralDO Merge(PaktObject message, GralDO? state, LogStream log) => GralDO.newFromPaktObject(message, state, log);

    /// <inheritdoc />
    protected override PaktObject Write(GralDO state, string scope) => state.ToPaktObject(scope);

    /// <inheritdoc />
    protected override void CreatePlayer(CardsMgr deck, HostContext runtime) => gralAI ??= new GralAI(deck, runtime.Random, runtime.Log);

    /// <inheritdoc />
    protected override string? ComputerCard(GralDO state) => gralAI!.calculateCardToPlay(state, state.turnPlayer);

    /// <inheritdoc />
    protected override string TrumpCardOf(GralDO state) => state.trumpCard;

    /// <inheritdoc />
    protected override void SetTrumpCard(GralDO state, string card) => state.trumpCard = card;

    /// <inheritdoc />
    protected override bool ReactToGame(GralDO state, string st)
    {
        if (st is not (GralServer.ST_GralSwapStarted or GralServer.ST_GralSwapEndedFailed or GralServer.ST_GralSwapEndedSuccess
            or GralServer.ST_GralSwapAniStart or GralServer.ST_GralSwapAniEnd))
            return false;
        if (ready)
            return true;
        ready = true;
        switch (st)
        {
            case GralServer.ST_GralSwapStarted:
                SwapStarted(state);
                break;
            case GralServer.ST_GralSwapEndedFailed:
                if (!isAI)
                {
                    Context.CardView.positionhand(CardsMgr.ToList(hand), position, false, false, false);
                    gralMgr?.showPopupsMsg(state.msg, 2800);
                }
                SendReadyFlag();
                break;
            case GralServer.ST_GralSwapEndedSuccess:
                var giver = state.gralSwapGiver == index;
                if (!isAI)
                    gralMgr?.showPopupsMsg(state.msg, 7000);
                var returned = giver ? gralAI!.gralReturnListForSwapList(hand, CardsMgr.ToList(state.gralSwapList)) : null;
                if (giver && !isAI && gralMgr is not null)
                    gralMgr.gralSelectReturnCards(CardsMgr.ToList(hand), CardsMgr.ToList(state.gralSwapList), CardsMgr.ToList(returned!));
                else
                    processGralSwappingEnd(returned, 1000);
                break;
            case GralServer.ST_GralSwapAniStart:
                Exchange(state);
                break;
            case GralServer.ST_GralSwapAniEnd:
                processGralSwappedHandRecieved();
                break;
        }
        return true;
    }

    private void SwapStarted(GralDO state)
    {
        var taker = state.getGralTaker();
        var amount = state.getGralAmount();
        Host.Log.Log("GrulTaker:  " + taker);
        Host.Log.Log("GrulAmount:  " + amount);
        if (amount < 1)
        {
            if (isAI || gralMgr is null)
            {
                gralSwapCardsSelected(null);
            }
            else
            {
                gralMgr.updateBoxes(state);
                gralMgr.processSetEnd(state, index, startingHand, startingBid);
            }
        }
        else if (index == taker)
        {
            if (isAI || gralMgr is null)
                processGralSwapCards(gralAI!.pickGralSwapCards(CardsMgr.ToList(hand), amount));
            else
                gralMgr.gralSelectSwapCards(CardsMgr.ToList(hand));
        }
        else
        {
            gralSwapCardsSelected(null);
        }
    }

    /// <summary>A computer taker's cards, handed on to <see cref="gralSwapCardsSelected"/>.</summary>
    public void processGralSwapCards(List<string> cards) => gralSwapCardsSelected(cards);

    /// <summary>
    /// The taker's chosen cards (any number, none included), or null for a seat that only confirms: after 800 ms
    /// it sends its ready flag and, with cards, the cards with the taker, giver and amount as this seat sees them then.
    /// </summary>
    public void gralSwapCardsSelected(List<string>? swapcardlist) =>
        After(800, this, swapcardlist, static (seat, cards) => seat.SendSwapCards(cards));

    private void SendSwapCards(List<string>? swapcardlist)
    {
        var payload = NewMessage().PutBool("r" + index, ready);
        if (swapcardlist is not null && clientDO is { } state)
        {
            payload.PutText("gsl", CardsMgr.ToString(swapcardlist))
                .PutInt("gst", state.getGralTaker())
                .PutInt("gsg", state.getGralGiver())
                .PutInt("gsa", state.getGralAmount());
        }
        SaveGame(payload, false, false);
    }

    /// <summary>The giver's return cards as a hand string (null for a seat that only confirms), sent after
    /// <paramref name="delayTime"/> ms with the ready flag.</summary>
    public void processGralSwappingEnd(string? retCardsList, int delayTime) => After(delayTime, this, retCardsList, static (seat, cards) =>
    {
        var payload = seat.NewMessage().PutBool("r" + seat.index, seat.ready);
        if (cards is not null)
            payload.PutText("grl", cards);
        seat.SaveGame(payload, false, false);
    });

    // In a single-player game seat 1 moves the cards between the giver's and the taker's hands for the whole table;
    // online the room does it, and a seat neither sees nor sends another seat's hand.
    private void Exchange(GralDO state)
    {
        var payload = NewMessage();
        if (index == 1 && isSingle)
        {
            var giverHand = state.getHList4Index(state.getGralGiver());
            var takerHand = state.getHList4Index(state.getGralTaker());
            var given = CardsMgr.ToList(state.gralSwapList);
            GralSwap.Exchange(giverHand, takerHand, given, CardsMgr.ToList(state.gralReturnList));
            var deck = cardsMgr ??= Context.CardsMgr;
            var giverText = CardsMgr.ToString(deck.sortSet(giverHand));
            var takerText = CardsMgr.ToString(deck.sortSet(takerHand));
            state.setHandForIndex(state.gralSwapGiver, giverText);
            state.setHandForIndex(state.gralSwapTaker, takerText);
            updateHand(index);
            payload.PutText("h" + state.gralSwapGiver, giverText).PutText("h" + state.gralSwapTaker, takerText);
        }
        payload.PutBool("r" + index, ready);
        SaveGame(payload, false, false);
    }

    /// <summary>Shows the hands after the swap (a person's seat: sound, the four hands and the deal's wait) and
    /// confirms.</summary>
    public void processGralSwappedHandRecieved()
    {
        if (isAI || clientDO is null)
            SendReadyFlag();
        else
            After(1700, this, static seat => seat.ShowSwappedHands());
    }

    private void ShowSwappedHands()
    {
        var state = clientDO!;
        gralMgr?.updateBoxes(state);
        if (Context.AudioMgr is IGralSwapAudio audio)
            audio.startGralSwapAudio(state.gralSwappedCount);
        LayOutHands([state.getHList4Index(1), state.getHList4Index(2), state.getHList4Index(3), state.getHList4Index(4)]);
        AcknowledgeAfter(2700);
    }
}
