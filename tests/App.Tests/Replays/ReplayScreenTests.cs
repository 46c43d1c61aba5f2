/*
 * Tests the replay list and the playback it starts, then the hand-over of a finished game to the
 * cloud. Store writes replay documents straight into the test backend, Open puts the list screen
 * on the Navigator, and the row helpers read the labels it shows. Choosing a row leads to the
 * Dorvel table in replay mode, where the play counts, pausing and leaving are checked. The last
 * test skips the list and calls the table's processGameEnd with a prepared record.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Replays;
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using Cardroom.Rooms.Testing;

namespace Cardroom.App.Tests.Replays;

public sealed class ReplayScreenTests : IDisposable
{
    private const string List = "Canvas/Navigator/ReplayScreen";
    /// <summary>
    /// Static and lazy because xUnit builds a new instance of this class for each test: the game is
    /// played at most once, and only if a test asks for it.
    /// </summary>
    private static readonly Lazy<ReplayData> Game = new(RecordOne);
    private readonly AppHarness app = new();

    public ReplayScreenTests()
    {
        // "keyAnn" is the key that the stored games carry in playerIDs, so it decides which of
        // them count as the player's own. The account is stored before the app starts, so it is
        // there at startup.
        app.AddStoredPlayer("keyAnn", "Ann");
        app.StartToHome();
    }

    public void Dispose() => app.Dispose();

    // A whole online game as seat 1 recorded it.
    private static ReplayData RecordOne()
    {
        var recorder = new ReplayMgr("90");
        var game = new OnlineDorvelGame(5, ["Ann", "Bo", "Cy", "Di"], () => recorder);
        Assert.True(game.RunUntil(() => game.Seats[1]!.State?.status == "gen"));
        return recorder.gameData!;
    }

    /// <summary>
    /// Writes two documents under one id: the full record and a list entry without rounds. The
    /// minute sets the date used for the newest-first order, and plays goes to the list entry only.
    /// The keys replace those in the record, behind the same empty filler at index 0.
    /// </summary>
    private void Store(string id, ReplayData data, int minute, long plays, params string[] keys)
    {
        var full = data.ToDictionary();
        var date = CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(2024, 3, 9, 12, minute, 0, TimeSpan.Zero));
        full["date"] = date;
        full["playerIDs"] = new List<string>(keys.Prepend(""));
        app.Backend!.Documents.Set(CirrusMgr.ReplayCollection, id, full, merge: false);
        app.Backend.Documents.Set(CirrusMgr.ReplayListCollection, id, new Dictionary<string, object?>
        {
            ["playerIDs"] = full["playerIDs"], ["players"] = full["players"], ["game_result"] = full["game_result"],
            ["play_count"] = plays, ["version"] = 90.0, ["date"] = date,
        }, merge: false);
    }

    /// <summary>
    /// Enough for a list row but without rounds, so it is not a game to play back.
    /// </summary>
    private static ReplayData Summary(string[] players, int winner, int t1, int t2) => new()
    {
        players = ["", .. players],
        game_result = new GameResult { winning_team = winner, team1Score = t1, team2Score = t2, completed = true },
    };

    private void Open()
    {
        // The list is created through the host, activated and then given the CirrusMgr it loads
        // from. The run that follows gives the rows time to arrive.
        app.Ui.Host.Invoke(() =>
        {
            var list = app.Ui.Scene.Templates.Instantiate(ReplayScreenMgr.TemplatePath, app.Ui.Find("Canvas/Navigator"))!;
            list.SetActive(true);
            list.GetComponent<ReplayScreenMgr>()!.init(app.Ui.Root.GetComponent<CirrusMgr>());
        });
        app.Ui.RunFor(500);
    }

    /// <summary>
    /// Calls the column reader once per row, top to bottom, so the result also shows the sort
    /// order.
    /// </summary>
    private string[] Rows(Func<int, string> column) =>
        Enumerable.Range(0, app.Ui.Find(List + "/Box/scroll/Viewport/Content").Children.Count).Select(column).ToArray();

    private GameObject RowAt(int row) => app.Ui.Find(List + "/Box/scroll/Viewport/Content").Children[row];

    private string Cell(int row, string child) => RowAt(row).Find(child)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_tabs_mark_themselves_and_list_own_most_played_and_newest_games()
    {
        Store("a", Summary(["Ann", "Bo", "Cy", "Di"], 1, 52, 30), 1, 5, "keyAnn");
        Store("b", Summary(["Eve", "Ann", "Flo", "Gus"], 2, 44, 44), 2, 9, "keyEve", "keyAnn");
        Store("c", Summary(["Hal", "Ivy", "Jo", "Kim"], 0, 0, 0), 3, 1, "keyHal");
        Open();

        string Marks() => string.Concat(new[] { "MyFocus", "PopFocus", "NewFocus" }.Select(m => app.Ui.IsActive($"{List}/Box/{m}") ? "x" : "."));
        Assert.Equal("x..", Marks());
        // Games a and b carry Ann's key and c does not. The newer b comes first, hence Eve before
        // Ann.
        Assert.Equal(["Eve", "Ann"], Rows(r => Cell(r, "player1")));

        app.Ui.Click(List + "/Box/PopButton");
        app.Ui.RunFor(500);
        Assert.Equal(".x.", Marks());
        // Sorted by play count: b with 9, a with 5, c with 1.
        Assert.Equal(["Eve", "Ann", "Hal"], Rows(r => Cell(r, "player1")));

        app.Ui.Click(List + "/Box/NewButton");
        app.Ui.RunFor(500);
        Assert.Equal("..x", Marks());
        // Sorted by minute: c at 3, b at 2, a at 1. The checks below rely on this order, with row
        // 0 being c.
        Assert.Equal(["Hal", "Eve", "Ann"], Rows(r => Cell(r, "player1")));
        // The tie goes to team 2; a game without a result marks neither side.
        Assert.Equal(["Ivy", "Jo", "Kim", "0", "0"], new[] { "player2", "player3", "player4", "team1", "team2" }.Select(c => Cell(0, c)));
        string Wins(int row) => (RowAt(row).Find("team1Win")!.ActiveInHierarchy ? "1" : "") + (RowAt(row).Find("team2Win")!.ActiveInHierarchy ? "2" : "");
        Assert.Equal(["", "2", "1"], Rows(Wins));
        // The cell shows the local date in the current culture's short form, so the expected text
        // is computed the same way instead of being written out.
        Assert.Equal(new DateTime(2024, 3, 9, 12, 2, 0, DateTimeKind.Utc).ToLocalTime().ToString("d"), Cell(1, "date"));

        app.Ui.Click(List + "/Box/backButton");
        app.Ui.Frame(2);
        Assert.Null(app.Ui.Root.Find(List));
    }

    [Fact]
    public void A_chosen_row_closes_the_list_and_plays_the_game_back_on_the_table_counting_the_start()
    {
        Store("g1", Game.Value, 1, 0, "keyAnn");
        Open();
        app.Ui.Click($"{List}/Box/scroll/Viewport/Content/ReplayRow");
        app.Ui.RunFor(200);

        Assert.Null(app.Ui.Root.Find(List));
        Assert.Equal("DorvelPanel", app.Current);
        var table = app.Ui.Root.GetComponentInChildren<Dorvel>(includeInactive: true)!;
        Assert.True(table.isReplayGame);
        app.Ui.AssertActive("Canvas/Navigator/DorvelPanel/ReplayGameControls");
        app.Ui.RunFor(3000);
        // A full hand of 13 cards for seat 1 shows that the recorded deal has reached the table's
        // client.
        Assert.Equal(13, table.client!.clientDO!.getHList4Index(1).Count);
        // The game was stored with 0 plays; starting it must raise the count in both documents, or
        // the list and the record would disagree.
        Assert.Equal(1L, app.Backend!.Documents.Get(CirrusMgr.ReplayCollection, "g1")!["play_count"]);
        Assert.Equal(1L, app.Backend.Documents.Get(CirrusMgr.ReplayListCollection, "g1")!["play_count"]);

        // Pause holds the table still; leaving it ends the playback.
        app.Ui.Click("Canvas/Navigator/DorvelPanel/ReplayGameControls/pauseButton");
        app.Ui.AssertActive("Canvas/Navigator/DorvelPanel/ReplayGameControls/Pause");
        app.Ui.AssertActive("Canvas/Navigator/DorvelPanel/ReplayGameControls/Play", false);
        // Taken after the pause, then compared once the app has run for ten more seconds.
        var status = table.client.clientDO.status;
        app.Ui.RunFor(10_000);
        Assert.Equal(status, table.client.clientDO.status);
        app.Ui.Host.Invoke(() => table.exitGame(false));
        app.Ui.RunFor(1000);
        Assert.Equal("HomePanel", app.Current);
        Assert.Null(table.client);
    }

    /// <summary>
    /// A recorder whose calls do nothing and whose gameData is one fixed object, so the test can
    /// check by reference that this very record is handed on.
    /// </summary>
    private sealed class HeldRecord : IReplayMgr
    {
        public ReplayData? gameData { get; } = new() { game_id = "7" };
        public void initiate(string id, string player1ID, string player2ID, string player3ID, string player4ID, Engines.Cards.Suit trumpSuit, Platform.Net.Room? room) { }
        public void newRound(DorvelDO gameDO) { }
        public void recordStep(string stepstring, string player, string state, DorvelDO gameDO) { }
        public void endRound(DorvelDO gameDO) { }
        public void recordGameEnd(DorvelDO gameDO, int winningTeam, bool completed) { }
    }

    [Fact]
    public void The_game_end_hands_the_recorded_game_to_the_cloud_once_the_summary_shows()
    {
        var handed = new List<(ReplayData, bool)>();
        void OnEnded(ReplayData data, bool completed) => handed.Add((data, completed));
        // The event is static, so the finally block has to remove the handler even when an
        // assertion fails.
        Dorvel.gameEnded += OnEnded;
        try
        {
            app.Ui.Host.Invoke(app.Navigator.gotoSingleDorvel);
            app.Ui.RunFor(500);
            var table = app.Ui.Root.GetComponentInChildren<Dorvel>(includeInactive: true)!;
            var recorder = new HeldRecord();
            var end = new DorvelDO { status = "gen", t1GamePoints = 52, t2GamePoints = 30 };
            // Calls the end of the game directly with a finished state of 52 to 30, which spares
            // playing a whole game at the table.
            app.Ui.Host.Invoke(() => table.processGameEnd(end, 1, recorder, false));
            app.Ui.RunFor(500);

            var (data, completed) = Assert.Single(handed);
            Assert.Same(recorder.gameData, data);
            Assert.True(completed);
            // Storing takes longer than the event, so the log line is looked for after a further
            // run.
            app.Ui.RunFor(2000);
            Assert.Contains(app.Log, l => l.Message.StartsWith("Replay stored: ", StringComparison.Ordinal));
        }
        finally
        {
            Dorvel.gameEnded -= OnEnded;
        }
    }
}
