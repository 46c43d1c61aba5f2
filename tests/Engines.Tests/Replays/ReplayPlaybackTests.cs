/*
 * Plays recorded rounds through a DorvelClient on a test clock and checks which statuses the
 * screen shows and when. Playback builds the record from step texts, Start sets the client up as a
 * replay, and Run(until) advances the clock to that time or, without one, until nothing is left to
 * do. Screen.Shown pairs each status with its time in milliseconds. Tests that step in part-way
 * run to a time between two steps, raise a pause, a quit or the like through Table.Invoke, and
 * then run on.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Replays;
using Cardroom.Engines.Tests.Dorvel;

namespace Cardroom.Engines.Tests.Replays;

public class ReplayPlaybackTests
{
    /// <summary>
    /// Three cards, each closed by a bar; the first test counts them again in seat 1's hand.
    /// </summary>
    private const string Hand = "SA|SK|SQ|";

    // A round of recorded steps: a deal, the turn seat's bid, one card asked for and played, a trick end and a set end.
    private static readonly string[] OneTrick =
    [
        $$"""{"st":"dcr","p1":"Ann","p2":"Bo","p3":"Cy","p4":"Di","h1":"{{Hand}}","dlr":4,"trn":1}""",
        """{"st":"bid","trn":2}""",
        """{"st":"ply","trn":1}""",
        """{"st":"pcA","d1":"SA","trn":1}""",
        """{"st":"hen","trn":1}""",
        """{"st":"sen","t1P":3,"t2P":0}""",
    ];

    private sealed class Playback
    {
        /// <summary>
        /// Takes one array of step texts for each round and numbers rounds and steps from 0.
        /// Without arguments the record has an empty list of rounds, not null.
        /// </summary>
        public Playback(params string[][] rounds)
        {
            // The screen gets a function and not a time, so each entry is stamped with the clock
            // as it stands when the status is shown.
            Screen = new TimedTable(() => Table.Now);
            Client = Table.Table.AddComponent<DorvelClient>();
            Record = new ReplayData
            {
                game_id = "g1",
                players = ["", "Ann", "Bo", "Cy", "Di"],
                rounds = rounds.Select((steps, r) => new Round
                {
                    round_number = r,
                    replay_steps = steps.Select((s, i) => new ReplayStep { step_number = i, stepString = s }).ToList(),
                }).ToList(),
            };
            // The event is static, so this handler would outlive the test if it stayed attached;
            // Run takes it off again.
            DorvelClient.replayGameStarted += Started.Add;
        }

        public DorvelTestTable Table { get; } = new();
        public TimedTable Screen { get; }
        public DorvelClient Client { get; }
        public ReplayData Record { get; }
        public List<string> Started { get; } = new();

        public void Start() => Table.Invoke(() => Client.setupAsReplayGame("Ann", Screen, Record));

        public void Run(double until = double.MaxValue)
        {
            try
            {
                Table.Run(until);
            }
            finally
            {
                // Detaches even when the run throws or stops early. The start event is therefore
                // heard up to the end of the first Run; in later runs the removal has no effect.
                DorvelClient.replayGameStarted -= Started.Add;
            }
        }
    }

    [Fact]
    public void Each_step_is_shown_after_its_status_wait_and_held_for_its_after_wait()
    {
        var p = new Playback(OneTrick);
        p.Start();
        p.Run();

        // dcr at 1100, bid 1100 later, ply and pcA 220 each, hen 1100, then its 1200 hold, sen 1100 later.
        Assert.Equal(
            [(1100d, "dcr"), (2200d, "bid"), (2420d, "ply"), (2640d, "pcA"), (3740d, "hen"), (6040d, "sen")],
            p.Screen.Shown);
        Assert.Contains((1100d, nameof(IDorvelTable.updateCardsToPosition)), p.Screen.Calls);
        // Filtered by id because a static event may also bring starts raised by other clients.
        Assert.Equal(["g1"], p.Started.Where(id => id == "g1"));
        Assert.Equal("Ann", p.Client.clientDO!.p1Name);
        Assert.Equal(3, p.Client.clientDO.getHList4Index(1).Count);
        // The set end is held for 6400 ms: the loop ends then.
        Assert.Equal(6040 + 6400, p.Table.Now);
    }

    [Fact]
    public void A_swap_countdown_is_merged_but_never_shown_and_a_swap_holds_the_table_2500_ms_more()
    {
        var p = new Playback(
        [
            OneTrick[0],
            """{"st":"sst","swp":true}""",
            """{"st":"sse"}""",
            """{"st":"scr","h1":"SA|SK|SJ|"}""",
            """{"st":"bid","trn":2}""",
        ]);
        p.Start();
        p.Run();

        // The deal is shown at 1100 and the swap 3000 later at 4100; "sst" and "sse" take up time
        // but leave no entry. The bid follows at 4100 + 2500 + 1100 = 7700, the swap's extra hold
        // plus the normal wait.
        Assert.Equal([(1100d, "dcr"), (1100d + 3000, "scr"), (1100d + 3000 + 2500 + 1100, "bid")], p.Screen.Shown);
        // "swp" came in the unseen "sst" step alone, so this shows that the step was still merged.
        Assert.True(p.Client.clientDO!.swapped);
        Assert.Equal(2, p.Screen.Calls.Count(c => c.Call == nameof(IDorvelTable.updateCardsToPosition)));
    }

    [Fact]
    public void A_pause_holds_the_next_step_and_next_step_plays_through_ply_into_the_played_card()
    {
        var p = new Playback(OneTrick);
        p.Start();
        // Stops between the deal at 1100 and the bid at 2200, while the wait for the bid is
        // running.
        p.Run(1500);
        Assert.Equal([(1100d, "dcr")], p.Screen.Shown);

        // The wait already begun ends as it began; the step after it waits for play.
        p.Table.Invoke(() => p.Table.Context.RaiseReplayPaused(true));
        // Without the pause "ply" would come at 2420; by 20,000 it still has not.
        p.Run(20_000);
        Assert.Equal([(1100d, "dcr"), (2200d, "bid")], p.Screen.Shown);

        // One press passes "ply" and stops after the played card, both shown without their waits.
        p.Table.Invoke(() => p.Table.Context.RaiseReplayNextStep());
        p.Run(40_000);
        Assert.Equal(["dcr", "bid", "ply", "pcA"], p.Screen.Shown.Select(s => s.Status));
        // The paused loop looks for a press at intervals, so the card may appear up to one
        // interval after it.
        Assert.InRange(p.Screen.Shown[^1].At, 20_000, 20_000 + DorvelClient.ReplayPausePollMs);

        // Play resumes with the normal waits from the next step on.
        p.Table.Invoke(() => p.Table.Context.RaiseReplayPaused(false));
        p.Run();
        Assert.Equal("hen", p.Screen.Shown[4].Status);
        // Play resumes at 40,000, is noticed within one interval, and then "hen" has its usual
        // wait of 1100.
        Assert.InRange(p.Screen.Shown[4].At - 40_000, 1100, 1100 + DorvelClient.ReplayPausePollMs);
    }

    [Fact]
    public void Leaving_the_table_during_a_wait_shows_nothing_more()
    {
        // Two rounds, so that the test covers both the rest of the current round and the start of
        // the next.
        var p = new Playback(OneTrick, OneTrick);
        p.Start();
        p.Run(1500);
        p.Table.Invoke(() => p.Table.Context.RaisePlayerHasQuitGame(null));
        p.Run();

        Assert.Equal([(1100d, "dcr")], p.Screen.Shown);
    }

    [Fact]
    public void A_destroyed_client_ends_its_playback()
    {
        var p = new Playback(OneTrick);
        p.Start();
        p.Run(1500);
        // Destroyed while the wait for the bid is running; the run below would show the bid if the
        // loop went on.
        p.Table.Invoke(() => p.Table.Scene.Destroy(p.Client));
        p.Run();

        Assert.Equal([(1100d, "dcr")], p.Screen.Shown);
    }

    /// <summary>
    /// An array, a broken text and a missing text are treated alike: playback ends at that step
    /// with a log line.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData(null)]
    public void A_step_that_is_not_a_JSON_object_ends_playback(string? bad)
    {
        // A good step follows the bad one, so the test can tell ending the playback from skipping
        // the step.
        var p = new Playback([OneTrick[0], bad!, OneTrick[1]]);
        var lines = new List<string>();
        p.Table.Host.Log.LineLogged += e => lines.Add(e.Message);
        p.Start();
        p.Run();

        Assert.Equal([(1100d, "dcr")], p.Screen.Shown);
        Assert.Contains(lines, l => l.Contains("not a JSON object"));
    }

    /// <summary>
    /// The record's names fill the seats that the deal step does not name. With "p2" given as "Zed"
    /// and "Bo" in the record, seat 2 shows "Zed"; a seat named in neither place shows an empty
    /// name.
    /// </summary>
    public static TheoryData<string, string[]?, string, string[]> Names => new()
    {
        // case, the record's seat names, the deal step, the names shown with it
        { "a deal without names (the names came with the unrecorded ready step)", ["", "Ann", "Bo", "Cy", "Di"],
            $$"""{"st":"dcr","h1":"{{Hand}}","dlr":4,"trn":1}""", ["Ann", "Bo", "Cy", "Di"] },
        { "a recorded name wins over the record's", ["", "Ann", "Bo", "Cy", "Di"],
            """{"st":"dcr","p2":"Zed","trn":1}""", ["Ann", "Zed", "Cy", "Di"] },
        { "a record short of names", ["", "Ann"], """{"st":"dcr","trn":1}""", ["Ann", "", "", ""] },
        { "a record without names", null, """{"st":"dcr","trn":1}""", ["", "", "", ""] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_seats_show_the_recorded_players_names_from_the_first_step_on(string @case, string[]? players, string deal, string[] shown)
    {
        var p = new Playback([deal, OneTrick[1]]);
        // Replaces the default names before Start; a null array stays null, which is the case of a
        // record without names.
        p.Record.players = players?.ToList();
        p.Start();
        // Ends after the first step at 1100 and before the second at 2200, so the names must be
        // there with the deal itself.
        p.Run(1200);

        Assert.Equal([(1100d, "dcr")], p.Screen.Shown);
        var state = p.Client.clientDO!;
        Assert.True(shown.SequenceEqual([state.p1Name, state.p2Name, state.p3Name, state.p4Name]), @case);
    }

    [Fact]
    public void A_record_without_rounds_ends_after_the_start_event()
    {
        // No rounds are given, so the start event is raised and playback ends without showing a
        // status.
        var p = new Playback();
        p.Start();
        p.Run();

        Assert.Contains("g1", p.Started);
        Assert.Empty(p.Screen.Shown);
    }
}
