/*
 * Follows private texts and administrator kicks through the zone, with three logged-in players on
 * one host. Ann creates a room and Bo joins it; Bo then sends a text under a false name, and the
 * administrator Zed kicks him. The steps build on each other: the kick needs the shared room, and
 * the last login needs the kick to be complete. The manual clock holds back the delayed disconnect
 * until the test advances it.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Rules;
using Cardroom.Rooms.Zone;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using static Cardroom.Platform.Net.WireNames;
using Request = Cardroom.Platform.Net.WireNames.Request;

namespace Cardroom.Server.Tests.Gateway;

public sealed class ZoneRequestTests : IAsyncLifetime
{
    private readonly ManualClock clock = new();
    private GameServerHost server = null!;

    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(clock);

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static PaktObject Room(int id) => new PaktObject().PutInt(Field.Room, id);

    /// <summary>
    /// The command name travels among the request's fields, while its arguments go in the separate
    /// parameters object.
    /// </summary>
    private static Task SendZoneAsync(TestClient client, string command, PaktObject parameters) =>
        client.SendAsync(Request.Extension, new PaktObject().PutText(Field.Command, command), parameters: parameters);

    [Fact]
    public async Task A_private_text_goes_from_its_real_sender_and_an_administrators_kick_ends_the_connection_and_blocks_the_room()
    {
        var (ann, annIn) = await Players.LogInAsync(server, "Ann");
        var (bo, boIn) = await Players.LogInAsync(server, "Bo");
        var (zed, _) = await Players.LogInAsync(server, "Zed", adminLevel: 1);
        var clients = new[] { ann, bo, zed };
        try
        {
            await ann.SendAsync(Request.CreateRoom, new PaktObject().PutText(Field.Name, "Anns Room"));
            var roomId = (await ann.NextAsync(Event.RoomAdded)).Rooms[0].Id;
            foreach (var client in new[] { ann, bo })
            {
                await client.SendAsync(Request.JoinRoom, Room(roomId));
                await client.NextAsync(Event.RoomJoined);
            }
            // The zone has heard of both members once it tells its users the new count.
            await zed.NextAsync(Event.UserCountChanged, m => m.Int(Field.Users) == 2);

            // Bo claims to be Zed, yet Ann must see Bo's own id and name: the sender is taken from
            // the connection, not from the "from" parameter.
            await SendZoneAsync(bo, ZoneExtension.PrivateText, new PaktObject().PutText("from", "Zed").PutText("to", "Ann").PutText("msg", "hello"));
            var text = await ann.NextAsync(Event.PrivateMessage);
            Assert.Equal((boIn.UserId(), "Bo", "hello"), (text.Int(Field.User), text.Text(Field.Name), text.Text(Field.Text)));
            // "rcp" carries the user id of the recipient, here Ann's.
            Assert.Equal(annIn.UserId(), text.Parameters!.GetInt("rcp"));

            await SendZoneAsync(zed, ZoneExtension.KickPlayer, new PaktObject().PutText("player", "Bo").PutText("message", "Mind your manners"));
            // Waiting for the message first makes sure the server has taken up the kick before the
            // clock moves on by its delay.
            Assert.Equal("Mind your manners", (await bo.NextAsync(Event.ModeratorMessage)).Text(Field.Text));
            clock.Advance(ZoneExtension.KickDelayMs);
            var disconnect = await bo.NextAsync(Event.Disconnect);
            Assert.Equal((Reason.Kick, "Mind your manners"), (disconnect.Text(Field.Reason), disconnect.Text(Field.Message)));
            await bo.WaitClosedAsync();
            // Bo must be out of the room before he returns, so that his next join is a new one.
            await ann.NextAsync(Event.UserLeftRoom, m => m.Int(Field.User) == boIn.UserId());

            var again = await TestClient.ConnectAsync(server.GameUri);
            // The new connection is added to the array so that the finally block disposes it along
            // with the others.
            clients = [.. clients, again];
            await again.SendLoginAsync("Bo", server.Tokens.Issue("keyBo"));
            await again.NextAsync(Event.LoggedIn);
            await again.SendAsync(Request.JoinRoom, Room(roomId));
            // The kick does not bar Bo from logging in again; it is the room that refuses him.
            Assert.Equal(Refusals.Blocked, (await again.NextAsync(Event.RoomJoinError)).Text(Field.Error));
        }
        finally
        {
            foreach (var client in clients)
                await client.DisposeAsync();
        }
    }
}
