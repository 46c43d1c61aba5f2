using System.Security.Cryptography;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The room extension "Dor" of every game room, on the real server and the fake one alike. It runs the engines' own
/// authority of the room's game (Dorvel, Vusk or Gral) on the room's host context with the room as its transport:
/// the creator's "bgM" fixes the seats and the joins start the game; of each seat's message the authority takes only
/// what that seat may write; every member gets each state as that member may see it ("res"); a spectator's
/// "requestor", a seat's "rld" and a player's return bring that member the whole state. It answers the connection
/// report "CONN", keeps the clock of the seats the game waits on, lets the computer act for a seat that keeps the
/// table waiting (and play a seat whose player is away until the player is back), keeps the gate of a private game,
/// and runs the table's series of games (results, play again, quits, an abandoned table).
/// </summary>
public sealed class DorvelExtension : IRoomExtension
{
    /// <summary>The extension response that carries a state.</summary>
    public const string StateResponse = "res";

    /// <summary>The user variable that names the player whose cards a spectator watches.</summary>
    public const string WatchingVariable = "specWatching";

    private readonly IRoomExtensionHost host;
    private readonly RoomRules room;
    private readonly TimerGroup timers;
    private readonly SeatMap seats;
    private readonly RoomGame game;
    private readonly ConnectionReport report = new();
    private readonly WaitWatch watch;
    private readonly PrivateGate gate;
    private readonly GameSeries series;
    private readonly bool[] piloted = new bool[5];
    private bool journaled;

