/*
 * Plays a request to watch a private game through the real lobby, from Ann's asking to the answer
 * and what follows it. AskToWatch sets up Bob's game with four players, lets Ann ask, and returns
 * the clients together with what Bob has heard. Each test then answers, stays silent or cancels,
 * and checks the popup, the toast, the room and the connection. The other clients act only when
 * they dispatch, and Settle then lets the lobby take in the result.
 */
using Cardroom.App.Lobby.Join;
using Cardroom.App.Tests.Lobby;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Lobby.Join;

public sealed class LobbyJoinRequestTests
{
    private sealed record Game(LobbyApp App, IGameServerClient Bob, IGameServerClient Cy, Room Room, List<string> BobHeard);

    // Bob's started private game of four, which Ann asks to watch from the spectate list.
    private static Game AskToWatch()
    {
        var app = new LobbyApp().Start();
        var bob = app.Other("Bob", joinLobby: false);
        var heard = new List<string>();
        bob.AddEventListener(GameServerEventKind.PrivateMessage, e => heard.Add(e.Sender?.Name + ":" + e.Message));
        var room = app.CreateRoom(bob);
        // With Bob, who joined when he created the room, these three make the four players.
        var others = new[] { "Cy", "Di", "Ed" }.Select(n => app.Other(n, joinLobby: false)).ToList();
        foreach (var other in others)
        {
            other.JoinRoom(room.Id);
            other.Dispatch();
        }
        // The lobby finds the game by its name, so the new name must reach Ann before she opens
        // the list, and she must ask with exactly the same text.
        bob.ChangeRoomName(bob.GetRoomById(room.Id)!, "__P_Bobs Room - 4");
        bob.Dispatch();
        app.Settle();
        app.Lobby.showSpectatorRoomList();
        app.Settle();
        app.Lobby.joinRoomToSpectate("__P_Bobs Room - 4");
        app.Settle();
        // Ann's request waits at Bob's client until it dispatches; without this the list of what
        // he heard would be empty.
        bob.Dispatch();
        return new Game(app, bob, others[0], room, heard);
    }

    private static void Tell(Game g, IGameServerClient from, string text)
    {
        var ann = g.App.Server.UserId("Ann");
        from.SendPrivateMessage(text, ann, new PaktObject().PutInt("rcp", ann));
        from.Dispatch();
        g.App.Settle();
    }

    private static bool InRoom(Game g) => g.App.Client.JoinedRooms.Any(r => r.Id == g.Room.Id);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refusal_or_the_servers_after_30_seconds_of_silence_closes_the_wait_with_the_organizers_name_and_leaves_the_room(bool organizerRefuses)
    {
        var g = AskToWatch();
        using var _ = g.App;
        Assert.Equal(["Ann:" + JoinReplies.Request + ":Ann"], g.BobHeard);
        Assert.NotNull(g.App.Lobby.joinWaitPopup);

        if (organizerRefuses)
            Tell(g, g.Bob, JoinReplies.Rejected);
        else
        {
            // After 29 s the popup must still be open. Another 1.5 s make 30.5, just past the
            // limit, and the wait is over.
            g.App.App.Ui.RunFor(29_000);
            Assert.NotNull(g.App.Lobby.joinWaitPopup);
            g.App.App.Ui.RunFor(1_500);
            g.App.Settle();
        }

        Assert.Null(g.App.Lobby.joinWaitPopup);
        // The toast names Bob in both cases, even when it was the server that refused after the
        // silence.
        Assert.Equal(Cardroom.App.Lobby.Lobby.DeclinedToast + "Bob", g.App.App.Toast);
        Assert.False(InRoom(g));
        // The back step closes the spectate list; the lobby stays.
        Assert.False(g.App.Lobby.spectatePickListMode);
        // A refusal costs Ann the room but not the connection, unlike cancelling the wait, which
        // ends both.
        Assert.True(g.App.Manager.isConnected());
    }

    [Fact]
    public void Only_the_organizers_acceptance_sets_the_room_up_and_it_shows_no_refusal()
    {
        var g = AskToWatch();
        using var _ = g.App;

        // Cy sits in the same room and sends the same text as Bob does next, but he is not the
        // organizer, so the wait goes on.
        Tell(g, g.Cy, JoinReplies.Accepted);
        Assert.NotNull(g.App.Lobby.joinWaitPopup);
        Assert.False(g.App.Lobby.roomScript!.roomActive);

        Tell(g, g.Bob, JoinReplies.Accepted);

        Assert.Null(g.App.Lobby.joinWaitPopup);
        // The active room must be the very object Ann's client holds, not merely one with the same
        // id.
        Assert.Same(g.App.Client.GetRoomById(g.Room.Id), g.App.Lobby.myActiveRoom);
        Assert.True(g.App.Lobby.roomScript!.roomActive);
        Assert.True(InRoom(g));
        // An acceptance may leave no toast at all, so null is read as empty text.
        Assert.DoesNotContain(Cardroom.App.Lobby.Lobby.DeclinedToast, g.App.App.Toast ?? "");
    }

    [Fact]
    public void An_accepted_spectator_waiting_on_the_room_screen_goes_on_to_the_table_when_the_game_is_marked_running()
    {
        var g = AskToWatch();
        using var _ = g.App;
        Tell(g, g.Bob, JoinReplies.Accepted);
        Assert.True(g.App.Lobby.roomScript!.roomActive);
        // Acceptance alone leaves her on the room screen; the step to the table waits for the
        // status variable set below.
        Assert.NotEqual("DorvelPanel", g.App.App.Navigator.currPanel?.Name);

        g.Bob.SetRoomVariables([new WireVariable(RoomVariableNames.Status, (int)RoomStatus.Started)], g.Bob.GetRoomById(g.Room.Id)!);
        g.Bob.Dispatch();
        g.App.Settle();

        Assert.Equal("DorvelPanel", g.App.App.Navigator.currPanel?.Name);
        Assert.True(((Cardroom.App.Table.Dorvel)g.App.App.Ui.Get<Cardroom.App.Table.TableScreen>("Canvas/Navigator/DorvelPanel")).isSpectator);
    }

    [Fact]
    public void Cancelling_the_wait_leaves_the_game_server_and_goes_home()
    {
        var g = AskToWatch();
        using var _ = g.App;

        // The path is taken from the popup itself, so the click does not depend on where the lobby
        // has placed it.
        g.App.App.Ui.Click(g.App.Lobby.joinWaitPopup!.Path + "/Box/" + JoinWaitPopupMgr.Names.Cancel);
        g.App.Settle();

        Assert.False(g.App.Manager.isConnected());
        Assert.Equal("HomePanel", g.App.App.Navigator.currPanel?.Name);
    }
}
