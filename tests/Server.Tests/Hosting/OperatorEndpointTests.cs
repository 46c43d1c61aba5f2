/*
 * Tests the HTTP endpoint through which an operator sets administrator levels, sends moderator
 * messages and kicks users. It listens on a port of its own, apart from the game's. Each test
 * starts a host, posts JSON to the operator address, and checks both the HTTP status and the
 * effect, which shows in the player registry or in the events of connected game clients.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Accounts;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Cardroom.Server.Tests.Hosting;

public sealed class OperatorEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// The time limit makes a request that gets no answer fail the test after ten seconds instead
    /// of the client's default of 100.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private GameServerHost server = null!;

    /// <summary>
    /// The clock is not kept, so no test here can advance it; what they wait for must happen
    /// without the server's clock moving.
    /// </summary>
    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(new ManualClock());

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private Task<HttpResponseMessage> PostAsync(string path, object body) =>
        http.PostAsJsonAsync(new Uri(server.OperatorUri, path), body);

    [Fact]
    public async Task The_operator_port_serves_only_the_operator_endpoint_and_the_game_port_never_serves_it()
    {
        using var onOperatorPort = new ClientWebSocket();
        // A refused handshake surfaces as a WebSocketException, and the HTTP status can be read
        // here from its message.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() =>
            onOperatorPort.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Settings.OperatorPort}{server.Settings.Path}"), CancellationToken.None));
        Assert.Contains("404", refused.Message);

        // The reverse case: the kick path that exists on the operator port is not found on the
        // game port.
        var onGamePort = await http.PostAsJsonAsync(new Uri($"http://127.0.0.1:{server.Settings.Port}{OperatorEndpoint.KickPath}"), new { name = "Ann" });
        Assert.Equal(HttpStatusCode.NotFound, onGamePort.StatusCode);
    }

    /// <summary>
    /// Each row holds a label, the method, the path, an optional Host header, the body and the
    /// expected status. NotFound has three different causes here: a path that does not exist, a
    /// player who is not registered, and a registered player who is not logged in.
    /// </summary>
    public static TheoryData<string, string, string, string?, string, HttpStatusCode> Refused => new()
    {
        { "an unknown path", "POST", "/shutdown", null, "{}", HttpStatusCode.NotFound },
        { "a GET", "GET", OperatorEndpoint.KickPath, null, "", HttpStatusCode.MethodNotAllowed },
        { "a form a web page can post", "POST", OperatorEndpoint.KickPath, null, "name=Ann", HttpStatusCode.UnsupportedMediaType },
        { "a name rebound to loopback", "POST", OperatorEndpoint.KickPath, "operator.example.com", "{\"name\":\"Ann\"}", HttpStatusCode.Forbidden },
        { "malformed JSON", "POST", OperatorEndpoint.KickPath, null, "{\"name\":", HttpStatusCode.BadRequest },
        { "a body past the limit", "POST", OperatorEndpoint.ModeratorMessagePath, null, "{\"name\":\"Ann\",\"text\":\"" + new string('a', 20_000) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        { "a negative level", "POST", OperatorEndpoint.AdminLevelPath, null, "{\"name\":\"Ann\",\"level\":-1}", HttpStatusCode.BadRequest },
        { "an unknown player's level", "POST", OperatorEndpoint.AdminLevelPath, null, "{\"name\":\"Nobody\",\"level\":1}", HttpStatusCode.NotFound },
        { "an empty moderator message", "POST", OperatorEndpoint.ModeratorMessagePath, null, "{\"name\":\"Ann\",\"text\":\"\"}", HttpStatusCode.BadRequest },
        { "a message to a player not logged in", "POST", OperatorEndpoint.ModeratorMessagePath, null, "{\"name\":\"Ann\",\"text\":\"hi\"}", HttpStatusCode.NotFound },
        { "a kick of a player not logged in", "POST", OperatorEndpoint.KickPath, null, "{\"name\":\"Ann\"}", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_operator_request_is_refused_with_an_error(string @case, string method, string path, string? host, string body, HttpStatusCode status)
    {
        // Ann is registered but never connects, so the last two rows are refused because she is
        // offline, not because she is unknown.
        Players.Register(server, "Ann");
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(server.OperatorUri, path));
        // The first character of the body decides the content type. "name=Ann" goes out as a form
        // and gets UnsupportedMediaType, while the cut-off {"name": still counts as JSON and so
        // reaches the parser, which gives BadRequest.
        if (method == "POST")
            request.Content = new StringContent(body, Encoding.UTF8, body.StartsWith('{') ? "application/json" : "application/x-www-form-urlencoded");
        // Only the header changes; the connection still goes to the operator address. That is how
        // a request looks when a web page's host name has been pointed at the local machine.
        if (host is not null)
            request.Headers.Host = host;

        using var response = await http.SendAsync(request);

        // Assert.True takes a message, so a failure names the row and the status that came back.
        Assert.True(status == response.StatusCode, $"{@case}: {response.StatusCode}");
        Assert.Contains("error", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_operator_sets_a_players_administrator_level_which_the_next_login_carries()
    {
        var token = Players.Register(server, "Ann");
        Players.Register(server, "Bo");

        // A player can be named either by name or by key; the two requests cover one form each.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(OperatorEndpoint.AdminLevelPath, new { name = "Ann", level = 2 })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(OperatorEndpoint.AdminLevelPath, new { key = "keyBo", level = 1 })).StatusCode);

        var registry = server.Services.GetRequiredService<PlayerRegistry>();
        Assert.Equal((2, 1), (registry.Find("keyAnn")!.Value.AdminLevel, registry.Find("keyBo")!.Value.AdminLevel));
        await using var ann = await TestClient.ConnectAsync(server.GameUri);
        // The token was issued before the level was set, so the login must read the level from the
        // registry at that moment.
        await ann.SendLoginAsync("Ann", token);
        Assert.Equal(true, (await ann.NextAsync(WireNames.Event.LoggedIn)).Users[0].Variables.Single(v => v.Name == "isAdm").Value);
    }

    [Fact]
    public async Task A_moderator_message_reaches_the_named_user()
    {
        // The request names a user but no zone, so the message has to find Ann in whichever zone
        // she is, here "Gral".
        var (ann, _) = await Players.LogInAsync(server, "Ann", zone: "Gral");
        await using var _ = ann;

        var response = await PostAsync(OperatorEndpoint.ModeratorMessagePath, new { name = "Ann", text = "The server restarts in five minutes." });

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var message = await ann.NextAsync(WireNames.Event.ModeratorMessage);
        Assert.Equal("The server restarts in five minutes.", message.Text(WireNames.Field.Text));
    }

    [Fact]
    public async Task A_kicked_user_is_disconnected_with_the_reason_kick_and_leaves_its_room()
    {
        var (ann, annIn) = await Players.LogInAsync(server, "Ann");
        var (bo, boIn) = await Players.LogInAsync(server, "Bo");
        // These two names exist only to dispose the clients, because a tuple cannot be
        // deconstructed into await using variables.
        await using var a = ann;
        await using var b = bo;
        var lobby = new PaktObject().PutInt(WireNames.Field.Room, annIn.Rooms[0].Id);
        // Both must be in the lobby before the kick: Ann hears of Bo's departure only as a member
        // of the same room.
        foreach (var client in new[] { ann, bo })
        {
            await client.SendAsync(WireNames.Request.JoinRoom, lobby);
            await client.NextAsync(WireNames.Event.RoomJoined);
        }

        var response = await PostAsync(OperatorEndpoint.KickPath, new { name = "Bo", message = "Mind your language." });

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var disconnect = await bo.NextAsync(WireNames.Event.Disconnect);
        Assert.Equal((WireNames.Reason.Kick, "Mind your language."), (disconnect.Text(WireNames.Field.Reason), disconnect.Text(WireNames.Field.Message)));
        await bo.WaitClosedAsync();
        // This client never answers the server's close: the server drops the socket after a moment all the same.
        Assert.Equal(boIn.UserId(), (await ann.NextAsync(WireNames.Event.UserLeftRoom)).Int(WireNames.Field.User));
    }
}
