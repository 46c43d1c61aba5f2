using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The series of games at one table, beside the authority: at each "gen", before it is published, the game's result
/// is written once and the state carries each seat's rank change and the series counts; after the four
/// acknowledgements of "gen" the table is offered the next game ("rep"), which starts at "rdy" when all four say yes
/// in time. A seated player who leaves while the game is in progress has quit: the game ends early ("eed") and the
/// quitter alone is penalised and banned. A table whose players have all been away too long is closed.
/// </summary>
internal sealed class GameSeries
{
    /// <summary>How long the table has to take the play-again offer.</summary>
    public const double OfferMs = 120_000;

    /// <summary>How long a table whose players are all away waits for one of them before it is closed.</summary>
    public const double AbandonedMs = 180_000;

    private readonly IRoomExtensionHost host;
    private readonly RoomGame game;
    private readonly SeatMap seats;
    private readonly TimerGroup timers;
    private readonly string prefix;
    private TimerHandle offer;
    private TimerHandle abandoned;
    private bool abandonedArmed;

    public GameSeries(IRoomExtensionHost host, RoomGame game, SeatMap seats, TimerGroup timers)
    {
        this.host = host;
        this.game = game;
        this.seats = seats;
        this.timers = timers;
        prefix = FieldPrefix(host.Room.Settings.GroupId);
    }

    /// <summary>What the room keeps of the series.</summary>
    public SeriesState State { get; } = new();

    /// <summary>Whether every seat a person holds is away.</summary>
    public bool AllPlayersAway =>
        seats.IsFixed && Enumerable.Range(1, 4).Where(s => !seats.IsComputer(s)).All(seats.IsAway);

    /// <summary>The field prefix of the statistics of a room of <paramref name="groupId"/>.</summary>
    public static string FieldPrefix(string groupId) => groupId switch
    {
        "vusk" => "v",
        "gral" => "g",
        _ => "d",
    };

    /// <summary>Takes the series up from the journal of a game under way, kept before a restart: the game's result is
    /// still to be written.</summary>
    public void Restore(RoomJournal journal)
    {
        State.GameNumber = journal.GameNumber;
        State.RecordedGame = journal.GameNumber - 1;
        State.Team1Wins = journal.Team1Series;
        State.Team2Wins = journal.Team2Series;
    }

    /// <summary>Called with every publication before the members get it: the first "gen" of a game writes the result
    /// and puts each seat's change into the state and the message.</summary>
    public void Publishing(PaktObject message)
    {
        if (!message.TryGetText(StateKeys.Status, out var status) || status != TableAuthority.ST_GameEndRestart
            || State.RecordedGame == State.GameNumber || game.State is not { } state)
            return;
        State.RecordedGame = State.GameNumber;
        var winner = state.getWinningTeam();
        if (winner == 1)
            State.Team1Wins++;
        else
            State.Team2Wins++;
        var players = Enumerable.Range(1, 4).Select(s => seats.IsComputer(s) ? null : seats.Holder(s)).ToList();
        IReadOnlyList<int> changes = [0, 0, 0, 0];
        try
        {
            changes = host.Records.RecordGame(new GameResult(host.Room.Settings.Id, State.GameNumber, prefix, players, winner));
        }
        catch (Exception e)
        {
            host.Host.Log.Error($"Dor: the result of game {State.GameNumber} was not written: {e.Message}");
        }
        for (var seat = 1; seat <= 4; seat++)
        {
            SetScore(state, seat, changes[seat - 1]);
            message.PutInt(StateKeys.Score(seat), changes[seat - 1]);
        }
    }

    /// <summary>Called after every message the authority handled: the four acknowledgements of "gen" bring the offer,
    /// four yeses to it the next game.</summary>
    public void Delivered()
    {
        if (State.IsOver || game.State is not { } state)
            return;
        if (state.status == TableAuthority.ST_GameEndRestart && state.AllPlayersReady() && State.RecordedGame == State.GameNumber)
        {
            Offer(state);
            return;
        }
        if (state.status != TableAuthority.ST_Replay)
            return;
        for (var seat = 1; seat <= 4; seat++)
            State.Again[seat] = state.getReadyForPIndex(seat);
        if (state.AllPlayersReady())
            NextGame();
    }

