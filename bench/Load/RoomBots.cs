/*
 * Drives one room's four seats as a single state machine: Step hears events, runs the tables at
 * frame rate and then moves the phase on once the clients show what that phase waits for. LogIn
 * builds four new seats, whose listeners feed Heard and the write timing and so the measures last
 * handed to Step. A game runs from Create to Play and then starts over in a new room; Cut leads
 * back through LogIn, with rejoinAfterCut deciding whether the old room is joined again. The class
 * takes no lock, so Step, Cut and Finish must not overlap.
 */
using System.Diagnostics;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Testing;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Bench.Load;

/// <summary>
/// Four players who open a game room together, as the app's players do (the organizer creates it, the four join and
/// take their seats, the organizer starts it), play whole games at headless tables with the seats' own waits, and
/// after each game's end leave and open the next. Each seat writes its rank variable now and then. After the cut the
/// four log in again, rejoin the room by id and take their seats back from the whole state.
/// </summary>
internal sealed class RoomBots : IBot
{
    private const double PhaseLimitMs = 180_000;
    private const double StallMs = 30_000;
    private const double WriteEveryMs = 5_000;
    private const int PublicationsToResume = 8;
    private const double FrameMs = 1000.0 / 60;

    /// <summary>
    /// A game goes from Creating through Joining, Seating, Starting and Playing to Leaving and back
    /// to Creating. After a cut, LoggingIn leads to Rejoining and then Playing, or else to
    /// Creating. Failed is final.
    /// </summary>
    private enum Phase { Waiting, LoggingIn, Creating, Joining, Seating, Starting, Playing, Rejoining, Leaving, Failed }

    private readonly BotContext context;
    private readonly int index;
    private readonly string group;
    private readonly string zone;
    private readonly string command;
    private readonly string[] names;
    /// <summary>
    /// Empty until LogIn, so nothing may touch a seat while the phase is Waiting.
    /// </summary>
    private readonly Seat[] seats = new Seat[4];
    private readonly long startAt;
    private Phase phase = Phase.Waiting;
    private long phaseSince;
    private long nextFrameAt;
    /// <summary>
    /// -1 while no room is known; the listeners compare ids with it, so states and variables of
    /// other rooms are passed over.
    /// </summary>
    private int roomId = -1;
    private bool settled;
    private BotMeasures? measures;
    /// <summary>
    /// Stopwatch time of the latest step sent by any seat, 0 when none is waiting for its state.
    /// </summary>
    private long lastStep;
    private string? lastStatus;
    private int publications;
    private long lastPublicationAt;
    private bool stallNoted;
    private bool rejoinAfterCut;
    private bool mustResume;
    private int publicationsSinceRejoin = -1;
    private int writeNumber;

    /// <summary>The four players <paramref name="names"/> of room number <paramref name="index"/>, playing the game of
    /// <paramref name="group"/> ("default" is Dorvel), from stopwatch time <paramref name="startAt"/> on.</summary>
    public RoomBots(BotContext context, int index, string group, string[] names, long startAt)
    {
        this.context = context;
        this.index = index;
        this.group = group;
        this.names = names;
        this.startAt = startAt;
        (zone, command) = group switch { "vusk" => ("Vusk", "vusk"), "gral" => ("Gral", "gral"), _ => ("Dorvel", "dorvel") };
    }

    public bool IsSettled => settled;

    /// <summary>
    /// A room that was not playing at the cut has nothing to resume. One that was needs 8 new
    /// states after the rejoin, which shows the game moving rather than just one reload answered.
    /// </summary>
    public bool HasResumed => !mustResume || publicationsSinceRejoin >= PublicationsToResume;

    public bool MustResume => mustResume;

    public int Connections => 4;

    private string RoomName => names[0] + "s Room";

