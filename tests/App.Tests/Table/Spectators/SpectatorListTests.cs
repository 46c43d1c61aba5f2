/*
 * Checks the spectator list beside an online table and the management window opened from it.
 * Watched plays Ann's game to her first card, lets a number of watchers join her room and
 * refreshes the table, handing back the table, its screen and the list. The tests then call the
 * list or change the screen's flags directly and read the labels and buttons. The caller owns the
 * returned table and must dispose it.
 */
using Cardroom.App.Common;
using Cardroom.App.Table;
using Cardroom.App.Table.Spectators;
using Cardroom.App.Tests.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table.Spectators;

public sealed class SpectatorListTests
{
    /// <summary>
    /// In alphabetical order, so the expected columns follow directly from how many are taken.
    /// </summary>
    private static readonly string[] Watchers = ["Abe", "Bea", "Cal", "Dee"];

    // Ann's online table at her first play, with the first <paramref name="count"/> watchers in her room.
    private static (OnlineTable Table, Dorvel Screen, SpectatorList List) Watched(int count, bool asAdmin = false)
    {
        var t = new OnlineTable().Start();
        t.PlayUntil(() => t.Screen.pickHand is not null && !t.Player.AnimationsPending);
        foreach (var name in Watchers.Take(count))
        {
            var client = t.Net.Other(name, joinLobby: false);
            client.JoinRoom(t.Room.Id, asSpectator: true, roomToLeave: -1);
            // Handles the watcher's own pending messages; Ann's app learns of the join in the
            // frames run after the loop.
            client.Dispatch();
        }
        t.Frames(2);
        var screen = (Dorvel)t.Screen;
        // Set before updateBoxes, which works out the management button from it.
        screen.isAdmin = asAdmin;
        screen.updateBoxes(t.State!);
        return (t, screen, screen.spectatorList!);
    }

    private static string Column(OnlineTable t, string name) =>
        Utilities.getCanvasComponent<Label>(t.Net.App.Ui.Find(t.Panel + "/" + SpectatorView.ListName), name)!.Text;

    /// <summary>
    /// The first column takes half, rounded up: 4 gives 2 and 2, 3 gives 2 and 1, 1 gives 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(4, "Abe<br>Bea<br>", "Cal<br>Dee<br>")]
    [InlineData(3, "Abe<br>Bea<br>", "Cal<br>")]
    [InlineData(1, "Abe<br>", "")]
    public void The_list_shows_the_rooms_spectators_in_two_columns_the_first_holding_the_larger_half(int count, string first, string second)
    {
        var (t, _, _) = Watched(count);
        using var _t = t;

        Assert.True(t.IsActive(SpectatorView.ListName));
        Assert.Equal(first, Column(t, SpectatorList.Names.Column1));
        Assert.Equal(second, Column(t, SpectatorList.Names.Column2));
    }

    [Fact]
    public void A_speaking_spectator_carries_the_mark_until_his_last_start_of_speech_has_ended()
    {
        var (t, _, list) = Watched(2);
        using var _t = t;
        const string Marked = SpectatorList.SpeakingMark + "Bea</style><br>";

        // Starts are counted, not just noted: two starts and one end leave one open, so the mark
        // stays, and the second end brings it to none. Bea stands in the second column because two
        // watchers split one and one.
        list.speachDetected("Bea", true);
        list.speachDetected("Bea", true);
        list.speachDetected("Bea", false);
        var afterOneEnd = Column(t, SpectatorList.Names.Column2);
        list.speachDetected("Bea", false);

        Assert.Equal(Marked, afterOneEnd);
        Assert.Equal("Bea<br>", Column(t, SpectatorList.Names.Column2));
        // Seated players talk too; only spectators are listed.
        list.speachDetected("Ann", true);
        // Ann is seated, so her speech must not add her to the column or mark anyone in it.
        Assert.Equal("Abe<br>", Column(t, SpectatorList.Names.Column1));
    }

    [Fact]
    public void Without_spectators_the_list_hides_and_the_seat_markers_stay_hidden()
    {
        var (t, _, _) = Watched(0);
        using var _t = t;

        Assert.False(t.IsActive(SpectatorView.ListName));
        Assert.False(t.Net.App.Ui.IsActive(t.Panel + "/" + TableScreenNames.SeatBox1 + "/spectators"));
    }

    /// <summary>
    /// A seat 1 player has the button; becoming a spectator takes it away unless he is also an
    /// administrator.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_management_button_works_for_the_first_seat_or_an_administrator(bool spectator, bool admin, bool interactable)
    {
        var (t, screen, _) = Watched(1, admin);
        using var _t = t;
        screen.isSpectator = spectator;

        // Watched has already refreshed once with isSpectator unset, so the button must be worked
        // out again after the change.
        screen.updateBoxes(t.State!);

        var button = Utilities.getCanvasComponent<Button>(t.Net.App.Ui.Find(t.Panel + "/" + SpectatorView.ListName), SpectatorList.Names.Button)!;
        Assert.Equal(interactable, button.Interactable);
    }

    [Fact]
    public void The_window_lists_each_spectator_with_his_mute_face_hides_the_cards_and_closes_on_a_mute_showing_them_again()
    {
        var (t, _, list) = Watched(2);
        using var _t = t;
        // The variable's name ends in the muted spectator's name, and the value "X" marks him as
        // muted. The frames let the change reach the app before the window reads it.
        t.Net.Net.pakt!.SetRoomVariables([new WireVariable(RoomVariableNames.MuteSpectatorPrefix + "Abe", "X", isPrivate: false, isPersistent: true)], t.Room);
        t.Frames(2);
        var muted = new List<string>();
        // Held in a variable so that the same delegate can be removed afterwards; the event is
        // static and would otherwise outlive the test.
        SpectatorRow.MutePlayer heard = muted.Add;
        SpectatorRow.mutePlayer += heard;
        try
        {
            list.onShowSpectatorManager();
            t.Frames(1);

            var window = Utilities.findChild(t.Net.App.Ui.Find(t.Panel), "SpectatorListWindow")!;
            var rows = window.GetComponentsInChildren<SpectatorRow>().ToList();
            Assert.Equal(["Abe", "Bea"], rows.Select(r => Utilities.inst!.getTextForChildUnderCmp(r.GameObject, SpectatorRow.Names.PlayerName)));
            // Pairs are (mute face, not-mute face): Abe is muted and gives (true, false), Bea
            // gives (false, true).
            Assert.Equal([(true, false), (false, true)], rows.Select(r =>
                (Utilities.findChild(r.GameObject, SpectatorRow.Names.Mute)!.ActiveSelf, Utilities.findChild(r.GameObject, SpectatorRow.Names.NotMute)!.ActiveSelf)));
            Assert.DoesNotContain(t.Screen.cardsMgr!.playSet!, c => c.ActiveSelf);

            // Both rows share one name, and the path resolves to the first, which is Abe's.
            t.Net.App.Ui.Click(t.Panel + "/SpectatorListWindow/Box/" + SpectatorListMgr.Names.Rows + "/Viewport/Content/SpectatorRow/" + SpectatorRow.Names.MuteButton);
            t.Frames(1);

            Assert.Equal(["Abe"], muted);
            // One tap on mute reports the name, closes the window and brings the hidden cards
            // back.
            Assert.True(window.IsDestroyed);
            Assert.True(t.Screen.cardsMgr!.playSet!.All(c => c.ActiveSelf));
        }
        finally
        {
            SpectatorRow.mutePlayer -= heard;
        }
    }
}