    /// <summary><paramref name="member"/> is out of the room: a seated player who left while the game is in progress
    /// has quit. A lost connection is no quit: the seat waits for its player.</summary>
    public void Left(RoomMember member, LeaveKind kind)
    {
        if (kind != LeaveKind.Left || State.IsOver || !seats.IsFixed || seats.SeatOf(member) is not (> 0 and var seat)
            || game.State is not { } state || !state.isGameInProgress())
            return;
        Quit(state, seat, member);
    }

    /// <summary>Looks at the seats after every change: a table whose players are all away is closed once they have
    /// been away <see cref="AbandonedMs"/>.</summary>
    public void Watch()
    {
        if (!AllPlayersAway || !game.HasBegun)
        {
            abandoned.Cancel();
            abandonedArmed = false;
            return;
        }
        if (abandonedArmed)
            return;
        abandonedArmed = true;
        abandoned = timers.After(AbandonedMs, this, static s => s.Abandon());
    }

    private void Offer(DorvelDO state)
    {
        state.status = TableAuthority.ST_Replay;
        for (var seat = 1; seat <= 4; seat++)
        {
            // The server's own seats say yes at once.
            State.Again[seat] = seats.IsComputer(seat);
            SetReady(state, seat, State.Again[seat]);
        }
        State.OfferEnds = timers.Scheduler.Clock.CurrentTime + OfferMs;
        offer = timers.After(OfferMs, this, static s => s.OfferEnded());
        game.Announce("HT");
    }

    private void OfferEnded()
    {
        if (State.IsOver || game.State?.status != TableAuthority.ST_Replay)
            return;
        State.IsOver = true;
        State.OfferEnds = null;
        host.Host.Log.Log($"Dor: game {State.GameNumber} was not played again");
    }

    private void NextGame()
    {
        offer.Cancel();
        State.OfferEnds = null;
        State.GameNumber++;
        Array.Clear(State.Again);
        game.NewGame();
    }

    private void Quit(DorvelDO state, int seat, RoomMember member)
    {
        State.Quit[seat] = true;
        State.IsOver = true;
        for (var s = 1; s <= 4; s++)
        {
            game.Release(s);
            SetScore(state, s, s == seat ? GameQuit.RankPoints : 0);
        }
        state.endReason = member.Name + " left the game";
        state.status = TableAuthority.ST_EarlyEnded;
        game.Announce("HST");
        try
        {
            host.Records.RecordQuit(new GameQuit(host.Room.Settings.Id, State.GameNumber, prefix, member.Name));
        }
        catch (Exception e)
        {
            host.Host.Log.Error($"Dor: the quit of {member.Name} was not written: {e.Message}");
            return;
        }
        host.Disconnect(member.UserId, WireNames.Reason.Ban);
    }

    private void Abandon()
    {
        abandonedArmed = false;
        State.IsOver = true;
        host.Host.Log.Log($"Dor: every player has been away {AbandonedMs / 1000:0} s; the room closes");
        host.Close();
    }

    private static void SetScore(DorvelDO state, int seat, int score)
    {
        switch (seat)
        {
            case 1: state.score1 = score; break;
            case 2: state.score2 = score; break;
            case 3: state.score3 = score; break;
            case 4: state.score4 = score; break;
        }
    }

    private static void SetReady(DorvelDO state, int seat, bool ready)
    {
        switch (seat)
        {
            case 1: state.p1Ready = ready; break;
            case 2: state.p2Ready = ready; break;
            case 3: state.p3Ready = ready; break;
            case 4: state.p4Ready = ready; break;
        }
    }
}
