/*
 * Checks the ranking screen's two tabs, Dorvel and Vusk, against a seeded set of players. The
 * constructor fills the backend and starts the app on the home panel; each test then opens the
 * ranking and reads the rows back from the scene by name. Queries on "Users" pass through
 * HeldQueries, which can hold answers back so that a tab switch or leaving the screen overtakes
 * them.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Accounts;

public sealed class RankingTests : IDisposable
{
    private const string Panel = "Canvas/Navigator/RankingPanel";
    private const string Rows = Panel + "/scroll/Viewport/Content";
    private readonly AppHarness app;
    /// <summary>
    /// Assigned by the wrap callback when the harness builds its cloud client, so it has no value
    /// before that.
    /// </summary>
    private HeldQueries held = null!;

    public RankingTests()
    {
        app = new AppHarness(wrap: (cloud, _) => held = new HeldQueries(cloud, "Users"));
        // u00 leads Dorvel, u01 never played it, the rest follow 10 points apart; in Vusk the order is reversed.
        for (var i = 0; i < 55; i++)
        {
            // With 2000 points u01 would come second, between 2100 and u02's 1980. Its absence
            // from the list therefore comes from its zero games, not from a low rating.
            var unplayed = i == 1;
            app.Backend!.Documents.Set("Users", $"u{i:00}", new Dictionary<string, object?>
            {
                ["nm"] = $"Player {i}",
                ["dRnk"] = i == 0 ? 2100L : unplayed ? 2000L : 2000L - i * 10,
                ["dWon"] = i == 0 ? 12L : unplayed ? 0L : 3L,
                ["dPly"] = unplayed ? 0L : 30L,
                ["vRnk"] = 1000L + i * 10,
                ["vWon"] = 2L,
                ["vPly"] = 5L,
            }, merge: false);
        }
        // This document has neither rating nor counters, so it must not turn up as a row.
        app.Backend!.Documents.Set("Users", "z1", new Dictionary<string, object?> { ["nm"] = "Unranked" }, merge: false);
        app.AddStoredPlayer("me", "Me");
        // The merge keeps the fields that AddStoredPlayer wrote. At 999 the own Vusk rating lies
        // just below the lowest seeded one, 1000.
        app.Backend.Documents.Set("Users", "me", new Dictionary<string, object?> { ["vRnk"] = 999L, ["vWon"] = 3L, ["vPly"] = 8L }, merge: true);
        // Comes last so that the app finds the complete data, including the own player, when it
        // starts.
        app.StartToHome();
    }

    /// <summary>
    /// The test framework creates a new instance for each test case, so every case gets its own app
    /// and backend and has to release them here.
    /// </summary>
    public void Dispose() => app.Dispose();

    private Ranking Screen => app.Ui.Get<Ranking>(Panel);

    [Fact]
    public void The_dorvel_tab_ranks_the_players_who_played_medals_first()
    {
        Open();

        var rows = RowNames();
        // Fits a list of the fifty highest ratings from which u01 is dropped afterwards: 50 - 1 =
        // 49. The Vusk tab, where each seeded player has played, shows the full 50.
        Assert.Equal(49, rows.Count);
        Assert.DoesNotContain("RNKu01", rows);
        Assert.DoesNotContain("RNKz1", rows);
        Assert.Equal(["RNKu00", "RNKu02", "RNKu03", "RNKu04"], rows.Take(4));
        string[] medals = [Ranking.Names.Gold, Ranking.Names.Silver, Ranking.Names.Bronze];
        for (var n = 0; n < 4; n++)
        {
            var row = $"{Rows}/{rows[n]}/";
            // Compares all three medals at once. Row 0 expects true, false, false; row 3 expects
            // three times false and shows its number instead.
            Assert.Equal(medals.Select((m, i) => i == n).ToArray(), medals.Select(m => app.Ui.IsActive(row + m)).ToArray());
            Assert.Equal(n == 3, app.Ui.IsActive(row + Ranking.Names.Rank));
        }
        // u04 has the fifth-highest rating but is numbered 4, so the skipped u01 does not use up a
        // place.
        Assert.Equal("4", app.Ui.PlainText($"{Rows}/RNKu04/rank"));
        Assert.Equal(("Player 0", "2100", "12", "30", "12 of 30"), RowTexts("RNKu00"));
        Assert.True(app.Ui.IsActive(Panel + "/dorvelTab/" + Ranking.Names.DorvelSelected));
        Assert.False(app.Ui.IsActive(Panel + "/vuskTab/" + Ranking.Names.VuskSelected));
    }

    [Fact]
    public void The_vusk_tab_shows_its_own_order_and_the_own_statistics_in_the_header()
    {
        Open();
        app.Ui.Click(Panel + "/vuskTab");
        app.Ui.RunFor(1_000);

        var rows = RowNames();
        Assert.Equal(50, rows.Count);
        Assert.Equal(["RNKu54", "RNKu53", "RNKu52"], rows.Take(3));
        Assert.Equal(("Player 54", "1540", "2", "5", "2 of 5"), RowTexts("RNKu54"));
        // The header comes from the own record and is filled even though the own player is not
        // among the rows checked here.
        Assert.Equal(("Me", "999", "3", "8"), (Header(Ranking.Names.Name), Header(Ranking.Names.Rating), Header(Ranking.Names.Wins), Header(Ranking.Names.Played)));
        Assert.True(app.Ui.IsActive(Panel + "/vuskTab/" + Ranking.Names.VuskSelected));
        Assert.False(app.Ui.IsActive(Panel + "/dorvelTab/" + Ranking.Names.DorvelSelected));
    }

    [Fact]
    public void A_refresh_overtaken_by_a_tab_switch_or_by_leaving_adds_no_rows()
    {
        held.Holding = true;
        app.Ui.Host.Invoke(app.Navigator.gotoRanking);
        // Waiting for the first query to be held makes sure that the switch really overtakes it;
        // otherwise both might start after the switch.
        app.RunUntil(() => held.Waiting == 1);
        app.Ui.Host.Invoke(Screen.switchToVusk);
        app.RunUntil(() => held.Waiting == 2);
        // Both answers arrive now. If the outdated Dorvel answer added rows too, the count would
        // pass 50 and names would repeat.
        app.Ui.Host.Invoke(held.Release);
        app.Ui.RunFor(1_000);
        var rows = RowNames();
        Assert.Equal(50, rows.Count);
        Assert.Equal("RNKu54", rows[0]);
        Assert.Equal(rows.Count, rows.Distinct().Count());

        app.Ui.Host.Invoke(Screen.switchToDorvel);
        // Release let the earlier queries go but holding is still on, so the count starts again at
        // one.
        app.RunUntil(() => held.Waiting == 1);
        app.Ui.Host.Invoke(app.Navigator.gotoHome);
        app.Ui.Host.Invoke(held.Release);
        // Gives the late answer time to arrive, so that an empty list means it was ignored and not
        // merely still under way.
        app.Ui.RunFor(1_000);
        Assert.Empty(RowNames());
    }

    /// <summary>
    /// The two toasts differ in the final full stop alone, which is enough to tell the missing key
    /// from the key without a record.
    /// </summary>
    [Theory]
    [InlineData(null, "Ranking information not available at this time")]
    [InlineData("gone", "Ranking information not available at this time.")]
    public void Without_a_key_or_a_record_the_screen_toasts_and_goes_home(string? key, string toast)
    {
        if (key is null)
            app.Settings.DeleteKey("dpPlayerID");
        else
        {
            app.Settings.SetString("dpPlayerID", key);
            // The record loaded at start must go as well, or the screen could still use it in
            // spite of the changed key.
            app.Ui.Root.GetComponentInChildren<RegistryMgr>()!.registery = null;
        }

        app.Ui.Host.Invoke(app.Navigator.gotoRanking);
        app.Ui.Frame(10);

        Assert.Equal(toast, app.Toast);
        Assert.Equal("HomePanel", app.Current);
        Assert.Empty(RowNames());
    }

    private void Open()
    {
        app.Ui.Click("Canvas/Navigator/HomePanel/rankingButton");
        app.Ui.RunFor(1_000);
        Assert.Equal("RankingPanel", app.Current);
    }

    /// <summary>
    /// Destroyed rows can stay among the children for a while after a refresh, so they are filtered
    /// out; counting them would mix two tabs. The order of the children is kept and serves as the
    /// ranking order.
    /// </summary>
    private List<string> RowNames() =>
        app.Ui.Find(Rows).Children.Where(c => c is { IsDestroyed: false, IsDestroyPending: false } && c.Name.StartsWith("RNK", StringComparison.Ordinal)).Select(c => c.Name).ToList();

    private (string, string, string, string, string) RowTexts(string row)
    {
        string Text(string name) => app.Ui.PlainText($"{Rows}/{row}/{name}");
        return (Text(Ranking.Names.Name), Text(Ranking.Names.Rating), Text(Ranking.Names.RowWins), Text(Ranking.Names.RowPlayed), Text(Ranking.Names.PlayWin));
    }

    private string Header(string name) => app.Ui.PlainText($"{Panel}/header/{name}");
}
