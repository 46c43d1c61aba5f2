/*
 * Checks accounts and tokens, bans, counting from two clients at once, and recovery after a lost
 * connection, each against a newly started server. Requests go through Run, which returns the
 * result, or Fails, which returns the error. Days and minutes pass by moving server.Time.Now, so
 * expiry needs no real waiting. What reaches a listener is collected in a list, and Wait holds the
 * test until the expected entry is there; these waits fix the order of events.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.CloudApi;

/// <summary>Accounts, tokens, bans and the connection itself over the real API, on the store's settable clock.</summary>
public sealed class CloudSessionTests : IAsyncLifetime
{
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await CloudServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void Accounts_refuse_with_their_reasons_and_tokens_last_thirty_days_from_their_last_use()
    {
        var (anna, account) = server.Register("Anna");
        using var _ = anna;
        using var other = server.Connect();

        // Names are compared without regard to case: "ANNA" collides with "Anna", and signing in
        // as "anna" below finds the same account.
        Assert.Equal(CloudAuthRefusal.NameTaken, Reason(other.Fails(() => other.Auth.RegisterAsync(new CloudRegistration("ANNA", PinDigest.Of("1"))))));
        Assert.Equal(CloudAuthRefusal.NameNotAllowed, Reason(other.Fails(() => other.Auth.RegisterAsync(new CloudRegistration("Bobs Room", PinDigest.Of("1"))))));
        Assert.Equal(CloudAuthRefusal.NoAccount, Reason(other.Fails(() => other.Auth.SignInWithPinAsync("Nobody", PinDigest.Of("246810")))));
        Assert.Equal(CloudAuthRefusal.WrongPin, Reason(other.Fails(() => other.Auth.SignInWithPinAsync("anna", PinDigest.Of("111111")))));
        // This token is kept but not used again, so it ages while Anna's own is renewed by daily
        // use.
        var unused = other.Run(() => other.Auth.SignInWithPinAsync("anna", PinDigest.Of("246810")));
        Assert.Equal((account.Key, account.Key), (unused.Key, other.Auth.Session!.UserId));
        // The second sign-in gives the token of the session that ends in the next step. The
        // connection stays open afterwards, with a session that has no user.
        var loggedOut = other.Run(() => other.Auth.SignInWithPinAsync("Anna", PinDigest.Of("246810"))).Token;
        other.Run(() => other.Auth.EndSessionAsync());
        Assert.Null(other.Auth.Session!.UserId);

        // One day at a time for 31 days: Anna's token is used every day and stays valid past day
        // 30, while the unused one is 31 days old at the end and refused.
        for (var day = 0; day < 31; day++)
        {
            server.Time.Now += TimeSpan.FromDays(1);
            Assert.Equal(account.Key, anna.Run(() => anna.Auth.SignInAsync(account.Token)).UserId);
        }

        Assert.Equal(CloudAuthRefusal.TokenRefused, Reason(other.Fails(() => other.Auth.SignInAsync(unused.Token))));
        Assert.Equal(CloudAuthRefusal.TokenRefused, Reason(other.Fails(() => other.Auth.SignInAsync(loggedOut))));
    }

    [Fact]
    public async Task A_ban_request_is_heard_by_the_players_watch_until_the_server_ends_it_and_a_login_ban_refuses_the_game_login()
    {
        var (tom, tomAccount) = server.Register("Tom");
        var (ada, _) = server.Register("Ada", level: 2);
        var (bea, _) = server.Register("Bea", level: 1);
        using var _1 = tom;
        using var _2 = ada;
        using var _3 = bea;
        var heard = new List<string>();
        // Each snapshot adds one entry with the ban types joined, so no bans gives an empty
        // string.
        tom.Host.Invoke(() => tom.Db.Collection("Bans").WhereEqualTo("Key", tomAccount.Key)
            .Listen(s => heard.Add(string.Join(",", s.Documents.Select(d => d.ToDictionary()["Type"])))));
        // The first, empty snapshot must be in before the ban is requested; otherwise the ban
        // could already be part of it and the counts below would be off by one.
        tom.Wait(() => heard.Count == 1);

        // Bea's level 1 is not enough to ban. Ada's level 2 is, but 3 * 1440 + 1 = 4,321 minutes
        // is one over three days and is refused as well.
        Assert.IsType<CloudRefusedException>(bea.Fails(() => bea.Auth.RequestBanAsync(new BanRequest(tomAccount.Key, BanRequest.Login, 60, ""))));
        Assert.IsType<CloudRefusedException>(ada.Fails(() => ada.Auth.RequestBanAsync(new BanRequest(tomAccount.Key, BanRequest.Login, 3 * 1440 + 1, ""))));
        ada.Run(() => ada.Auth.RequestBanAsync(new BanRequest(tomAccount.Key, BanRequest.Login, 60, "Language")));
        tom.Wait(() => heard.Count == 2);

        // The token is valid, so it is the ban that turns the game login away.
        await using (var game = await TestClient.ConnectAsync(server.Host.GameUri))
        {
            await game.SendLoginAsync("Tom", tomAccount.Token);
            Assert.Equal("You are banned from online play.", (await game.NextAsync(WireNames.Event.LoginError)).Text(WireNames.Field.Error));
        }

        // The ban lasts 60 minutes, so it is due at 61. ExpireDue is called directly to end it
        // now.
        server.Time.Now += TimeSpan.FromMinutes(61);
        server.Backend.Bans.ExpireDue();
        tom.Wait(() => heard.Count == 3);

        // No ban, then the login ban, then none again; the two refused requests added no entry.
        Assert.Equal(["", "login", ""], heard);
    }

    [Fact]
    public void Two_players_counting_a_replay_at_once_leave_both_documents_equal()
    {
        var (anna, a) = server.Register("Anna");
        var (boris, _) = server.Register("Boris");
        using var _1 = anna;
        using var _2 = boris;
        var ids = new List<object?> { "", a.Key };
        // The replay starts without play_count and its summary with 0; counting has to bring both
        // to the same number.
        anna.Run(() => anna.Db.Batch()
            .Create(anna.Db.Collection("DorvelReplays").Document("g1"), new Dictionary<string, object?> { ["playerIDs"] = ids, ["date"] = FieldValue.ServerTimestamp })
            .Create(anna.Db.Collection("DorvelReplaysList").Document("g1"), new Dictionary<string, object?> { ["playerIDs"] = ids, ["play_count"] = 0L, ["date"] = FieldValue.ServerTimestamp })
            .CommitAsync());

        Task Count(CloudUser user) => user.Db.Batch()
            .Update(user.Db.Collection("DorvelReplays").Document("g1"), new Dictionary<string, object?> { ["play_count"] = FieldValue.Increment(1) })
            .Update(user.Db.Collection("DorvelReplaysList").Document("g1"), new Dictionary<string, object?> { ["play_count"] = FieldValue.Increment(1) })
            .CommitAsync();
        var counts = new List<Task>();
        // The tasks are only started and collected, not awaited, so twenty batches from two
        // clients are under way together.
        anna.Host.Invoke(() => counts.AddRange(Enumerable.Range(0, 10).Select(_ => Count(anna))));
        boris.Host.Invoke(() => counts.AddRange(Enumerable.Range(0, 10).Select(_ => Count(boris))));
        // The condition also pumps Boris's host, so that his replies are handled while the test
        // waits through Anna's.
        anna.Wait(() => { boris.Host.Pump(); return counts.All(t => t.IsCompleted); });

        Assert.All(counts, t => Assert.True(t.IsCompletedSuccessfully));
        // Ten from each player make 20 in both documents; a lost update would leave a lower
        // number.
        Assert.Equal((20L, 20L), ((long)server.Backend.Documents.Get("DorvelReplays", "g1")!["play_count"]!, (long)server.Backend.Documents.Get("DorvelReplaysList", "g1")!["play_count"]!));
    }

    [Fact]
    public async Task After_a_lost_connection_requests_fail_until_the_client_is_back_with_its_session_and_listeners()
    {
        var (anna, account) = server.Register("Anna");
        using var _ = anna;
        var names = new List<object?>();
        anna.Host.Invoke(() => anna.Db.Collection("Users").Document(account.Key).Listen(s => names.Add(s.ToDictionary()["nm"])));
        anna.Wait(() => names.Count == 1);

        // The callback runs while the server is down, so the change of name is made while Anna's
        // client cannot hear of it.
        await server.RestartAsync(whileDown: () =>
        {
            // Waits until the client has noticed the loss, so the next request fails as
            // unavailable.
            anna.Wait(() => !anna.Client.IsConnected);
            Assert.IsType<CloudUnavailableException>(anna.Fails(() => anna.Db.Collection("Users").Document(account.Key).GetSnapshotAsync()));
            server.Backend.Documents.Update("Users", account.Key, new Dictionary<string, object?> { ["nm"] = "Annie" });
            return Task.CompletedTask;
        });
        // Only a listener restored after the reconnect can bring the second name, as the test does
        // not listen again.
        anna.Wait(() => names.Count == 2);

        Assert.Equal(["Anna", "Annie"], names);
        // The session came back with the connection: the owner may write his record again.
        anna.Run(() => anna.Db.Collection("Users").Document(account.Key).MergeAsync(new Dictionary<string, object?> { ["sort"] = "CDSH" }));
        Assert.Equal(account.Key, anna.Auth.Session!.UserId);
    }

    /// <summary>
    /// Gives null for no error and for any other exception, so a comparison with an expected reason
    /// then fails.
    /// </summary>
    private static CloudAuthRefusal? Reason(Exception? error) => (error as CloudAuthException)?.Reason;
}
