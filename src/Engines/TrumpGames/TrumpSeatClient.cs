using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// What the seat clients of Vusk and Gral share beyond <see cref="TableSeat{TState}"/>: the game's transport and
/// waits, the set-ups, the ready handshake and the reactions to the statuses both games have (start, ready, deal, play, card shown, trick, set and game
/// end, play again, early end). The game's own statuses are handled by <see cref="ReactToGame"/>.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
public abstract class TrumpSeatClient<TState> : TableSeat<TState> where TState : DorvelDO, new()
{
    /// <summary>The person's table screen; none for a computer seat.</summary>
    protected abstract ITrumpTable<TState>? Screen { get; }

    /// <inheritdoc />
    protected sealed override bool HasSlowFlag => true;

    /// <summary>A single-player seat message waits 20 ms, 1000 ms with the long wait.</summary>
    protected sealed override double SingleSendDelay(bool longWait) => longWait ? 1000 : 20;

    /// <inheritdoc />
    protected sealed override void HearAuthority(PaktObject message) => serverHasUpdates(message);

    /// <summary>Merges <paramref name="message"/> into <paramref name="state"/> with the game's reader.</summary>
    protected abstract TState Merge(PaktObject message, TState? state, LogStream log);

    /// <summary>Makes the seat's computer player.</summary>
    protected abstract void CreatePlayer(CardsMgr deck, HostContext runtime);

    /// <summary>Handles the statuses of the game itself; returns whether <paramref name="status"/> was one.</summary>
    protected abstract bool ReactToGame(TState state, string status);

    /// <summary>Runs before the person's set-end show.</summary>
    protected virtual void BeforeSetEndShown() { }

    /// <summary>Finds the table's game-server client and deck and makes the computer player once.</summary>
    protected sealed override void Resolve()
    {
        nfM ??= Context.NetfortMgr;
        if (cardsMgr is null)
        {
            cardsMgr = Context.CardsMgr;
            CreatePlayer(cardsMgr, Host);
        }
    }

    /// <summary>Seat 1 of a single-player game: a fresh state with <paramref name="agentName"/>, sent whole with "bgS".</summary>
    protected void StartSingle(string agentName)
    {
        BecomeSeat1(agentName, agentName + "' singleplayer game", true, TableAuthority.ST_BeginSingle);
        SaveGame(null, true, false);
    }

    /// <summary>Seat 1 of a new online game: a fresh state with the seats' names, sent whole with "bgM".</summary>
    protected void StartMulti(Room room, string agentName, IRoomHelper? roomHelper)
    {
        this.room = room;
        var state = BecomeSeat1(agentName, agentName + "' Game", false, TableAuthority.ST_BeginMulti);
        NameOtherSeats(state, room, roomHelper, NameSeat);
        Screen?.showWaitingMsg(state.getWaitingPlayerString());
        SaveGame(null, true, false);
    }

    // The room extension plays the computer seats of an online room itself; such a seat is sent ready and with
    // its computer flag off, as the extension expects it.
    private static void NameSeat(TState state, int seat, bool computer, string? name)
    {
        var seatName = computer ? "Computer " + seat : name ?? "";
        switch (seat)
        {
            case 2: state.p2Name = seatName; state.p2AI = false; state.p2Ready |= computer; break;
            case 3: state.p3Name = seatName; state.p3AI = false; state.p3Ready |= computer; break;
            case 4: state.p4Name = seatName; state.p4AI = false; state.p4Ready |= computer; break;
        }
    }

