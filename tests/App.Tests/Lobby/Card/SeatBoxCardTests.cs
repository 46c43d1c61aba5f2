/*
 * Opens player cards by tapping seat boxes at a single-player Dorvel table. The constructor goes
 * to the table and runs five seconds before it looks the screen up. Tests then name a seat as a
 * human player where they need one, tap it and look for the card. The lookup goes through the
 * table's panel, because a card opened here hangs under that panel and not directly under the
 * navigator, where CardApp looks.
 */
using Cardroom.App.Lobby.Card;
using Cardroom.App.Table;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Tests.Lobby.Card;

public sealed class SeatBoxCardTests : IDisposable
{
    private const string Panel = "Canvas/Navigator/DorvelPanel";
    private readonly CardApp app = new();
    private readonly Dorvel table;

    public SeatBoxCardTests()
    {
        app.Ui.Host.Invoke(app.Net.App.Navigator.gotoSingleDorvel);
        app.Ui.RunFor(5_000);
        table = app.Ui.Root.GetComponentInChildren<Dorvel>(includeInactive: true)!;
    }

    public void Dispose() => app.Dispose();

    private PlayerInfoMgr? Card => app.Ui.Find(Panel).Find("PlayerInfo")?.GetComponent<PlayerInfoMgr>();

    [Fact]
    public void Tapping_another_players_box_opens_his_card_over_the_table_with_the_friend_switch_and_report_and_hides_the_cards()
    {
        // Stored before the tap, so the card finds the friendship when it opens and shows the
        // switch as on.
        app.Ui.Host.Invoke(() => app.Net.App.Backend!.Tree.Set("F/kann/kbob", "T"));
        Seat(SeatBox3).setPlayerName("Bob", true, false, Engines.Cards.Position.Partner, "0/0");
        Tap(SeatBox3);
        app.Ui.RunFor(1_000);

        var card = Card!;
        // The card was opened by name from the table, with no game server user behind it, so the
        // user id is -1.
        Assert.Equal(("Bob", -1), (card.playerName, card.paktUserId));
        Assert.True(app.Ui.IsActive(Panel + "/PlayerInfo/Box/friendsSwitch/iconSelected"));
        // The report button shows at the table although Ann has admin level 0, which would hide it
        // on a card opened from the lobby.
        Assert.True(app.Ui.IsActive(Panel + "/PlayerInfo/Box/reportButton"));
        Assert.False(app.Ui.IsActive(Panel + "/PlayerInfo/Box/inviteButton"));
        Assert.False(table.cardsMgr!.cardsShown);

        app.Ui.Click(Panel + "/PlayerInfo/Box/backButton");

        Assert.Null(Card);
        // Closing the card must bring the hidden hand back, or the player could not go on.
        Assert.True(table.cardsMgr.cardsShown);
    }

    [Fact]
    public void The_own_box_opens_the_own_card_without_friend_switch_or_report_and_a_computers_box_opens_nothing()
    {
        // This seat has not been given a human name, so it still belongs to the computer.
        Tap(SeatBox2);
        app.Ui.RunFor(1_000);
        Assert.Null(Card);

        Seat(SeatBox1).setPlayerName("Ann", true, false, Engines.Cards.Position.Player, "0/0");
        Tap(SeatBox1);
        app.Ui.RunFor(1_000);

        Assert.Equal("Ann", Card!.playerName);
        Assert.False(app.Ui.IsActive(Panel + "/PlayerInfo/Box/friendsSwitch"));
        Assert.False(app.Ui.IsActive(Panel + "/PlayerInfo/Box/reportButton"));
    }

    [Fact]
    public void Without_an_account_on_the_device_a_tap_says_why_no_card_opens()
    {
        // The tap looks for the account id stored on the device; without it a toast takes the
        // place of the card.
        app.Net.App.Settings.DeleteKey("dpPlayerID");
        Tap(SeatBox3);

        Assert.Equal("Login or Register to view user details", app.Net.App.Toast);
        Assert.Null(Card);
    }

    // The bid dialog covers the table while the game waits for the player's bid, so the box is tapped by its handler.
    private void Tap(string box)
    {
        app.Ui.Host.Invoke(Seat(box).showPlayerProfileAsync);
        app.Ui.Frame();
    }

    private GamePlayerBox Seat(string name) => app.Ui.Get<GamePlayerBox>(Panel + "/" + name);
}
