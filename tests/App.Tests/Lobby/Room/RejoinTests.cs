/*
 * Checks how the room screen treats a room whose game is already under way: when it asks to
 * rejoin, which seat a yes takes, and that the sit countdown leaves the player alone. RoomOf
 * builds the room by hand, Enter hands it to setupAsUser on the UI host, and PromptText reads the
 * popup that results. Since that room is not on the server, seat choices are judged by the
 * requests Ann's app sent, not by stored variables.
 */
using Cardroom.App.Lobby;
using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.App.Tests.Lobby;

public sealed class RejoinTests
{
    /// <summary>
    /// The name is cut at its first hyphen and trimmed, so "__Jo-Anns Room - 7" gives only "Jo".
    /// Without a hyphen the name comes back whole, prefix included, as "__Bobs Room 7" shows.
    /// </summary>
    [Theory]
    [InlineData("__P_Bobs Room - 7", "Bobs Room")]
    [InlineData("__Bobs Room - 7", "Bobs Room")]
    [InlineData("__Bobs Room 7", "__Bobs Room 7")]
    [InlineData("__Jo-Anns Room - 7", "Jo")]
    [InlineData("Bobs Room", "Bobs Room")]
    public void The_prompt_names_the_game_without_its_start_prefix_and_number(string roomName, string game) =>
        Assert.Equal(game, RejoinGamePopupMgr.extactGameName(roomName));

    // A room as the client knows it after entering, holding the given variables; it is not on the server, so what the
    // screen writes goes nowhere and is read from the requests.
    private static Room RoomOf(string name, string group, int status, params (string Seat, string Name)[] seats)
    {
        var room = new Room(900, name, group);
        room.Variables[Status] = status;
        foreach (var (seat, player) in seats)
            room.Variables[seat] = player;
        return room;
    }

    /// <summary>
    /// Goes round joinRoom, so the panel has to be opened here before setupAsUser fills it.
    /// </summary>
    private static void Enter(RoomScreenApp app, Room room, bool spectator)
    {
        app.Lobby.App.Ui.Host.Invoke(() =>
        {
            app.Lobby.Lobby.roomPanel!.SetActive(true);
            app.Screen.setupAsUser(room, app.Lobby.Lobby.registryMgr!.getRegistery(), app.Lobby.Lobby.rejoinPopupTemplate, spectator);
        });
        app.Lobby.Settle();
    }

    /// <summary>
    /// Null means no popup is open; two open popups would make SingleOrDefault throw and fail the
    /// test.
    /// </summary>
    private static string? PromptText(RoomScreenApp app) =>
        app.Lobby.App.Ui.Root.GetComponentsInChildren<RejoinGamePopupMgr>().SingleOrDefault() is { } popup
            ? app.Lobby.App.Ui.PlainText(popup.GameObject.Path + "/Box/" + RejoinGamePopupMgr.InfoText)
            : null;

    [Theory]
    [InlineData("Bobs Room", "default", 0, "", null)]
    [InlineData("__Bobs Room - 7", "default", 2, "", "Bobs Room")]
    [InlineData("__Bobs Room - 7", "vusk", 1, "", "Bobs Room")]
    [InlineData("Bobs Room", "gral", 1, "Bobs Room", "Bobs Room")]
    public void A_game_still_running_or_the_own_started_game_asks_whether_to_rejoin(string name, string group, int status, string gameIStarted, string? game)
    {
        using var app = new RoomScreenApp();
        // Stored before entering, because the last case is asked only on this match: its room name
        // has no start prefix.
        app.Lobby.App.Settings.SetString(LobbyRoom.GameIStarted, gameIStarted);

        Enter(app, RoomOf(name, group, status, ("p1", "Bob")), spectator: false);

        Assert.Equal(game is null ? null : "Game [" + game + "] is still in progress. Do you want to rejoin", PromptText(app));
    }

    /// <summary>
    /// In "|Cid|Ann" seat 2 is free, yet Ann gets seat 4 because her name is already there.
    /// "Cid||Dee" has no seat of hers, so she gets the free seat 3.
    /// </summary>
    [Theory]
    [InlineData("|Cid|Ann", false, "4")]
    [InlineData("Cid||Dee", false, "3")]
    [InlineData("Cid|Eve|Dee", false, null)]
    [InlineData("Cid||Dee", true, null)]
    public void Yes_takes_the_own_seat_else_the_first_free_one_and_a_spectator_never_writes_a_seat(string seats2to4, bool spectator, string? written)
    {
        using var app = new RoomScreenApp();
        var names = seats2to4.Split('|');
        var room = RoomOf("__Bobs Room - 7", "vusk", 1, ("p1", "Bob"), ("p2", names[0]), ("p3", names[1]), ("p4", names[2]));
        // Requests sent before entering are counted here and skipped below, so only this room's
        // writes are compared.
        var before = app.AnnsWrites().Count;

        Enter(app, room, spectator);
        if (!spectator)
        {
            Assert.NotNull(PromptText(app));
            app.Lobby.App.Ui.Click(app.Lobby.App.Ui.Root.GetComponentsInChildren<RejoinGamePopupMgr>().Single().GameObject.Path + "/Box/" + RejoinGamePopupMgr.YesButton);
            app.Lobby.Settle();
        }

        var writes = app.AnnsWrites().Skip(before).ToList();
        if (written is null)
        {
            // Seat variables are the ones starting with p, so other writes would not fail this
            // check.
            Assert.DoesNotContain(writes, w => w.Any(n => n.StartsWith('p')));
            if (!spectator)
                Assert.Equal(LobbyRoom.AlreadyStartedText, app.Lobby.App.Toast);
            else
                Assert.Contains(app.Lobby.App.Log, l => l.Message == " RE Joining Multiplayer Game");
            return;
        }
        Assert.Equal([["p" + written, "p" + written + "AI", "p" + written + "Ready", "p" + written + "Rank"]], writes);
        Assert.Null(PromptText(app));
    }

    [Fact]
    public void In_a_started_room_the_sit_countdown_never_removes()
    {
        using var app = new RoomScreenApp();
        Enter(app, RoomOf("__Bobs Room - 3", "default", 0, ("p1", "Bob")), spectator: false);

        // Ten seconds outlasts the sit countdown, which starts at 7 and otherwise ends in removal.
        app.Lobby.App.Ui.RunFor(10_000);

        Assert.Null(app.Lobby.App.Toast);
        Assert.True(app.Screen.roomActive);
    }
}
