using Cardroom.Engines.Cards;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.TrumpGames;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The agent of one seat at a Vusk table: the person's seat (shown through the table screen) or a computer seat
/// (deciding with its <see cref="VuskAI"/>), in a single-player or an online game. Besides what both trump games
/// share it takes part in the auction and the raise. A Vusk seat is never a spectator and records nothing.
/// </summary>
public sealed class VuskClient : TrumpSeatClient<VuskDO>
{
    /// <summary>The room extension command of a Vusk seat message.</summary>
    public const string VUSK_GAME_STEP = "vusk";

    /// <summary>The computer player, made at start for every client.</summary>
    public VuskAI? vuskAI;

    /// <summary>The table screen; none for a computer seat.</summary>
    public IVuskTable? vuskMgr;

    /// <inheritdoc />
    protected override string GameStep => VUSK_GAME_STEP;

    /// <inheritdoc />
    protected override ITrumpTable<VuskDO>? Screen => vuskMgr;

    /// <summary>Sets the client up as the person's seat 1 of a single-player game and starts the game.</summary>
    public void setupAsSingleGame(string agentName, IVuskTable? vuskMgr)
    {
        this.vuskMgr = vuskMgr;
        StartSingle(agentName);
    }

    /// <summary>Sets the client up as the room creator's seat 1 of a new online game and sends the first state.</summary>
    public void setupAsMultiGame(Room room, string agentName, IVuskTable? vuskMgr, IRoomHelper? roomHelper)
    {
        this.vuskMgr = vuskMgr;
        StartMulti(room, agentName, roomHelper);
    }

    /// <summary>Sets the client up as a seat joining an online game; it announces itself after the long wait.</summary>
    public void setupAsJoiningMulti(Room room, string agentName, IVuskTable? vuskMgr, int playerIndex)
    {
        this.vuskMgr = vuskMgr;
        StartJoining(room, agentName, playerIndex);
    }

    /// <inheritdoc />
    protected override VuskDO Merge(PaktObject message, VuskDO? state, LogStream log) => VuskDO.newFromPaktObject(message, state, log);

    /// <inheritdoc />
    protected override PaktObject Write(VuskDO state, string scope) => state.ToPaktObject(scope);

    /// <inheritdoc />
    protected override void CreatePlayer(CardsMgr deck, HostContext runtime) => vuskAI ??= new VuskAI(deck, runtime.Random, runtime.Log);

    /// <inheritdoc />
    protected override string? ComputerCard(VuskDO state) => vuskAI!.calculateCardToPlay(state, state.turnPlayer);

    /// <inheritdoc />
    protected override string TrumpCardOf(VuskDO state) => state.trumpCard;

    /// <inheritdoc />
    protected override void SetTrumpCard(VuskDO state, string card) => state.trumpCard = card;

    /// <inheritdoc />
    protected override void BeforeSetEndShown() => vuskMgr?.hideBidUpBox();

    /// <inheritdoc />
    protected override bool ReactToGame(VuskDO state, string st)
    {
        var person = !isAI;
        var turn = state.turnPlayer == index;
        switch (st)
        {
            case VuskServer.ST_Bid:
            case VuskServer.ST_BidAccept:
                var last = st == VuskServer.ST_BidAccept;
                if (!ready && turn)
                {
                    ready = true;
                    var currentMax = state.getCurrentMaxBid();
                    if (isAI)
                    {
                        var call = vuskAI!.blindBid(currentMax, CardsMgr.ToList(hand), last);
                        if (last)
                            processAccept(true, call);
                        else
                            processBid(call);
                    }
                    else
                    {
                        vuskMgr?.updateBoxes(state);
                        vuskMgr?.needPlayerBid(currentMax, last);
                    }
                }
                else if (person)
                {
                    vuskMgr?.updateBoxes(state);
                }
                return true;
            case VuskServer.ST_BidUpShow:
                if (!ready)
                {
                    ready = true;
                    heldRaiseAnswer = VuskServer.BUST_DONOTHING;
                    if (person)
                    {
                        vuskMgr?.updateBoxes(state);
                        AskRaiseAnswer(state);
                    }
                    SendReady();
                }
                return true;
            case VuskServer.ST_BidUpAccept:
                // A seat that has not seen this raise yet (a table redrawn or built again meanwhile) is shown it now.
                if (person && !raiseAsked && heldRaiseAnswer == VuskServer.BUST_DONOTHING && OwnRaiseCode(state) is VuskServer.BUST_REQUIRED or VuskServer.BUST_DISPLAYONLY)
                    AskRaiseAnswer(state);
                if (!ready && turn)
                {
                    ready = true;
                    if (isAI)
                    {
                        processBidUpAccept(RaiseAnswer());
                    }
                    else
                    {
                        vuskMgr?.updateBoxes(state);
                        vuskMgr?.updateBidUpBox(state);
                        if (OwnRaiseCode(state) == VuskServer.BUST_DISPLAYONLY)
                            processBidUpAccept(VuskServer.BUST_ACCEPTED);
                        else if (heldRaiseAnswer != VuskServer.BUST_DONOTHING)
                            processBidUpAccept(heldRaiseAnswer);
                    }
                }
                else if (person)
                {
                    vuskMgr?.updateBidUpBox(state);
                }
                return true;
            case VuskServer.ST_BidUpAccptCompleted:
            case VuskServer.ST_BidUpRejctCompleted:
                heldRaiseAnswer = VuskServer.BUST_DONOTHING;
                raiseAsked = false;
                if (!ready)
                {
                    ready = true;
                    if (person)
                        vuskMgr?.bidupWasAccepted(st == VuskServer.ST_BidUpAccptCompleted, state);
                    SendReady(isSingle);
                }
                else if (person)
                {
                    vuskMgr?.updateBidUpBox(state);
                }
                return true;
            default:
                return false;
        }
    }

