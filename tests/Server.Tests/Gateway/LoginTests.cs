/*
 * Checks logging in to the game server: what a good token yields, which logins are refused, how a
 * second session takes over from the first, and how long tokens last. The buddy list is tested
 * here too, because its requests need a logged-in user. Each test starts its own host, registers
 * players through Players or issues tokens directly, and reads the outcome from the events the
 * client receives. A player's key is "key" plus the name, so "Ann" is "keyAnn".
 */
using Cardroom.Cloud.Games;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Gateway;

public sealed class LoginTests : IAsyncLifetime
{
    private GameServerHost server = null!;

    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(new ManualClock());

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_token_logs_in_under_its_registry_name_with_the_server_set_variables_and_the_zones_rooms()
    {
        var (client, loggedIn) = await Players.LogInAsync(server, "Ann", adminLevel: 2);
        await using var _ = client;

        Assert.Equal("Ann", loggedIn.Text(WireNames.Field.Name));
        var self = Assert.Single(loggedIn.Users);
        Assert.Equal("keyAnn", self.Variables.Single(v => v.Name == "fbID").Value);
        Assert.Equal(true, self.Variables.Single(v => v.Name == "isAdm").Value);
        Assert.Equal("The Lobby", loggedIn.Rooms[0].Name);

        // Client writes of the server-set variables are ignored.
        await client.SendAsync(WireNames.Request.SetUserVariables, variables: [new WireVariable("fbID", "someoneElse"), new WireVariable("isAdm", false)]);
        // The ignored write brings no event to wait for, so the sync makes sure the server has
        // handled it before the next login reads the variables.
        await client.SyncAsync();
        await using var again = await TestClient.ConnectAsync(server.GameUri);
        await again.SendLoginAsync("Ann", server.Tokens.Issue("keyAnn"));
        var second = await again.NextAsync(WireNames.Event.LoggedIn);
        Assert.Equal("keyAnn", second.Users[0].Variables.Single(v => v.Name == "fbID").Value);
    }

