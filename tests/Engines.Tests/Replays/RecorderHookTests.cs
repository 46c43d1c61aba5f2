/*
 * Checks when a DorvelClient creates a recorder and what it tells it. Recording sets up a test
 * table whose factory hands out FakeRecorders, seats one client and then lets it hear published
 * states. The fake turns each call into a short text, so the tests compare the calls and their
 * order, while Made shows how often a recorder was created. A record begins at a ready state, so
 * tests of later calls send "rdy" first and then clear the list.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Replays;
using Cardroom.Engines.Tests.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Replays;

public class RecorderHookTests
{
    /// <summary>
    /// Keeps calls as text with the arguments under test. The constructor takes nothing, and
    /// gameData stays null until initiate is called.
    /// </summary>
    private sealed class FakeRecorder : IReplayMgr
    {
        public List<string> Calls { get; } = new();
        public ReplayData? gameData { get; private set; }
        public void initiate(string id, string player1ID, string player2ID, string player3ID, string player4ID, Suit trumpSuit, Room? room)
        {
            // A new object for each call, so a test can tell two records apart by reference even
            // if their ids happen to be equal.
            gameData = new ReplayData { game_id = id };
            Calls.Add($"initiate({player1ID},{player2ID},{player3ID},{player4ID},{trumpSuit},{room?.Id})");
        }
        public void newRound(DorvelDO gameDO) => Calls.Add("newRound");
        public void recordStep(string stepstring, string player, string state, DorvelDO gameDO) => Calls.Add("step:" + state);
        public void endRound(DorvelDO gameDO) => Calls.Add("endRound");
        public void recordGameEnd(DorvelDO gameDO, int winningTeam, bool completed) => Calls.Add($"gameEnd({winningTeam},{completed})");
    }

    private sealed class Recording
    {
        public Recording(Func<DorvelTestTable, DorvelClient> seat)
        {
            // Set before the client is seated, so a recorder it asks for at any point comes from
            // here and is counted.
            Table.Context.ReplayMgrFactory = () =>
            {
                var r = new FakeRecorder();
                Made.Add(r);
                return r;
            };
            Client = seat(Table);
            // Lets the work begun by seating finish before the first state is heard.
            Table.Run();
        }

        public DorvelTestTable Table { get; } = new();
        public DorvelClient Client { get; }
        public List<FakeRecorder> Made { get; } = new();

        /// <summary>
        /// Publishes the whole state and runs the table, so the client has dealt with it when this
        /// returns.
        /// </summary>
        public void Hear(DorvelDO state)
        {
            Table.Publish(state.ToPaktObject("HTS"));
            Table.Run();
        }
    }

    private static readonly Room TheRoom = new(7, "Anns Room", "default");

    private static DorvelClient OnlineSeat(DorvelTestTable t, int seat, bool spectator = false)
    {
        var client = t.Table.AddComponent<DorvelClient>();
        var screen = new RecordingTable();
        t.Invoke(() =>
        {
            // Seat 1 as a player opens the room; the other seats, and a spectator even at seat 1,
            // join it.
            if (seat == 1 && !spectator)
                client.setupAsMultiGame(TheRoom, "Me", screen, null);
            else
                client.setupAsJoiningMulti(TheRoom, "Me", screen, seat, false, spectator);
        });
        return client;
    }

    /// <summary>
    /// The text picks the way of seating in the test below. The seat cases must end in their digit.
    /// </summary>
    public static TheoryData<string> NonRecorders => ["single", "spectator", "computer", "seat 2", "seat 3", "seat 4"];

    [Theory]
    [MemberData(nameof(NonRecorders))]
    public void Only_the_person_at_seat_1_of_an_online_game_records(string who)
    {
        Func<DorvelTestTable, DorvelClient> seat = who switch
        {
            "single" => t => t.AddPersonSeat().Client,
            "spectator" => t => OnlineSeat(t, 1, spectator: true),
            "computer" => t => t.AddComputerSeat(1),
            _ => t => OnlineSeat(t, who[^1] - '0'),
        };
        var r = new Recording(seat);
        // A ready and a deal are the two states that start a record and a round at a recording
        // seat, so an empty list here means the seat really declined.
        r.Hear(DorvelTestTable.DealtState("rdy", turnPlayer: 1));
        r.Hear(DorvelTestTable.DealtState("dcr", turnPlayer: 1));

        Assert.Empty(r.Made);
        Assert.Null(r.Client.replayMgr);
    }

    [Fact]
    public void Seat_1_starts_its_record_at_the_first_ready_and_opens_a_round_at_each_deal()
    {
        var r = new Recording(t => OnlineSeat(t, 1));
        r.Hear(DorvelTestTable.DealtState("rdy", turnPlayer: 1));
        r.Hear(DorvelTestTable.DealtState("dcr", turnPlayer: 1));

        var recorder = Assert.Single(r.Made);
        Assert.Same(recorder, r.Client.replayMgr);
        // The deal opens the round before its step is recorded, so the step belongs to the new
        // round.
        Assert.Equal(["initiate(Me,Opponent 1,Partner,Opponent 2,Spades,7)", "newRound", "step:dcr"], recorder.Calls);
        // The id is passed in by the client as text and has to be a whole number from 0 to 999.
        Assert.InRange(int.Parse(recorder.gameData!.game_id!), 0, 999);
    }

    /// <summary>
    /// With turn 2 another seat is asked, so the state is recorded. With turn 1 the recording seat
    /// is asked and the state is left out until its ready flag shows that it has answered.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, "step:bid")]
    [InlineData(1, 1, false, null)]
    [InlineData(1, 1, true, "step:bid")]
    public void A_bid_is_recorded_unless_it_asks_the_recording_seat_itself(int seat, int turn, bool answered, string? expected)
    {
        var r = new Recording(t => OnlineSeat(t, seat));
        r.Hear(DorvelTestTable.DealtState("rdy", turnPlayer: 1));
        var recorder = r.Made.Single();
        // Drops the calls made by the ready state, so what follows comes from the bid alone.
        recorder.Calls.Clear();
        var bid = DorvelTestTable.DealtState("bid", turnPlayer: turn);
        bid.p1Ready = answered;

        r.Hear(bid);

        Assert.Equal(expected is null ? [] : [expected], recorder.Calls.Where(c => c.StartsWith("step:")));
    }

    /// <summary>
    /// A game counts as ended once a team is above 40: 52 to 30 gives team 1. At 48 to 48 both are
    /// above and team 2 is named. At 40 to 38 neither is, and not even the step is recorded.
    /// </summary>
    [Theory]
    [InlineData(52, 30, "endRound", "gameEnd(1,True)")]
    [InlineData(48, 48, "endRound", "gameEnd(2,True)")]
    [InlineData(30, 52, "endRound", "gameEnd(2,True)")]
    [InlineData(40, 38, null, null)]
    public void The_game_end_closes_the_round_and_records_the_winner_by_points_above_40(int t1, int t2, string? close, string? end)
    {
        var r = new Recording(t => OnlineSeat(t, 1));
        r.Hear(DorvelTestTable.DealtState("rdy", turnPlayer: 1));
        var recorder = r.Made.Single();
        recorder.Calls.Clear();
        var gen = DorvelTestTable.DealtState("gen", turnPlayer: 1);
        gen.t1GamePoints = t1;
        gen.t2GamePoints = t2;

        r.Hear(gen);

        // OfType drops the nulls, so the 40 to 38 row expects an empty list; the other rows fix
        // the order of step, round end and game end.
        Assert.Equal(new[] { close is null ? null : "step:gen", close, end }.OfType<string>(), recorder.Calls);
    }

    [Fact]
    public void After_a_game_end_the_next_ready_starts_a_new_record()
    {
        var r = new Recording(t => OnlineSeat(t, 1));
        r.Hear(DorvelTestTable.DealtState("rdy", turnPlayer: 1));
        var recorder = r.Made.Single();
        var first = recorder.gameData;
        var gen = DorvelTestTable.DealtState("gen", turnPlayer: 1);
        // Above 40, so this state really closes the record.
        gen.t1GamePoints = 52;
        r.Hear(gen);
        r.Hear(DorvelTestTable.DealtState("rdy", turnPlayer: 1));

        // The client keeps the one recorder and initiates it a second time, which gives it fresh
        // game data.
        Assert.Single(r.Made);
        Assert.NotSame(first, recorder.gameData);
        Assert.Equal(2, recorder.Calls.Count(c => c.StartsWith("initiate")));
    }
}
