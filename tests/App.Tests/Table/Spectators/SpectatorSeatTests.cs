/*
 * Checks how spectators appear at the seats of Ann's online table, how the view turns when one
 * picks a seat, and how a mute variable affects the chat controls. Table starts a game with card
 * watching allowed and plays to Ann's first card; Watch joins another client as a spectator and
 * may set the variable naming whom he watches. Changes made by other clients need frames, and then
 * updateBoxes, before the boxes show them.
 */
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table;
using Cardroom.App.Tests.Table;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table.Spectators;

public sealed class SpectatorSeatTests
{
    private static OnlineTable Table()
    {
        var t = new OnlineTable(options: m => m.enableSpectateCards = true).Start();
        t.PlayUntil(() => t.Screen.pickHand is not null && !t.Player.AnimationsPending);
        return t;
    }

    /// <summary>
    /// With watching null the client joins but sets no variable, so he is in the room without
    /// watching a seat.
    /// </summary>
    private static IGameServerClient Watch(OnlineTable t, string name, string? watching)
    {
        var client = t.Net.Other(name, joinLobby: false);
        client.JoinRoom(t.Room.Id, asSpectator: true, roomToLeave: -1);
        // Lets the join complete before the user variable is sent; the second dispatch handles
        // what follows from that.
        client.Dispatch();
        if (watching is not null)
            client.SetUserVariables([new WireVariable(NetfortMgr.SpecWatching, watching)]);
        client.Dispatch();
        return client;
    }

    [Fact]
    public void Each_seat_box_names_the_spectators_who_really_watch_it_and_lights_its_icon()
    {
        using var t = Table();
        // Read from the screen because the server fills this seat, so the test does not fix its
        // name.
        var right = ((Dorvel)t.Screen).getPlayerBoxScriptForIndex(2)!.playerName;
        Watch(t, "Abe", "Ann");
        Watch(t, "Bea", right);
        Watch(t, "Cal", "Ann");
        // Dee is in the room but watches nobody, so she must be missing from the boxes checked
        // below.
        Watch(t, "Dee", null);
        t.Frames(2);

        ((Dorvel)t.Screen).updateBoxes(t.State!);

        string Names(string box) => t.Net.App.Ui.PlainText(t.Panel + "/" + box + "/spectators/spectatorNames");
        Color Icon(string box) => t.Net.App.Ui.Get<Image>(t.Panel + "/" + box + "/spectators/spectatorIcon").Color;
        Assert.Equal("Abe, Cal", Names(TableScreenNames.SeatBox1));
        Assert.Equal("Bea", Names(TableScreenNames.SeatBox2));
        Assert.Equal("", Names(TableScreenNames.SeatBox3));
        // A watched seat has the bright icon, while seat 3, which nobody watches, keeps the dark
        // one.
        Assert.Equal(new Color(1, 0.88f, 0, 1), Icon(TableScreenNames.SeatBox1));
        Assert.Equal(new Color(0.42f, 0.37f, 0.015f, 1), Icon(TableScreenNames.SeatBox3));
    }

    [Fact]
    public void A_spectator_taps_a_seats_marker_to_watch_it_and_the_table_turns_while_a_seated_player_taps_in_vain()
    {
        using var t = Table();
        Watch(t, "Abe", null);
        t.Frames(2);
        var screen = (Dorvel)t.Screen;
        var marker = t.Panel + "/" + TableScreenNames.SeatBox2 + "/spectators";
        var watched = screen.getPlayerBoxScriptForIndex(2)!.playerName;

        screen.updateBoxes(t.State!);
        t.Net.App.Ui.Click(marker);
        t.Frames(2);
        // Ann is still seated, so the tap neither sets her watching variable nor turns the table.
        Assert.Null(t.Net.Net.pakt!.MySelf!.Variables.GetText(NetfortMgr.SpecWatching));
        Assert.Equal(Position.Player, screen.playerPos);

        // The same tap on the same marker now works, so this flag alone makes the difference.
        screen.isSpectator = true;
        screen.updateBoxes(t.State!);
        t.Net.App.Ui.Click(marker);
        t.Frames(2);

        Assert.Equal(watched, t.Net.Net.pakt!.MySelf!.Variables.GetText(NetfortMgr.SpecWatching));
        // Seat 2 sits to the right of seat 1, so watching it moves the view to Position.Right.
        Assert.Equal(Position.Right, screen.playerPos);
    }

    /// <summary>
    /// The last value is the expected visibility, with null meaning unchanged. Ann is the local
    /// player, so a variable ending in her name counts: "X" hides both buttons and an empty value
    /// shows them. Bob's leaves them alone.
    /// </summary>
    [Theory]
    [InlineData("mutespectator_Ann", "X", false)]
    [InlineData("mutespectator_Ann", "", true)]
    [InlineData("mutespectator_Bob", "X", null)]
    public void The_own_mute_variable_hides_or_shows_the_chat_and_microphone_buttons_and_others_leave_them(string name, string value, bool? shown)
    {
        using var t = Table();
        var screen = (Dorvel)t.Screen;
        // Unequal before, so that a change of either shows.
        Utilities.findChild(t.Net.App.Ui.Find(t.Panel), TableScreenNames.ChatButton)!.SetActive(true);
        Utilities.findChild(t.Net.App.Ui.Find(t.Panel), TableScreenNames.MicButton)!.SetActive(false);
        // A separate room object carries the variable, so the handler can be called directly
        // without a trip through the server.
        var room = new Room(t.Room.Id, t.Room.Name);
        room.Variables[name] = value;

        screen.roomVarsUpdateAsync(room, [name]);

        // For null the fallbacks are the states set above, chat shown and microphone hidden.
        Assert.Equal(shown ?? true, t.IsActive(TableScreenNames.ChatButton));
        Assert.Equal(shown ?? false, t.IsActive(TableScreenNames.MicButton));
    }
}