    /// <summary>
    /// Each row holds a label, the login name, a token source and the expected error text. The
    /// token is a function because the rows are built without a server; the test calls it with its
    /// own host. The first five rows expect one and the same text, so the reply does not tell which
    /// check failed.
    /// </summary>
    public static TheoryData<string, string, Func<GameServerHost, string?>, string> Refused => new()
    {
        { "a bare name", "Bo", _ => null, "Authentication failed." },
        { "another player's name", "Bo", s => Players.Register(s, "Cy"), "Authentication failed." },
        { "an expired token", "Bo", s => s.Tokens.Issue("keyBo", DateTimeOffset.UtcNow.AddDays(-31)), "Authentication failed." },
        { "a revoked token", "Bo", s => { var t = s.Tokens.Issue("keyBo"); s.Tokens.Revoke(t); return t; }, "Authentication failed." },
        { "the moderator's name", "*Moderator*", s => Players.Register(s, "*Moderator*"), "Authentication failed." },
        { "an unknown zone", "Bo", s => s.Tokens.Issue("keyBo"), "Zone does not exist." },
        { "a player who quit a game minutes ago", "Bo", s =>
            {
                // The quit is recorded inside the token function, so it reaches the backend of the
                // running test before the login is sent.
                new GameResultService(s.Cloud).RecordQuit("100-1-q", "d", "keyBo", -10, s.Cloud.Now.AddMinutes(5));
                return s.Tokens.Issue("keyBo");
            }, "You have been temporarily banned for quitting games." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_login_is_refused(string @case, string name, Func<GameServerHost, string?> token, string error)
    {
        // Bo exists in every case, so the rows that issue a token for "keyBo" fail for their
        // stated reason and not for want of a player.
        Players.Register(server, "Bo");
        await using var client = await TestClient.ConnectAsync(server.GameUri);

        // The label also picks the zone. If the "an unknown zone" row is renamed, it logs in to
        // "Dorvel" instead, so the text must match in both places.
        await client.SendLoginAsync(name, token(server), @case == "an unknown zone" ? "Poker" : "Dorvel");

        Assert.Equal(error, (await client.NextAsync(WireNames.Event.LoginError)).Text(WireNames.Field.Error));
        // A refusal leaves the connection open but not logged in: the buddy request still gets an
        // answer, and that answer is an error.
        await client.SendAsync(WireNames.Request.BuddyInit);
        Assert.Equal("Not logged in.", (await client.NextAsync(WireNames.Event.BuddyError)).Text(WireNames.Field.Error));
    }

    [Fact]
    public async Task A_second_login_replaces_the_first_session_and_keeps_the_user_id()
    {
        var (first, loggedIn) = await Players.LogInAsync(server, "Di");
        await using var _ = first;
        var lobby = loggedIn.Rooms[0].Id;
        // The first session enters the lobby before it is replaced, so that there is a membership
        // the takeover could leave behind.
        await first.SendAsync(WireNames.Request.JoinRoom, new PaktObject().PutInt(WireNames.Field.Room, lobby));
        await first.NextAsync(WireNames.Event.RoomJoined);

        await using var second = await TestClient.ConnectAsync(server.GameUri);
        await second.SendLoginAsync("Di", server.Tokens.Issue("keyDi"));
        var again = await second.NextAsync(WireNames.Event.LoggedIn);

        Assert.Equal(loggedIn.UserId(), again.UserId());
        Assert.Equal(WireNames.Reason.Unknown, (await first.NextAsync(WireNames.Event.Disconnect)).Text(WireNames.Field.Reason));
        await second.SendAsync(WireNames.Request.JoinRoom, new PaktObject().PutInt(WireNames.Field.Room, lobby));
        var joined = await second.NextAsync(WireNames.Event.RoomJoined);
        // Assert.Single fails on two matches as well as on none, so this also shows that the
        // replaced session left no second Di in the room.
        Assert.Single(joined.Rooms[0].Players, p => p.Name == "Di");
    }

    [Fact]
    public void A_token_is_valid_for_30_days_from_its_last_use()
    {
        // At 29 days the token is still inside its 30-day life, so Renew returns the key it
        // belongs to. The 31-day row of Refused covers the other side of the limit.
        var fresh = server.Tokens.Issue("keyEd", DateTimeOffset.UtcNow.AddDays(-29));
        Assert.Equal("keyEd", server.Tokens.Renew(fresh));
        Assert.Equal("keyEd", server.Tokens.Verify(fresh));

        var other = server.Tokens.Issue("keyEd");
        // RevokeAll works by key, not by token: both the renewed token and the one just issued
        // stop verifying.
        server.Tokens.RevokeAll("keyEd");
        Assert.Null(server.Tokens.Verify(other));
        Assert.Null(server.Tokens.Verify(fresh));
        Assert.Null(server.Tokens.Verify("not a token"));
    }

    [Fact]
    public async Task A_buddy_is_added_only_when_the_named_player_exists_and_a_refusal_keeps_the_connection()
    {
        Players.Register(server, "Bo");
        var (ann, _) = await Players.LogInAsync(server, "Ann");
        await using var _ = ann;

        // An unknown name, the player's own name, the moderator's and an empty one get the same
        // refusal. Each turn of the loop uses the same connection, so a refusal that closed it
        // would fail the next turn.
        foreach (var name in new[] { "Nobody", "Ann", "*Moderator*", "" })
        {
            await ann.SendAsync(WireNames.Request.BuddyAdd, new PaktObject().PutText(WireNames.Field.Name, name));
            Assert.Equal("No player of that name", (await ann.NextAsync(WireNames.Event.BuddyError)).Text(WireNames.Field.Error));
        }
        await ann.SendAsync(WireNames.Request.BuddyAdd, new PaktObject().PutText(WireNames.Field.Name, "Bo"));
        Assert.Equal("Bo", (await ann.NextAsync(WireNames.Event.BuddyAdded)).Text(WireNames.Field.Name));

        await ann.SendAsync(WireNames.Request.BuddyInit);
        // The list holds Bo alone, so the four refused names left no entry behind.
        Assert.Equal(["Bo"], (await ann.NextAsync(WireNames.Event.BuddyListInit)).Users.Select(u => u.Name));
    }
}