    public void Step(long now, BotMeasures into)
    {
        measures = into;
        if (phase == Phase.Waiting)
        {
            if (now >= startAt)
                LogIn(now);
            return;
        }
        // Events are heard (and timed) as soon as they come; the tables run at an app's frame rate.
        foreach (var seat in seats)
            seat.Player.Dispatch();
        if (now < nextFrameAt)
            return;
        nextFrameAt = now + (long)(FrameMs * Stopwatch.Frequency / 1000);
        foreach (var seat in seats)
            seat.Player.Step();
        // Playing is left out: a game has no set length, and Play watches for missing states
        // instead.
        if (phase is not (Phase.Failed or Phase.Playing) && BotContext.Ms(phaseSince, now) > PhaseLimitMs)
        {
            Fail($"room {index} ({zone}) stuck at {phase} for {PhaseLimitMs / 1000:F0} s");
            return;
        }
        switch (phase)
        {
            case Phase.LoggingIn when seats.All(s => s.Client.MySelf is not null):
                // The room is joined by id because it was renamed at the start of the game and
                // RoomName no longer finds it.
                if (rejoinAfterCut)
                {
                    foreach (var seat in seats)
                        seat.Client.JoinRoom(roomId);
                    MoveTo(Phase.Rejoining, now);
                }
                else
                {
                    Create(now);
                }
                break;
            // The last game's room was renamed, so RoomName finds only the new one; the phase
            // waits until each client lists it.
            case Phase.Creating when seats.All(s => s.Client.GetRoomByName(RoomName) is not null):
                roomId = seats[0].Client.GetRoomByName(RoomName)!.Id;
                foreach (var seat in seats)
                    seat.Client.JoinRoom(roomId);
                MoveTo(Phase.Joining, now);
                break;
            case Phase.Joining when seats.All(s => s.Client.GetRoomById(roomId) is { PlayerList.Count: 4 }):
                foreach (var seat in seats)
                    seat.Client.SetRoomVariables([new WireVariable(Seat(seat.Number), seat.Name)], seat.Client.GetRoomById(roomId));
                MoveTo(Phase.Seating, now);
                break;
            // Only the organizer's view counts, as only the organizer sends the rename. For room
            // 123 the new name is "__Load00493s Room - 23", and its "__" is what Starting waits
            // for.
            case Phase.Seating when seats.All(s => seats[0].Client.GetRoomById(roomId)?.Variables.GetText(Seat(s.Number)) == s.Name):
                seats[0].Client.ChangeRoomName(seats[0].Client.GetRoomById(roomId)!, $"__{RoomName} - {index % 100}");
                MoveTo(Phase.Starting, now);
                break;
            case Phase.Starting when seats.All(s => s.Client.GetRoomById(roomId)?.Name.StartsWith("__", StringComparison.Ordinal) == true):
                foreach (var seat in seats)
                    seat.Player.SitDown(seat.Client.GetRoomById(roomId)!, seat.Number);
                BeginPlaying(now);
                settled = true;
                break;
            case Phase.Rejoining when seats.All(s => s.Client.GetRoomById(roomId) is { PlayerList.Count: 4 }):
                foreach (var seat in seats)
                {
                    seat.Player.SitDown(seat.Client.GetRoomById(roomId)!, seat.Number, rejoin: true);
                    // The trump games' seats have no reload of their own: ask for the whole state as a returning seat does.
                    if (group != "default")
                        seat.Client.SendExtensionRequest(command, new PaktObject().PutText("p" + seat.Number, seat.Name).PutText("st", "rld"), seat.Client.GetRoomById(roomId));
                }
                BeginPlaying(now);
                publicationsSinceRejoin = 0;
                break;
            case Phase.Playing:
                Play(now);
                break;
            // The next room takes the same base name and organizer, so it waits until the
            // organizer's client no longer knows the old one.
            case Phase.Leaving when seats[0].Client.GetRoomById(roomId) is null:
                Create(now);
                break;
        }
    }

