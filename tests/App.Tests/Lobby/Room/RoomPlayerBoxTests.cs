/*
 * Checks the box that shows one seated player: his picture, his key and his quit rate. The rate's
 * rule is tested directly on a Registry record, while the other tests let Ann create a room and
 * seat other clients in it, then read the boxes on her screen. Cloud records and picture files are
 * stored before the players they belong to are shown.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Lobby;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;
using BoxNames = Cardroom.App.Lobby.RoomPlayerBox.Names;

namespace Cardroom.App.Tests.Lobby;

public sealed class RoomPlayerBoxTests
{
    /// <summary>
    /// The rate is quits out of all games: 15 of 30 + 15 is 33%. With a threshold of 33 it stays
    /// hidden, so the whole percentage is compared and must be greater. Nine completed games give
    /// null even though 5 of 14 is over 25.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 25, null)]
    [InlineData(30, 15, 25, "33%")]
    [InlineData(30, 15, 33, null)]
    [InlineData(0, 0, 25, null)]
    public void The_quit_rate_shows_only_above_its_threshold_and_not_before_ten_completed_games(long completed, long quits, double threshold, string? shown)
    {
        var record = new Registry("Bob", "", "SHCD", "keyBob", 1) { dCmp = completed, dQut = quits };

        Assert.Equal(shown, RoomPlayerBox.QuitRateText(record, threshold));
    }

    [Fact]
    public void A_seat_box_asks_for_the_picture_of_every_named_player_and_shows_a_high_quit_rate()
    {
        using var app = new RoomScreenApp();
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom("dorvel"));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var bob = app.Other("Bob");
        var cid = app.Other("Cid");
        // Merged, so the other fields of Cid's record survive, and written before he sits, so his
        // box finds these numbers.
        app.Lobby.App.Backend!.Documents.Set("Users", LobbyApp.KeyOf("Cid"), new Dictionary<string, object?> { ["dCmp"] = 30L, ["dQut"] = 15L }, merge: true);

        app.Sit(bob, room, 2);
        app.Sit(cid, room, 3);

        Assert.Equal((LobbyApp.KeyOf("Bob"), false), (app.Box(2).key, app.BoxShows(2, BoxNames.QuitRate)));
        Assert.Equal((LobbyApp.KeyOf("Cid"), "33%"), (app.Box(3).key, app.BoxText(3, BoxNames.QuitRate)));
        Assert.True(app.BoxShows(3, BoxNames.QuitRate));
    }

    [Fact]
    public void The_organizers_own_seat_shows_his_picture_as_the_other_seats_show_theirs()
    {
        using var app = new RoomScreenApp();
        var storage = app.Lobby.App.Backend!.Files;
        // Each picture is one flat shade, 16 by 16 pixels at four bytes each, stored under the
        // player's key before the room opens.
        foreach (var (name, shade) in new[] { ("Ann", (byte)60), ("Bob", (byte)200) })
            storage.Put("profiles/" + LobbyApp.KeyOf(name) + ".jpg",
                TextureCodec.EncodeJpeg(Texture.FromPixels(name, 16, 16, Enumerable.Repeat(shade, 16 * 16 * 4).ToArray()), 90));
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom("dorvel"));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        app.Sit(app.Other("Bob"), room, 2);
        app.Lobby.Settle();

        foreach (var seat in new[] { 1, 2 })
        {
            Assert.True(app.BoxShows(seat, BoxNames.Profile + "/" + BoxNames.PlayerProfile + "/" + BoxNames.Character), "no picture at seat " + seat);
            Assert.NotNull(app.Box(seat).pImage!.GetComponent<Image>()!.Sprite);
        }
    }
}
