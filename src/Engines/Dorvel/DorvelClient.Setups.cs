using Cardroom.Engines.Cards;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Dorvel;

// The set-ups of every kind of seat, the redraw after a rejoin or when a spectator starts watching, the
// viewer's position, and what the client offers replay recording and playback.
public sealed partial class DorvelClient
{
    /// <summary>Sets the client up as the person's seat 1 of a single-player game and starts the game.</summary>
    public void setupAsSingleGame(string agentName, IDorvelTable? dorvelMgr)
    {
        Host.Log.Log("setupAsSingleGame");
        BecomeSeat1(agentName, dorvelMgr, "' singleplayer game", single: true, DorvelServer.ST_BeginSingle);
        SaveGame(null, true, false);
    }

    /// <summary>Sets the client up as the room creator's seat 1 of a new online game and sends the first state.</summary>
    public void setupAsMultiGame(Room room, string agentName, IDorvelTable? dorvelMgr, IRoomHelper? roomHelper)
    {
        Host.Log.Log("setupAsMultiGame");
        this.room = room;
        var state = BecomeSeat1(agentName, dorvelMgr, "' Game", single: false, DorvelServer.ST_BeginMulti);
        this.roomHelper = roomHelper;

        NameOtherSeats(state, room, roomHelper, NameSeat);
        dorvelMgr?.showWaitingMsg(state.getWaitingPlayerString());
        SaveGame(null, true, false);
    }

    // The person's seat 1 that starts a game: a fresh state holding only this seat, ready, and the first status.
    private DorvelDO BecomeSeat1(string agentName, IDorvelTable? screen, string gameNameSuffix, bool single, string status)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        dorvelMgr = screen;
        var state = BecomeSeat1(agentName, agentName + gameNameSuffix, single, status);
        exitGameLoop = false;
        return state;
    }

    private static void NameSeat(DorvelDO state, int seat, bool computer, string? name)
    {
        if (!computer)
        {
            SetSeatName(state, seat, name ?? "");
            return;
        }
        SetSeatName(state, seat, "Computer " + seat);
        switch (seat)
        {
            case 2: state.p2Ready = true; state.p2AI = true; break;
            case 3: state.p3Ready = true; state.p3AI = true; break;
            case 4: state.p4Ready = true; state.p4AI = true; break;
        }
    }

    private static void SetSeatName(DorvelDO state, int seat, string name)
    {
        switch (seat)
        {
            case 2: state.p2Name = name; break;
            case 3: state.p3Name = name; break;
            case 4: state.p4Name = name; break;
        }
    }

    /// <summary>Sets the client up as a seat joining or rejoining a running online game, or as a spectator.</summary>
    public void setupAsJoiningMulti(Room room, string agentName, IDorvelTable? dorvelMgr, int playerIndex, bool rejoinAttempt, bool spectator)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        Host.Log.Log("setupAsJoiningMulti: " + agentName);
        this.dorvelMgr = dorvelMgr;
        isSpectator = spectator;
        var join = BecomeJoiningSeat(room, agentName, spectator ? -1 : playerIndex, playerIndex);
        exitGameLoop = false;
        dorvelMgr?.showWaitingMsg(clientDO!.getWaitingPlayerString());

        if (spectator)
        {
            // The one message a spectator ever sends, so it bypasses the spectator's silence in SaveGame.
            thisPlayerRequestedReload = true;
            SendToRoom(new PaktObject().PutText("requestor", agentName));
            return;
        }
        if (rejoinAttempt)
        {
            Host.Log.Log("setupAsJoiningMulti:rejoinAttemp");
            SaveGame(new PaktObject().PutText("p" + index, agentName).PutText("st", DorvelServer.ST_ReLoad), false, false);
            thisPlayerRequestedReload = true;
            return;
        }
        Host.Log.Log("setupAsJoiningMulti:normal");
        SaveGame(join, false, true);
    }

    /// <summary>Sets the client up as a computer seat of a single-player game; its side follows from its seat,
    /// whatever <paramref name="pos"/> says.</summary>
    public override void setupAsAIAgent(string agentName, Position pos, int index)
    {
        BecomeComputerSeat(agentName ?? "", index);
        exitGameLoop = false;
    }

    /// <summary>The viewer's position changed: lays the table out again for the new viewer when a hand is held.</summary>
    public void updatePosition(Position pos, int newIndex)
    {
        position = pos;
        index = newIndex;
        if (!string.IsNullOrEmpty(hand))
            Run(processHandRecieved(false, true));
    }

    /// <inheritdoc />
    public override void ExpectReload()
    {
        thisPlayerRequestedReload = true;
        // The room hands a returning spectator nothing by itself: he asks again.
        if (isSpectator)
            SendToRoom(new PaktObject().PutText("requestor", playerName));
    }

    /// <summary>Redraws the hands and the cards on the table from the centre stack; with
    /// <paramref name="sendUpdateToServer"/> it then asks for "ply" after 1500 ms.</summary>
    public async Task processReloadHand(bool sendUpdateToServer)
    {
        // Cards of a trick that ended unseen would stay on the table: every card starts from the stack again.
        Context.CardView.setCenter();
        await processHandRecieved(false, false);
        if (clientDO is { } state)
            for (var s = 1; s <= 4; s++)
                dorvelMgr?.cardPlayedByOtherPlayer(state, s);
        if (sendUpdateToServer)
        {
            await Delay(1500);
            SaveGame(new PaktObject().PutText("st", DorvelServer.ST_PlayCard), false, false);
        }
    }

    // Runs on the first message after a rejoin or a spectator's request. Clearing the ready flag makes the
    // status handling of the same message treat the current status as new.
    private void RedrawAfterRequest()
    {
        if (!isSpectator)
        {
            Host.Log.Log("Processing Reload Msg #1");
            Redraw();
            Context.CardView.positionhand(CardsMgr.ToList(hand), position, true, false, false);
            thisPlayerRequestedReload = false;
            return;
        }
        if (string.IsNullOrEmpty(hand))
            return;
        Host.Log.Log("Processing Spectator Msg #1");
        Redraw();
        Run(processHandRecieved(false, false));
        thisPlayerRequestedReload = false;
        if (clientDO is { } state)
            dorvelMgr?.updateBoxes(state);
    }

    private void Redraw()
    {
        ready = false;
        dorvelMgr?.showWaitingMsg(null);
        Run(processReloadHand(false));
        if (clientDO is { } state)
            dorvelMgr?.updateBoxes(state);
        dorvelMgr?.cancelMenu();
    }

    private void StartRecording()
    {
        var state = clientDO;
        if (state is null || (replayMgr ??= Context.ReplayMgrFactory?.Invoke()) is not { } recorder)
            return;
        recordHandedOver = false;
        var id = Host.Clock.LocalNow.Millisecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        recorder.initiate(id, state.p1Name, state.p2Name, state.p3Name, state.p4Name, Suit.Spades, room);
    }

    /// <summary>The table screen was left: ends replay playback.</summary>
    public void playerHasQuit(Room? room) => exitGameLoop = true;

    /// <summary>The replay controls paused or resumed playback.</summary>
    public void replayPaused(bool paused) => isReplayPaused = paused;

    /// <summary>The replay controls asked for the next step.</summary>
    public void replayNextStep() => replayNextStepStart = true;
}