    public void Cut(long now)
    {
        if (phase is Phase.Waiting or Phase.Failed)
            return;
        // Only a game in progress is rejoined; a room cut in any other phase forgets its id and
        // opens a new one after the login.
        mustResume = phase == Phase.Playing;
        rejoinAfterCut = mustResume;
        if (!mustResume)
            roomId = -1;
        foreach (var seat in seats)
        {
            seat.Player.StandUp();
            seat.Client.Reset();
        }
        LogIn(now);
    }

    public void Finish(long now)
    {
        if (mustResume && !HasResumed)
            context.Error($"room {index} ({zone}) did not go on after the reconnections: {Math.Max(0, publicationsSinceRejoin)} states since, at {lastStatus ?? "-"}");
    }

    private void LogIn(long now)
    {
        // The Seat constructor connects and logs in, so this starts all four at once; the seats'
        // state counts begin again at 0.
        for (var i = 0; i < 4; i++)
            seats[i] = new Seat(this, i + 1, names[i]);
        MoveTo(Phase.LoggingIn, now);
    }

    private void Create(long now)
    {
        roomId = -1;
        seats[0].Client.CreateRoom(new RoomCreationSettings { Name = RoomName, GroupId = group });
        MoveTo(Phase.Creating, now);
    }

    private void BeginPlaying(long now)
    {
        lastStep = 0;
        // After a new login the seats count from 0 while the old mark may be high; without this,
        // Heard would pass over new states until the counts had caught up with it.
        publications = seats.Max(s => s.Publications);
        lastPublicationAt = now;
        // Seats write first after 1.25, 2.5, 3.75 and 5 s, then about every 5 s, so their writes
        // are spread out.
        for (var i = 0; i < 4; i++)
            seats[i].NextWriteAt = now + (long)((i + 1) * WriteEveryMs / 4 * Stopwatch.Frequency / 1000);
        MoveTo(Phase.Playing, now);
    }

    private void Play(long now)
    {
        if (!stallNoted && BotContext.Ms(lastPublicationAt, now) > StallMs)
        {
            stallNoted = true;
            context.Error($"room {index} ({zone}) has had no state for {StallMs / 1000:F0} s, at {lastStatus ?? "-"}");
        }
        foreach (var seat in seats)
        {
            // A seat has one write under way at a time: until its value comes back it sends no
            // other, so the time measured belongs to that write.
            if (seat.PendingWrite is null && now >= seat.NextWriteAt && seat.Client.GetRoomById(roomId) is { } room)
            {
                seat.PendingWrite = "w" + ++writeNumber;
                seat.WriteSentAt = now;
                seat.NextWriteAt = now + (long)(WriteEveryMs * Stopwatch.Frequency / 1000);
                seat.Client.SetRoomVariables([new WireVariable(SeatRank(seat.Number), seat.PendingWrite)], room);
            }
        }
        // The game's end, or the offer of the next game that follows it once all four have seen the end.
        if (seats.All(s => s.Player.State?.status is Engines.Table.TableAuthority.ST_GameEndRestart or Engines.Table.TableAuthority.ST_Replay))
        {
            measures!.Games++;
            foreach (var seat in seats)
            {
                seat.Player.StandUp();
                if (seat.Client.GetRoomById(roomId) is { } room)
                    seat.Client.LeaveRoom(room);
            }
            // Reaching the end of a game counts as having gone on, so a room that finishes before
            // its eighth state is not reported by Finish. It then drops out of both "resumed"
            // numbers.
            mustResume = false;
            MoveTo(Phase.Leaving, now);
        }
    }

    private void MoveTo(Phase next, long now)
    {
        phase = next;
        phaseSince = now;
    }

    private void Fail(string why)
    {
        context.Error(why);
        phase = Phase.Failed;
        // Settled as well, so a room that never got to play does not hold back "ready".
        settled = true;
    }