    /// <summary>A seat joining an online game: it announces its name and ready flag after the long wait.</summary>
    protected void StartJoining(Room room, string agentName, int playerIndex)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        var join = BecomeJoiningSeat(room, agentName, playerIndex, playerIndex);
        Screen?.showWaitingMsg(clientDO!.getWaitingPlayerString());
        SaveGame(join, false, true);
    }

    /// <summary>Handles an authority message, local or from the game server.</summary>
    public void serverHasUpdates(PaktObject? server)
    {
        if (server is not null)
            clientDO = Merge(server, MergeTarget, Host.Log);
        if (clientDO is { } state)
            Hear(state);
    }

    /// <inheritdoc />
    protected override void HearPublication(StatePublication publication) => Hear(MergePublication(publication));

    /// <summary>The next message must redraw the whole table.</summary>
    public bool thisPlayerRequestedReload;

    /// <inheritdoc />
    public override void ExpectReload() => thisPlayerRequestedReload = true;

    /// <summary>Asks the room for the whole state ("rld") and takes the answer as a reload.</summary>
    public void requestReload()
    {
        ExpectReload();
        SaveGame(new PaktObject().PutText("p" + index, playerName).PutText("st", DorvelServer.ST_ReLoad), false, false);
    }

    private void Hear(TState state)
    {
        Resolve();
        fillMyReplicaFields(index);
        if (thisPlayerRequestedReload && !isAI)
            Redraw(state);
        var status = state.status;
        if (!ReactToGame(state, status))
            React(state, status);
    }

    private void React(TState state, string st)
    {
        var person = !isAI;
        var screen = Screen;
        switch (st)
        {
            case TableAuthority.ST_Replay when person:
                if (!ready)
                    screen?.provideReplayGameOption();
                if (!state.AllPlayersReady())
                {
                    waitingOnRestart = true;
                    screen?.showWaitingMsg(state.getWaitingPlayerString());
                }
                break;
            case TableAuthority.ST_BeginMulti:
                if (person)
                    screen?.showWaitingMsg(state.getWaitingPlayerString());
                break;
            case TableAuthority.ST_Ready when !ready:
                ready = true;
                if (person)
                {
                    if (waitingOnRestart)
                    {
                        waitingOnRestart = false;
                        screen?.resetWhenGameRestarted();
                    }
                    screen?.showWaitingMsg(null);
                }
                SendReady();
                break;
            case TableAuthority.ST_DealCards when !ready:
                ready = true;
                if (person)
                    screen?.showWaitingMsg(null);
                startingHand = hand;
                processHandRecieved();
                break;
            case TableAuthority.ST_PlayCard:
                if (person)
                    screen?.updateBoxes(state);
                if (!ready && state.turnPlayer == index)
                {
                    if (isAI)
                        processCardPlay(null, false, false);
                    else
                        screen?.needPlayedCard(CardsMgr.ToList(hand), state.handStartCard, TrumpCardOf(state), state.dealer);
                }
                break;
            case TableAuthority.ST_CardPlayedAckn when !ready:
                ready = true;
                if (isAI)
                    cardMovedAckn();
                else
                    screen?.cardPlayedByOtherPlayer(state);
                break;
            case TableAuthority.ST_HandEnd when !ready:
                ready = true;
                if (isAI)
                {
                    processHandEnded();
                }
                else if (screen is not null)
                {
                    // With no trump fixed the led suit decides; the next authority message sets the trump back.
                    if (string.IsNullOrEmpty(TrumpCardOf(state)))
                        SetTrumpCard(state, state.handStartCard);
                    var winner = state.calculateWinner(Card.SuitOfName(TrumpCardOf(state)));
                    Run(screen.animateHandWonForPlayerAsync(state, PositionMethods.positionFromIndex(winner), isSingle, false, true));
                }
                break;
            case TableAuthority.ST_SetEnd when !ready:
                ready = true;
                if (isAI)
                {
                    processSetEnded();
                }
                else
                {
                    BeforeSetEndShown();
                    screen?.updateBoxes(state);
                    screen?.processSetEnd(state, index, startingHand, startingBid);
                }
                break;
            case TableAuthority.ST_GameEndRestart when !ready:
                ready = true;
                if (isAI)
                    processGameEnded();
                else
                    screen?.processGameEnd(state, index);
                break;
            case TableAuthority.ST_EarlyEnded when !ready:
                ready = true;
                if (person)
                    screen?.processGameEndedEarly(state, index);
                break;
        }
    }

    // The whole table again from the state: hands, the cards on the table, the boxes. Clearing the ready flag makes
    // the status handling of the same message treat the current status as new, so a pending prompt is asked again
    // and the current step is shown and acknowledged.
    private void Redraw(TState state)
    {
        thisPlayerRequestedReload = false;
        ready = false;
        Host.Log.Log("Processing Reload Msg #1");
        var screen = Screen;
        screen?.showWaitingMsg(null);
        var view = Context.CardView;
        view.setCenter();
        var hands = HandsOf(state);
        for (var s = 1; s <= 4; s++)
        {
            var played = state.getPlayedCardForIndex(s);
            hands[s - 1].Remove(played);
            view.placeCard(played, PositionMethods.positionFromIndex(s), false);
        }
        LayOutHands(hands);
        Run(view.moveAwayFromCenter());
        screen?.updateBoxes(state);
    }

    /// <summary>The set's trump card of <paramref name="state"/>.</summary>
    protected abstract string TrumpCardOf(TState state);

    /// <summary>Sets the trump card of the client's copy.</summary>
    protected abstract void SetTrumpCard(TState state, string card);

    /// <summary>Lays out the four hands (a person's seat) and acknowledges the deal; online the seat's own hand is
    /// sorted here and the other seats are laid out from their counts.</summary>
    public void processHandRecieved()
    {
        var payload = NewMessage();
        var state = clientDO;
        if (isAI || state is null)
        {
            SendWithSeatFields(payload);
            return;
        }
        Screen?.updateBoxes(state);
        var hands = HandsOf(state);
        if (!isSingle)
            SortDealtHands(state, hands, cardsMgr ??= Context.CardsMgr);
        Context.AudioMgr.startDealingAudio();
        LayOutHands(hands);
        After(2700, this, payload, static (seat, p) => seat.SendWithSeatFields(p));
    }

    /// <summary>Plays <paramref name="card"/> (a computer seat picks its own) and sends it with the top and slow flags.</summary>
    public void processCardPlay(string? card, bool isTop, bool isSlow) => PlayCard(card, isTop, isSlow);

    /// <summary>Sends the seat's name and ready flag at once (the long wait in single-player when asked).</summary>
    protected void SendReady(bool delayBeforeSending = false) => SaveGame(WriteSeatFields(NewMessage(), index), false, delayBeforeSending);
}