    /// <summary>Creates the extension of the game room of <paramref name="host"/>.</summary>
    public DorvelExtension(IRoomExtensionHost host, DorvelExtensionOptions? options = null)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        room = host.Room;
        host.Host.Random = new SeededRandom(options?.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue));
        timers = new TimerGroup(host.Host.Scheduler);
        seats = new SeatMap(room);
        gate = new PrivateGate(host, timers);
        game = RoomGame.Create(room.Settings.GroupId, host.Host, Publish, () => room.Variable(EnableDealerFirst)?.Value is true);
        watch = new WaitWatch(timers, () => game.State, game.Rules, seats.IsAway, seat => piloted[seat], SendReport, TakeOver);
        series = new GameSeries(host, game, seats, timers);
        game.Delivered = () => host.Host.Scheduler.Post(() => Run(series.Delivered));
        if (host.Restored is { } journal)
            Run(() => Restore(journal));
    }

    /// <summary>What the room keeps of its series of games.</summary>
    internal SeriesState Series => series.State;

    /// <summary>The authority's state, for tests; none before the first game message.</summary>
    internal Engines.Dorvel.DorvelDO? State => game.State;

    /// <summary>The whole state as a member gets it (before its view), for tests.</summary>
    internal PaktObject WholeState() => series.State.AddTo(game.WholeState());

    /// <summary>Whether the server plays seat <paramref name="seat"/> now, for tests.</summary>
    internal bool PlaysSeat(int seat) => game.PlaysSeat(seat);

    /// <summary>The command of the room's game messages.</summary>
    internal string Command => game.Rules.Command;

    /// <summary>Makes the extension of every game room; the lobby has none.</summary>
    public static RoomExtensionFactory Factory(DorvelExtensionOptions? options = null) =>
        host => host.Room.Settings.IsGame ? new DorvelExtension(host, options) : null;

    /// <inheritdoc />
    public void Request(RoomMember sender, string command, PaktObject parameters) => Run(() =>
    {
        if (gate.IsWaiting(sender.UserId))
            return;
        if (command == ConnectionReport.Command)
            Relay(sender, parameters);
        else if (command == game.Rules.Command)
            GameMessage(sender, parameters);
        else
            Warn($"\"{command}\" from {sender.Name} is no request of this room");
    });

    /// <inheritdoc />
    public void UserJoined(RoomMember member) => Run(() =>
    {
        gate.Entered(member);
        if (seats.IsFixed && seats.SeatOf(member) is > 0 and var seat)
        {
            // Back at the table: the player plays again, from the whole state.
            if (piloted[seat])
            {
                piloted[seat] = false;
                game.Release(seat);
            }
            SendWholeState(member);
        }
    });

    /// <inheritdoc />
    public void UserLeft(RoomMember member, LeaveKind kind) => Run(() =>
    {
        gate.Left(member.UserId);
        series.Left(member, kind);
    });


    /// <inheritdoc />
    public void UserVariablesChanged(RoomMember member, IReadOnlyList<WireVariable> changed) => Run(() =>
    {
        if (member.IsSpectator && changed.Any(v => v.Name == WatchingVariable) && room.Variable(EnableSpectateCards)?.Value is true)
            SendWholeState(member);
    });

    /// <inheritdoc />
    public void PrivateMessage(RoomMember sender, RoomMember recipient, string text) => Run(() => gate.Heard(sender, recipient, text));

    /// <inheritdoc />
    public bool HoldsGame => seats.IsFixed && game.HasBegun && !series.State.IsOver && !IsOver(game.State!.status);

    /// <inheritdoc />
    public void Removed()
    {
        timers.Close();
        game.Close();
    }

    // Every call runs as main-thread work of the room's host and ends with a look at the seats waited on.
    private void Run(Action step) => host.Host.Invoke(() =>
    {
        step();
        if (series.AllPlayersAway)
            ReleasePilots();
        watch.Update();
        series.Watch();
    });

    // With nobody at the table the computer plays for nobody: the game waits for its players.
    private void ReleasePilots()
    {
        for (var seat = 1; seat <= 4; seat++)
        {
            if (!piloted[seat])
                continue;
            piloted[seat] = false;
            game.Release(seat);
        }
    }

    private void GameMessage(RoomMember sender, PaktObject message)
    {
        if (message.containsKey(StateKeys.Requestor))
        {
            if (seats.SeatOf(sender) == 0)
                SendWholeState(sender);
            return;
        }
        var seat = seats.SeatOf(sender);
        if (seat == 0)
        {
            Warn($"{sender.Name} holds no seat; the game message is ignored");
            return;
        }
        message.TryGetText(StateKeys.Status, out var step);
        if (step == TableAuthority.ST_BeginMulti)
        {
            Begin(sender, message);
            return;
        }
        if (step == Engines.Dorvel.DorvelServer.ST_ReLoad)
        {
            SendWholeState(sender);
            return;
        }
        var verdict = game.Rules.Filter(game.State, seat, seats.Holder(seat)!, message);
        if (verdict.Refusal is { } why)
        {
            // The seat's own copy took the refused step already: the whole state puts it back and asks it again.
            Warn($"seat {seat} sent {why}; refused");
            SendWholeState(sender);
            return;
        }
        if (verdict.Taken is { Count: > 0 } taken)
            game.Deliver(taken, seat);
    }

    // The creator's first state fixes the seats; of it the authority takes only the game's name and the creator's
    // seat, and names every seat itself. The seats that joined before count as ready.
    private void Begin(RoomMember sender, PaktObject message)
    {
        if (seats.IsFixed || sender.UserId != room.Settings.CreatorId || !seats.TryFix(sender.Name))
        {
            // A creator whose table starts again gets the game it is in.
            Warn($"\"bgM\" from {sender.Name} does not start this room's game");
            SendWholeState(sender);
            return;
        }
        var start = new PaktObject();
        if (message.TryGetText(StateKeys.GameName, out var gameName))
            start.PutText(StateKeys.GameName, gameName);
        for (var seat = 1; seat <= 4; seat++)
            start.PutText(StateKeys.Name(seat), seats.Holder(seat)!);
        start.PutBool(StateKeys.Ready(1), true);
        for (var seat = 2; seat <= 4; seat++)
        {
            if (!seats.IsComputer(seat))
                continue;
            start.PutBool(StateKeys.Ready(seat), true);
            game.Play(seat, seats.Holder(seat)!, once: false, now: false);
        }
        start.PutText(StateKeys.Status, TableAuthority.ST_BeginMulti);
        game.Deliver(start, 1);
    }

    private void Relay(RoomMember sender, PaktObject message)
    {
        var seat = seats.SeatOf(sender);
        if (seat == 0 || !message.TryGetInt(ConnectionReport.PingKey(seat), out var ping))
            return;
        report.Relay(seat, ping, host.Host.Clock.CurrentTime);
        SendReport();
    }

    private void SendReport()
    {
        var reply = report.Reply(host.Host.Clock.CurrentTime, watch.WaitingOn, watch.Disconnected);
        foreach (var member in room.Members)
            if (!gate.IsWaiting(member.UserId))
                host.Send(member.UserId, ConnectionReport.Command, reply);
    }

    // "w" has named the seat long enough: the computer acts for it once, or, for a player who is away, plays the seat
    // until the player is back.
    private void TakeOver(int seat)
    {
        if (!seats.IsFixed || seats.IsComputer(seat) || game.PlaysSeat(seat) || series.AllPlayersAway || series.State.IsOver)
            return;
        var away = seats.IsAway(seat);
        piloted[seat] = away;
        host.Host.Log.Log($"Dor: the computer {(away ? "plays" : "acts once")} for seat {seat}");
        game.Play(seat, seats.Holder(seat)!, once: !away, now: true);
        watch.Update();
    }

    private void Publish(PaktObject message)
    {
        series.Publishing(message);
        foreach (var member in room.Members)
            if (!gate.IsWaiting(member.UserId))
                host.Send(member.UserId, StateResponse, ViewFor(member, message));
        Keep();
        watch.Update();
    }

    // After each publication the game as it now stands is what a restart brings back; a game that is over brings
    // nothing back.
    private void Keep()
    {
        if (!seats.IsFixed || !game.HasBegun)
            return;
        if (IsOver(game.State!.status))
        {
            if (journaled)
                host.Journal(null);
            journaled = false;
            return;
        }
        host.Journal(Journal());
        journaled = true;
    }

    private RoomJournal Journal() => new()
    {
        Settings = room.Settings,
        Name = room.Name,
        SeatHolders = [null, .. Enumerable.Range(1, 4).Select(room.SeatHolder)],
        Variables = room.Variables.ToList(),
        Seats = ["", .. Enumerable.Range(1, 4).Select(s => seats.Holder(s) ?? "")],
        Computers = [false, .. Enumerable.Range(1, 4).Select(seats.IsComputer)],
        State = game.WholeState(),
        Team1Series = series.State.Team1Wins,
        Team2Series = series.State.Team2Wins,
        GameNumber = series.State.GameNumber,
    };

    // The room comes back after a restart with its seats reserved and every player away: the computer seats play on
    // at once, and the seats waited on count from now.
    private void Restore(RoomJournal journal)
    {
        seats.Restore(journal.Seats, journal.Computers);
        game.Restore(journal.State, journal.Team1Series, journal.Team2Series);
        series.Restore(journal);
        journaled = true;
        host.Host.Log.Log($"Dor: room {room.Settings.Id} is back at \"{game.State?.status}\"");
        for (var seat = 1; seat <= 4; seat++)
            if (seats.IsComputer(seat))
                game.Play(seat, seats.Holder(seat)!, once: false, now: true);
    }

    private static bool IsOver(string status) =>
        status is TableAuthority.ST_GameEndRestart or TableAuthority.ST_Exit or TableAuthority.ST_EarlyEnded or TableAuthority.ST_Replay;

    private void SendWholeState(RoomMember member)
    {
        if (game.HasBegun && !gate.IsWaiting(member.UserId))
            host.Send(member.UserId, StateResponse, ViewFor(member, game.WholeState()));
    }

    // A seat sees its own hand; a spectator, where the room lets spectators see cards, the hand of the seat he
    // watches (seat 1 when he names none); everyone every hand once the set or the game is over.
    private PaktObject ViewFor(RoomMember member, PaktObject message)
    {
        var seat = seats.SeatOf(member);
        message.TryGetText(StateKeys.Status, out var status);
        int visible;
        if (status is TableAuthority.ST_SetEnd or TableAuthority.ST_GameEndRestart)
            visible = StateView.AllHands;
        else if (seat > 0)
            visible = seat;
        else if (member.IsSpectator && room.Variable(EnableSpectateCards)?.Value is true)
            visible = seats.SeatNamed(host.UserVariable(member.UserId, WatchingVariable) as string) is > 0 and var watched ? watched : 1;
        else
            visible = StateView.NoHand;
        var seesSwap = seat > 0 && game.State is Engines.Gral.GralDO gral && (seat == gral.gralSwapTaker || seat == gral.gralSwapGiver);
        return series.State.AddTo(StateView.For(message, visible, seesSwap));
    }

    private void Warn(string text) => host.Host.Log.Warning("Dor: " + text);
}