    // A publication reaches all four seats; the first seat to hear it times it against the last step any seat sent.
    private void Heard(Seat seat, PaktObject data)
    {
        // With all seats at 10, the first to reach 11 is timed and raises the mark; the other
        // three then reach 11, which is not above it, and return here.
        if (seat.Publications <= publications)
            return;
        publications = seat.Publications;
        var now = Stopwatch.GetTimestamp();
        lastPublicationAt = now;
        stallNoted = false;
        // The wait is looked up by the status before this state, so lastStatus must change only
        // afterwards. If a state comes 2050 ms after the step and the wait for that status is
        // 2000, then 50 ms is recorded.
        if (lastStep != 0 && phase == Phase.Playing)
            measures?.Step.Add(BotContext.Ms(lastStep, now) - AuthorityWaits.After(group, lastStatus));
        lastStep = 0;
        if (data.TryGetText("st", out var status))
            lastStatus = status;
        if (publicationsSinceRejoin >= 0)
            publicationsSinceRejoin++;
    }

    private sealed class Seat
    {
        private readonly RoomBots owner;

        public Seat(RoomBots owner, int number, string name)
        {
            this.owner = owner;
            Number = number;
            Name = name;
            Client = new StampedClient(owner.context.NewClient(name), owner.command) { StepSent = at => owner.lastStep = at };
            // Heard before the table's own listener, so a step the table sends in answer is timed against the next state.
            Client.AddEventListener(GameServerEventKind.ExtensionResponse, e =>
            {
                if (e.Command == Rooms.Games.DorvelExtension.StateResponse && e.Data is { } data && e.Room?.Id == owner.roomId)
                {
                    Publications++;
                    owner.Heard(this, data);
                }
            });
            Client.AddEventListener(GameServerEventKind.RoomVariablesUpdate, e =>
            {
                // Matching the value as well as the name keeps an update for an older write from
                // being timed as this one.
                if (PendingWrite is { } value && e.Room is { } room && room.Id == owner.roomId
                    && e.ChangedVariables.Contains(SeatRank(Number)) && room.Variables.GetText(SeatRank(Number)) == value)
                {
                    owner.measures?.Write.Add(BotContext.Ms(WriteSentAt, Stopwatch.GetTimestamp()));
                    PendingWrite = null;
                }
            });
            Client.AddEventListener(GameServerEventKind.PingPong, e => owner.measures?.Ping.Add(e.LagMs));
            Client.AddEventListener(GameServerEventKind.Connection, e =>
            {
                if (!e.Success)
                    owner.context.Error($"{Name} could not connect: {e.ErrorMessage}");
            });
            Client.AddEventListener(GameServerEventKind.ConnectionLost, e => owner.context.Error($"{Name} lost its connection ({e.Reason})"));
            Client.AddEventListener(GameServerEventKind.LoginError, e => owner.context.Error($"{Name} was refused at the login: {e.ErrorMessage}"));
            Client.AddEventListener(GameServerEventKind.RoomJoinError, e => owner.context.Error($"{Name} could not join room {owner.roomId}: {e.ErrorMessage}"));
            Client.AddEventListener(GameServerEventKind.RoomCreationError, e => owner.context.Error($"{Name} could not create a room: {e.ErrorMessage}"));
            // Seeds differ from seat to seat and stay the same after a new login: room 2, seat 3
            // gives 11.
            Player = new OnlinePlayer(name, Client, owner.context.Clock, seed: owner.index * 4 + number) { KeepsMessages = false };
            Client.Connect("127.0.0.1", owner.context.Port, owner.zone);
            Client.EnableLagMonitor(true, BotContext.PingSeconds);
            Client.Login(name, "", owner.zone);
        }

        public int Number { get; }

        public string Name { get; }

        public StampedClient Client { get; }

        public OnlinePlayer Player { get; }

        public int Publications { get; private set; }

        public string? PendingWrite { get; set; }

        public long WriteSentAt { get; set; }

        public long NextWriteAt { get; set; }
    }
}
