/*
 * Runs two game servers as silos of one cluster in this process and checks that users, documents
 * and rooms behave as if there were one server. The abstract class holds the tests, and its two
 * nested classes run them again over SQLite and over PostgreSQL. xUnit makes a new instance for
 * each test, so each gets its own pair of silos from InitializeAsync and gives them up in
 * DisposeAsync. The second silo joins through the first, so the first has to start before it and
 * stop after it.
 */
using Cardroom.Cloud;
using Cardroom.Cloud.Tests;
using Cardroom.Platform.Cloud;
using Npgsql;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Grains;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Server.Tests.Hosting;

/// <summary>Two silos of one cluster sharing one store: on this machine with the SQLite store, or through a
/// PostgreSQL database that holds the store and the cluster's membership, as silos on two machines do.</summary>
public abstract class TwoSiloTests(TestStore store) : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardroom-two-silos-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set only when both silos use one opened backend in this process; null means each opened the
    /// database itself, and there is nothing here to close or delete.
    /// </summary>
    private CloudBackend? shared;
    private GameServerHost first = null!;
    private GameServerHost second = null!;

    public async Task InitializeAsync()
    {
        // Both silos get this one clock, so they can't disagree about the time.
        var clock = new ManualClock();
        if (store.ConnectionString is { } connectionString)
        {
            // Each silo opens the store itself, as a silo on its own machine does.
            void Configure(ServerSettings settings) => settings.StoreConnectionString = connectionString;
            first = await GameServerHost.StartAsync(clock, configure: Configure);
            second = await GameServerHost.StartAsync(clock, primary: first, configure: Configure);
            return;
        }
        shared = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder });
        first = await GameServerHost.StartAsync(clock, shared);
        second = await GameServerHost.StartAsync(clock, shared, primary: first);
    }

    public async Task DisposeAsync()
    {
        // The silos stop before the backend they use is closed, and the folder goes last, once its
        // files are no longer open. The test that stops the second silo has disposed it already,
        // so GameServerHost must accept a second DisposeAsync.
        await second.DisposeAsync();
        await first.DisposeAsync();
        if (shared is not null)
        {
            shared.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    [StoreFact]
    public async Task Two_registrations_of_one_name_at_once_through_two_silos_give_it_to_one()
    {
        // Neither registration starts before both threads have reached the barrier, which makes
        // them overlap as closely as possible. SignalAndWait blocks its thread, so the two calls
        // need threads of their own: made one after the other, the first would wait forever.
        using var start = new Barrier(2);
        CloudAuthRefusal? Register(GameServerHost silo, string name)
        {
            start.SignalAndWait();
            try
            {
                silo.Cloud.Accounts.Register(new CloudRegistration(name, PinDigest.Of("1234")));
                return null;
            }
            catch (CloudAuthException e)
            {
                return e.Reason;
            }
        }

        // The names differ only in case, so the test also requires that names are compared without
        // regard to it.
        var results = await Task.WhenAll(Task.Run(() => Register(first, "Dora")), Task.Run(() => Register(second, "dora")));

        // Either silo may win, so the results are counted and not matched to a silo: one null for
        // the success, one NameTaken for the other. An error of another type fails the test
        // through WhenAll.
        Assert.Single(results, r => r is null);
        Assert.Single(results, r => r == CloudAuthRefusal.NameTaken);
    }

    [StoreFact]
    public async Task A_listener_on_one_silo_hears_a_write_made_through_the_other()
    {
        // The listener may report more than once, and with no bans at first, so empty results are
        // passed over and TrySetResult ignores repeats. The continuation runs asynchronously to
        // keep the rest of the test off the listener's thread.
        var heard = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listener = first.Cloud.Documents.ListenQuery(new QuerySpec("Bans", [new QueryFilter("Key", FilterOperator.EqualTo, "keyBo")], [], null),
            bans => { if (bans.Count > 0) heard.TrySetResult(bans[0].Fields["Msg"]); });
        try
        {
            second.Cloud.Documents.Set("Bans", "b1", new Dictionary<string, object?> { ["Key"] = "keyBo", ["Msg"] = "Be nice" }, merge: false);

            Assert.Equal("Be nice", await heard.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            listener.Stop();
        }
    }

    [StoreFact]
    public async Task Users_on_two_silos_share_one_rooms_variables_messages_and_exits()
    {
        var (ann, annIn) = await Players.LogInAsync(first, "Ann");
        // Bo is registered and given his token on the first silo but logs in on the second, which
        // works only if the second sees the same store and accepts the other's tokens.
        var token = Players.Register(first, "Bo");
        await using var a = ann;
        await using var bo = await TestClient.ConnectAsync(second.GameUri);
        await bo.SendLoginAsync("Bo", token);
        var boIn = await bo.NextAsync(WireNames.Event.LoggedIn);
        // The users of both silos meet in the same rooms, where events name them by id alone, so
        // ids must be unique over the cluster and not just within a silo.
        Assert.NotEqual(annIn.UserId(), boIn.UserId());

        await ann.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Anns Room"));
        var roomId = (await bo.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        var room = new PaktObject().PutInt(WireNames.Field.Room, roomId);
        await ann.SendAsync(WireNames.Request.JoinRoom, room);
        await ann.NextAsync(WireNames.Event.RoomJoined);
        await ann.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(Seat(1), "Ann"), new(Status, 0)]);
        // Waiting for Ann's own update puts her variables ahead of Bo's join, which comes through
        // the other silo; without it he could join before they are set.
        await ann.NextAsync(WireNames.Event.RoomVariablesUpdated);
        await bo.SendAsync(WireNames.Request.JoinRoom, room);
        var joined = await bo.NextAsync(WireNames.Event.RoomJoined);
        Assert.Equal("Ann", joined.Rooms[0].Variables.Single(v => v.Name == Seat(1)).Value);
        Assert.Equal("Bo", (await ann.NextAsync(WireNames.Event.UserEnteredRoom)).Users[0].Name);

        await bo.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(Seat(2), "Bo")]);
        Assert.Equal("Bo", (await ann.NextAsync(WireNames.Event.RoomVariablesUpdated)).Variables[0].Value);
        await ann.SendAsync(WireNames.Request.PublicMessage, new PaktObject().PutInt(WireNames.Field.Room, roomId).PutText(WireNames.Field.Text, "hello"));
        Assert.Equal("hello", (await bo.NextAsync(WireNames.Event.PublicMessage)).Text(WireNames.Field.Text));

        await bo.SendAsync(WireNames.Request.LeaveRoom, room);
        Assert.Equal(boIn.UserId(), (await ann.NextAsync(WireNames.Event.UserLeftRoom)).Int(WireNames.Field.User));
        // The update holds exactly one variable, marked as removed. Bo set one and Ann two, so a
        // variable goes with the user who set it.
        Assert.True((await ann.NextAsync(WireNames.Event.RoomVariablesUpdated)).Variables.Single().IsRemoved);
    }

    [StoreFact]
    public async Task A_stopped_silos_users_leave_their_rooms_its_gateway_leaves_the_zone_and_the_other_silo_carries_on()
    {
        // The zone lives where it is first asked for: here on the first silo, which holds the cluster's membership.
        var zone = first.Services.GetRequiredService<IGrainFactory>().GetGrain<IZoneGrain>("Dorvel");
        // The answer is not needed: the call itself activates the grain, and must come before a
        // login through the second silo does. A zone living there would go down with that silo.
        await zone.LobbyId();
        var (ann, _) = await Players.LogInAsync(first, "Ann");
        await using var a = ann;
        var token = Players.Register(first, "Bo");
        await using var bo = await TestClient.ConnectAsync(second.GameUri);
        await bo.SendLoginAsync("Bo", token);
        var boIn = await bo.NextAsync(WireNames.Event.LoggedIn);
        var lobby = new PaktObject().PutInt(WireNames.Field.Room, boIn.Rooms[0].Id);
        foreach (var client in new[] { ann, bo })
        {
            await client.SendAsync(WireNames.Request.JoinRoom, lobby);
            await client.NextAsync(WireNames.Event.RoomJoined);
        }
        Assert.Equal(2, await zone.GatewayCount());

        // Read before the stop, because the address is needed afterwards to look the silo up in
        // the first one's membership.
        var secondSilo = second.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
        await second.DisposeAsync();
        Assert.Equal(WireNames.Reason.Unknown, (await bo.NextAsync(WireNames.Event.Disconnect)).Text(WireNames.Field.Reason));
        var membership = first.Services.GetRequiredService<IClusterMembershipService>();
        // The first silo learns of the stop with a delay, and the checks below don't retry, so
        // they wait until it lists the other as Dead. After 20 seconds the cancelled delay throws
        // and ends the test.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20)))
            while (membership.CurrentSnapshot.GetSiloStatus(secondSilo) != SiloStatus.Dead)
                await Task.Delay(50, timeout.Token);

        Assert.Equal(1, await zone.GatewayCount());
        Assert.Null(await zone.FindUser("Bo"));
        Assert.Equal(boIn.UserId(), (await ann.NextAsync(WireNames.Event.UserLeftRoom)).Int(WireNames.Field.User));
        await ann.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Anns Room"));
        Assert.Equal("Anns Room", (await ann.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Name);
    }

    public sealed class OnSqlite() : TwoSiloTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : TwoSiloTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>
    {
        [StoreFact]
        public void The_cluster_membership_of_both_silos_is_kept_in_the_database()
        {
            using var connection = new NpgsqlConnection(database.ConnectionString);
            connection.Open();
            using var command = new NpgsqlCommand("SELECT count(*) FROM OrleansMembershipTable WHERE Status = @active", connection);
            command.Parameters.AddWithValue("active", (int)SiloStatus.Active);

            // The query counts the whole table, so 2 also requires that no earlier silo is still
            // listed as active. The number is a long because PostgreSQL's count(*) is a bigint.
            Assert.Equal(2L, command.ExecuteScalar());
        }
    }
}
