using Cardroom.Cloud.Tests;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Games;

/// <summary>
/// The server as its own process, killed in the middle of a trick of a Dorvel game and started again over the same
/// store: the four players come back by the room's id and finish the game. On the SQLite store in the data folder and
/// on a PostgreSQL database of the run's private cluster.
/// </summary>
public abstract class RestartTests(TestStore store)
{
    // The rooms and the tables run fast enough for a whole game in seconds; the connections' limits fast enough for the
    // game's messages to pass, slow enough that a pause of this test process on a loaded machine is no dead connection
    // (30 s of silence last 6 s).
    private const double GameSpeed = 25;
    private const double NetworkSpeed = 5;
    private static readonly string[] Names = ["Ann", "Bo", "Cy", "Di"];

    [StoreFact]
    public async Task A_server_killed_in_the_middle_of_a_trick_lets_the_four_rejoin_by_the_rooms_id_and_finish_the_game()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cardroom-restart-" + Guid.NewGuid().ToString("N"));
        var tokens = new Dictionary<string, string>();
        using (var cloud = ServerProcess.OpenStore(folder, store.ConnectionString))
            foreach (var name in Names)
                tokens[name] = ServerProcess.Register(cloud, name);
        var clock = ScaledClock.Of(GameSpeed);
        var server = await ServerProcess.StartAsync(folder, GameSpeed, NetworkSpeed, store.ConnectionString);
        SocketTable? table = null;
        try
        {
            table = await SocketTable.OpenAsync(clock, "default", n => tokens[n], new SocketTable.Gateway(server.Port));
            var ann = table.Players[0];
            await table.UntilAsync(() => ann.State is { status: "ply" or "pcA" } s && s.handsPlayed() is 2 or 3, "the middle of a trick");
            var roomId = table.RoomId;
            var set = (ann.State!.t1GamePoints, ann.State.t2GamePoints, ann.State.dealer);

            server.Kill();
            var killed = server;
            server = await ServerProcess.StartAsync(folder, GameSpeed, NetworkSpeed, store.ConnectionString, previous: killed);
            await killed.DisposeAsync();
            await table.RejoinAsync(clock, n => tokens[n], new SocketTable.Gateway(server.Port));

            Assert.Equal(roomId, table.RoomId);
            // The room is back in the set it was in.
            await table.UntilAsync(() => table.Players[0].States.Count > 0, "the whole state after the rejoin");
            var back = table.Players[0].States[0];
            Assert.Equal(set, (back.GetInt("t1GP"), back.GetInt("t2GP"), back.GetInt("dlr")));
            await table.PlayToTheEndAsync(TimeSpan.FromSeconds(120));
            var end = table.Players[0].State!;
            Assert.True(end.getMaxScore() >= 52);
            Assert.All(table.Players, p => Assert.Equal((end.t1GamePoints, end.t2GamePoints), (p.State!.t1GamePoints, p.State.t2GamePoints)));

            // The game's statistics went into each player's document once, the restart notwithstanding.
            server.Kill();
            using var written = ServerProcess.OpenStore(folder, store.ConnectionString);
            foreach (var name in Names)
            {
                var user = written.Documents.Get("Users", "key" + name)!;
                Assert.Equal((1L, 1L), (user.GetValueOrDefault("dPly"), user.GetValueOrDefault("dCmp")));
            }
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            throw new InvalidOperationException(e.Message + "\nThe server wrote:\n" + server.Output, e);
        }
        finally
        {
            table?.Close();
            await server.DisposeAsync();
            DeleteFolder(folder);
        }
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Beside the other whole games over sockets, not at the same time: each costs the machine a server's work.
    [Collection(nameof(OnlineGameTests))]
    public sealed class OnSqlite() : RestartTests(TestStore.Sqlite)
    {
        [Fact]
        public async Task A_stop_by_SIGTERM_keeps_the_room_closes_every_connection_with_unknown_and_exits_cleanly()
        {
            // A stopping server's rooms run on until its silo is down: with every player gone the computer takes the
            // seats over after 70 s and the room closes after 180 s, here 7 s and 18 s, longer than a loaded machine's
            // stop takes, so the room comes back as the players last saw it.
            const double GameSpeed = 10;
            const double NetworkSpeed = 2;
            var folder = Path.Combine(Path.GetTempPath(), "cardroom-stop-" + Guid.NewGuid().ToString("N"));
            var tokens = new Dictionary<string, string>();
            using (var cloud = ServerProcess.OpenStore(folder, null))
                foreach (var name in Names)
                    tokens[name] = ServerProcess.Register(cloud, name);
            var clock = ScaledClock.Of(GameSpeed);
            var server = await ServerProcess.StartAsync(folder, GameSpeed, NetworkSpeed);
            SocketTable? table = null;
            try
            {
                table = await SocketTable.OpenAsync(clock, "default", n => tokens[n], new SocketTable.Gateway(server.Port));
                var reasons = new List<string>();
                foreach (var p in table.Players)
                    p.Client.AddEventListener(Platform.Net.GameServerEventKind.ConnectionLost, e =>
                    {
                        lock (reasons)
                            reasons.Add(e.Reason);
                    });
                var ann = table.Players[0];
                await table.UntilAsync(() => ann.State is { status: "bid" or "bac" or "ply" }, "the bidding or the play");

                Assert.Equal(0, await server.StopAsync());
                await table.UntilAsync(() => { lock (reasons) return reasons.Count == 4; }, "the disconnects");
                Assert.All(reasons, r => Assert.Equal("unknown", r));
                var set = (ann.State!.t1GamePoints, ann.State.t2GamePoints, ann.State.dealer);

                var stopped = server;
                server = await ServerProcess.StartAsync(folder, GameSpeed, NetworkSpeed, previous: stopped);
                await stopped.DisposeAsync();
                await table.RejoinAsync(clock, n => tokens[n], new SocketTable.Gateway(server.Port));
                await table.UntilAsync(() => table.Players[0].States.Count > 0, "the whole state after the rejoin");
                var back = table.Players[0].States[0];
                Assert.Equal(set, (back.GetInt("t1GP"), back.GetInt("t2GP"), back.GetInt("dlr")));
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                throw new InvalidOperationException(e.Message + "\nThe server wrote:\n" + server.Output, e);
            }
            finally
            {
                table?.Close();
                await server.DisposeAsync();
                DeleteFolder(folder);
            }
        }
    }

