/*
 * Plays online games as Ann against a fake game server whose other seats the server plays.
 * OnlineTable creates and joins the room and Start opens the table; from there PlayUntil answers
 * for Ann until a condition holds, while Frames only lets time pass. The tests cover a whole game,
 * the layout after the deal, a dropped connection, the room's options and the ways an online game
 * ends.
 */
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.App.Table;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Table;

public sealed class OnlineTableTests
{
    [Theory]
    [InlineData("Dorvel", "dorvel", RoomStatus.Started)]
    [InlineData("Vusk", "vusk", RoomStatus.Starting)]
    [InlineData("Gral", "gral", RoomStatus.Starting)]
    public void A_player_plays_a_whole_online_game_against_the_servers_seats_and_leaving_ends_the_connection(string game, string group, RoomStatus running)
    {
        using var t = new OnlineTable(game, group).Start();
        // Must be set before playing starts, because it collects its findings while the game runs.
        t.WatchHands();

        t.PlayUntil(() => t.Shown("gameEndSummary"));

        // Any entry would be another seat's cards held by Ann's app while a card was still to be
        // played.
        Assert.Empty(t.OtherHandsAtPlay);

        // The table must use the very connection object the app logged in with, not a second one.
        Assert.Same(t.Net.Net, t.Screen.Context.NetfortMgr);
        // Only the first game's seat 1 marks the game running in the room.
        Assert.Equal((int)running, t.Room.Variables.GetInt(RoomVariableNames.Status));
        Assert.DoesNotContain(t.Net.Net.pakt!.JoinedRooms, r => r.Name == NetfortMgr.LOBBY);
        t.Screen.leaveGameFromSumamryScreen();
        t.Frames(2);
        // Leaving from the summary drops the server connection as well as the room.
        Assert.False(t.Net.Net.isConnected());
        Assert.Contains(t.Net.App.Log, e => e.Message == "Quitting Room:" + t.Room.Id);
        Assert.Equal("HomePanel", t.Net.App.Current);
    }

    [Theory]
    [InlineData("Dorvel", "dorvel")]
    [InlineData("Vusk", "vusk")]
    public void After_the_deal_each_other_seat_lies_on_its_side_with_its_count_and_no_card_is_left_in_the_centre(string game, string group)
    {
        using var t = new OnlineTable(game, group).Start();
        // The deal is shown, and nobody plays while the player does not answer.
        for (var frames = 0; frames < 20_000 && (t.State?.status is null or "" or TableAuthority.ST_BeginMulti or TableAuthority.ST_Ready
                 or TableAuthority.ST_DealCards || t.Player.AnimationsPending); frames++)
            t.Frames(1);

        var cards = t.Screen.cardsMgr!.playSet!;
        // The arms are tried in order, so X decides before Y: a card at X below 0 counts as left
        // however low it lies. Whatever fits no side falls into "table".
        var sides = cards.GroupBy(c => c.Transform.Position switch
        {
            { X: < 0 } => "left",
            { X: > 1792 } => "right",
            { Y: > 828 } => "top",
            { Y: < 200 } => "own",
            _ => "table",
        }).ToDictionary(g => g.Key, g => g.Count());
        // Four times 13 makes the full 52. A single card left in the centre would add "table:1"
        // and lower one side to 12.
        Assert.Equal("left:13 own:13 right:13 top:13", string.Join(" ", sides.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")));
    }

    [Theory]
    [InlineData("Dorvel", "dorvel")]
    [InlineData("Vusk", "vusk")]
    [InlineData("Gral", "gral")]
    public void A_seat_cut_off_at_its_ply_comes_back_is_redrawn_from_the_whole_state_and_plays_on(string game, string group)
    {
        using var t = new OnlineTable(game, group).Start();
        // Waits until a card is asked of Ann and at least one hand has been played, so the reload
        // has to restore a game in progress and not just a fresh deal.
        t.PlayUntil(() => t.Screen.pickHand is not null && t.State!.handsPlayed() > 0 && !t.Player.AnimationsPending);
        // Kept to prove below that the reconnection made a new client object.
        var cut = t.Net.Net.pakt;
        var handBefore = t.State!.getHandForIndex(1);

        t.Net.Server.Drop("Ann");
        t.Frames(8);

        Assert.NotSame(cut, t.Net.Net.pakt);
        Assert.Contains(t.Net.App.Log, e => e.Message == "reconnection - Back in Room");
        // Being back in the room is not enough: the table is redrawn only from the reload message,
        // so that is awaited before the hand is examined.
        t.PlayUntil(() => t.Net.App.Log.Any(e => e.Message == "Processing Reload Msg #1"), maxMs: 10_000);
        t.PlayUntil(() => t.Screen.pickHand is not null && !t.Player.AnimationsPending, maxMs: 10_000);
        // Asked again for the same play, with the hand laid out at the bottom again.
        Assert.Equal(handBefore, t.State!.getHandForIndex(1));
        // Counts cards lying exactly on the own-hand row and strictly inside the table's width, so
        // a card still off screen or in flight is missed and the count falls short.
        var own = t.Screen.cardsMgr!.playSet!.Count(c => c.Transform.Position is { Y: CardsMgr.OwnHandY, X: > 0 and < CardsMgr.VIRTUAL_X });
        Assert.Equal(Engines.Cards.CardsMgr.ToList(handBefore).Count, own);
        // Taken after the reconnection, so a larger number at the end proves that Ann played cards
        // on the restored table.
        var plays = t.Player.Steps.Count(s => s.StartsWith("play:", StringComparison.Ordinal));

        t.PlayUntil(() => t.Shown("gameEndSummary"));
        Assert.True(t.Player.Steps.Count(s => s.StartsWith("play:", StringComparison.Ordinal)) > plays);
    }

    [Fact]
    public void The_tables_online_set_up_shows_the_rooms_options()
    {
        using var t = new OnlineTable(options: m => { m.enableVoice = false; m.enableSpectateCards = false; m.enableDealerFirst = true; }).Start();

        // Voice off hides chat and microphone and shows the no-chat sign, but leaves the emoji
        // button; spectating off shows its own sign.
        Assert.Equal([false, false, true, true, true, true],
            new[] { "chatButton", "micButton", "emojiButton", "noGameChat", "noSpectate", "dealerFirst" }.Select(n => t.IsActive(n)));
        Assert.False(((Dorvel)t.Screen).allowSpectating);
    }

    [Fact]
    public void Without_a_joined_room_the_online_set_up_goes_home()
    {
        using var net = new NetApp().LogIn(joinLobby: false);
        // Cuts the connection first, so the room passed below is a bare local object that nobody
        // has joined.
        net.Net.pakt!.Disconnect();
        net.App.Ui.Frame(2);

        net.App.Ui.Get<Navigator>("Canvas/Navigator").gotoNewMultiDorvel(new Room(5, "Anns Room", "vusk"), null);
        net.App.Ui.Frame(2);

        Assert.Contains(net.App.Log, e => e.Message == "setup multi canceled");
        Assert.Equal("HomePanel", net.App.Current);
    }

    [Fact]
    public void A_moderator_message_ends_the_online_game()
    {
        using var t = new OnlineTable().Start();
        // Waits for the bidding so that the message arrives in a running game, not during set-up.
        t.PlayUntil(() => t.Screen.isScreenActive && ((Dorvel)t.Screen).client?.clientDO?.status == DorvelServer.ST_Bid);

        t.Net.Server.SendModeratorMessage("Ann", "Mind your language");
        t.Frames(3);

        Assert.False(t.Screen.isScreenActive);
        Assert.False(t.Net.Net.isConnected());
    }
}