    // The person sees the raise from "bsh" on and may answer at once, but the authority takes an answer only at the
    // seat's own "bua" turn: an earlier answer is held until then.
    private int heldRaiseAnswer;
    private bool raiseAsked;

    private void AskRaiseAnswer(VuskDO state)
    {
        raiseAsked = true;
        vuskMgr?.needPlayerToBidUp(state.bidUpTo, OwnRaiseCode(state));
    }

    /// <inheritdoc />
    public override void ExpectReload()
    {
        base.ExpectReload();
        // The redrawn table shows an open raise again.
        raiseAsked = false;
    }

    private bool IsOwnRaiseTurn(VuskDO? state) => state is { status: VuskServer.ST_BidUpAccept } && state.turnPlayer == index;

    private int OwnRaiseCode(VuskDO state) => index is >= 1 and <= 4 ? state.getBidUpStatusForIndex(index) : VuskServer.BUST_DONOTHING;

    /// <summary>The computer's answer to the raise: accept when the seat is on the declarer's side, or when this
    /// seat and its partner expect, with the set's trump, at least the raised bid between them (plus one).</summary>
    internal int RaiseAnswer()
    {
        var state = clientDO!;
        if (OwnRaiseCode(state) == VuskServer.BUST_DISPLAYONLY)
            return VuskServer.BUST_ACCEPTED;
        var trump = Card.SuitOfName(state.trumpCard);
        var ai = vuskAI!;
        var partnerHand = state.getHList4Index(ai.getPartner(index));
        return ai.visibleBid(0, CardsMgr.ToList(hand), partnerHand, trump) >= state.bidUpTo
            ? VuskServer.BUST_ACCEPTED
            : VuskServer.BUST_REJECTED;
    }

    /// <summary>Sends the seat's call (a computer seat after its thinking time).</summary>
    public void processBid(int bid)
    {
        this.bid = bid;
        startingBid = bid;
        var payload = NewMessage()
            .PutBool("r" + index, ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", VuskServer.ST_BidMade);
        SendAfterThinking(payload);
    }

    /// <summary>Sends the dealer's closing call ("bat"; "brj" when <paramref name="isAccepted"/> is false). The call is
    /// kept as the seat's call of the set too, so the dealer's bid statistic carries its own call.</summary>
    public void processAccept(bool isAccepted, int bid)
    {
        this.bid = bid;
        startingBid = bid;
        var payload = NewMessage()
            .PutBool("r" + index, ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", isAccepted ? VuskServer.ST_BidAccepted : VuskServer.ST_BidRejected);
        SendAfterThinking(payload);
    }

    /// <summary>The declarer raises its bid to <paramref name="bidNum"/>.</summary>
    public void processBidUp(int bidNum)
    {
        var payload = NewMessage()
            .PutBool("r" + index, ready)
            .PutInt("bup", bidNum)
            .PutText("st", VuskServer.ST_BidUp);
        SendAfterThinking(payload);
    }

    /// <summary>Sends the seat's raise answer, <see cref="VuskServer.BUST_ACCEPTED"/> or <see cref="VuskServer.BUST_REJECTED"/>;
    /// an answer given before the seat's own turn to answer is held and sent at that turn.</summary>
    public void processBidUpAccept(int isAccepted)
    {
        if (!IsOwnRaiseTurn(clientDO))
        {
            heldRaiseAnswer = isAccepted;
            return;
        }
        heldRaiseAnswer = VuskServer.BUST_DONOTHING;
        var payload = NewMessage()
            .PutBool("r" + index, ready)
            .PutInt("p" + index + "BA", isAccepted)
            .PutText("st", VuskServer.ST_BidUpProcessed);
        SendAfterThinking(payload);
    }
}