    [Collection(nameof(OnlineGameTests))]
    public sealed class OnPostgres(PostgresDatabase database) : RestartTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>
    {
        [StoreFact]
        public async Task Two_server_processes_sharing_one_database_finish_a_game_with_two_players_on_each()
        {
            var folders = new[] { "a", "b" }.Select(f => Path.Combine(Path.GetTempPath(), $"cardroom-silo-{f}-" + Guid.NewGuid().ToString("N"))).ToArray();
            var tokens = new Dictionary<string, string>();
            using (var cloud = ServerProcess.OpenStore(folders[0], database.ConnectionString))
                foreach (var name in Names)
                    tokens[name] = ServerProcess.Register(cloud, name);
            var clock = ScaledClock.Of(GameSpeed);
            var servers = new List<ServerProcess>();
            SocketTable? table = null;
            try
            {
                foreach (var folder in folders)
                    servers.Add(await ServerProcess.StartAsync(folder, GameSpeed, NetworkSpeed, database.ConnectionString, clusterId: "two-processes"));
                table = await SocketTable.OpenAsync(clock, "default", n => tokens[n], servers.Select(s => new SocketTable.Gateway(s.Port)).ToArray());
                await table.PlayToTheEndAsync(TimeSpan.FromSeconds(120));

                var end = table.Players[0].State!;
                Assert.True(end.getMaxScore() >= 52);
                Assert.All(table.Players, p => Assert.Equal((end.t1GamePoints, end.t2GamePoints), (p.State!.t1GamePoints, p.State.t2GamePoints)));
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                throw new InvalidOperationException(e.Message + string.Concat(servers.Select(s => "\nA server wrote:\n" + s.Output)), e);
            }
            finally
            {
                table?.Close();
                foreach (var server in servers)
                    await server.DisposeAsync();
                foreach (var folder in folders)
                    DeleteFolder(folder);
            }
        }
    }
}
