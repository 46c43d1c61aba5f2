using Cardroom.Cloud;
using Cardroom.Cloud.Games;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Games;

/// <summary>Four real clients at headless tables play one whole game against the real server on loopback, on a clock
/// sped up; each game has a class of its own, so the games run side by side.</summary>
public abstract class OnlineGameTests
{
    // The rooms and the tables run fast enough for a whole game in well under a minute. The gateway's own clock, which
    // times the network's guards, runs slower: a game sped up sends its messages as much faster, so the two keep the
    // ratio at which the game's messages pass the rate limit with room to spare; and slow enough that a pause of this
    // test process on a loaded machine (a server and four clients in it, all stopped at once) is no dead connection:
    // its 30 s of silence last 6 s, and a call the gateway's inbox waits for 400 ms.
    protected const double GameSpeed = 25;
    protected const double NetworkSpeed = 5;

    // A bound on a whole game, for a machine many times slower than an idle one.
    protected static readonly TimeSpan WholeGame = TimeSpan.FromSeconds(180);

    protected static async Task PlayAsync(string group)
    {
        var clock = ScaledClock.Of(GameSpeed);
        await using var server = await GameServerHost.StartAsync(ScaledClock.Of(NetworkSpeed), roomClock: clock);
        var table = await SocketTable.OpenAsync(clock, group, server);
        try
        {
            await table.PlayToTheEndAsync(WholeGame);

            var end = table.Players[0].State!;
            Assert.True(end.getMaxScore() >= group switch { "vusk" => 104, "gral" => 21, _ => 52 });
            Assert.All(table.Players, p => Assert.Equal((end.t1GamePoints, end.t2GamePoints), (p.State!.t1GamePoints, p.State.t2GamePoints)));
            Assert.All(table.Players, p => Assert.NotEmpty(p.Reports));

            // The statistics are written before the end is published, and once: the offer of the next game, which
            // follows the four acknowledgements of the end, finds them as they were.
            await table.UntilAsync(() => table.Players.All(p => p.State?.status == "rep"), "the offer of the next game");
            var prefix = group switch { "vusk" => "v", "gral" => "g", _ => "d" };
            for (var seat = 1; seat <= 4; seat++)
            {
                var user = server.Cloud.Documents.Get("Users", "key" + SocketTable.Names[seat - 1])!;
                var won = end.getTeamForPIndex(seat) == end.getWinningTeam();
                var change = table.Players[seat - 1].State!.getScoreForIndex(seat);
                Assert.Equal(won ? 16 : -16, change);
                Assert.Equal((1L, 1L, won ? 1L : 0L, 2000L + change),
                    (user[prefix + "Ply"], user[prefix + "Cmp"], user[prefix + "Won"], user[prefix + "Rnk"]));
            }
            Assert.Single(server.Cloud.Documents.Query(QuerySpec.All(GameResultService.Results)));
        }
        finally
        {
            table.Close();
        }
    }
}

[Collection(nameof(OnlineGameTests))]
public sealed class OnlineDorvelGameTests : OnlineGameTests
{
    [Fact]
    public Task Four_clients_play_a_whole_game_of_Dorvel_against_the_server() => PlayAsync("default");

    [Fact]
    public async Task A_player_who_leaves_a_game_in_progress_ends_it_and_is_disconnected_banned()
    {
        var clock = ScaledClock.Of(GameSpeed);
        await using var server = await GameServerHost.StartAsync(ScaledClock.Of(NetworkSpeed), roomClock: clock);
        var table = await SocketTable.OpenAsync(clock, "default", server);
        try
        {
            await table.UntilAsync(() => table.Players[0].State is { status: "ply" } s && s.isGameInProgress(), "a game in progress", TimeSpan.FromSeconds(60));
            var bo = table.Players[1];
            var reasons = new System.Collections.Concurrent.ConcurrentQueue<string>();
            bo.Client.AddEventListener(GameServerEventKind.ConnectionLost, e => reasons.Enqueue(e.Reason));
            var room = bo.Room!;
            bo.StandUp();
            bo.Client.LeaveRoom(room);

            await table.UntilAsync(() => table.Players[0].State?.status == "eed" && !reasons.IsEmpty, "the early end and the ban");
            Assert.Equal("Bo left the game", table.Players[0].State!.endReason);
            Assert.Equal(["ban"], reasons);
            var quitter = server.Cloud.Documents.Get("Users", "keyBo")!;
            Assert.Equal((1L, 1990L), (quitter["dQut"], quitter["dRnk"]));
            Assert.All(new[] { "keyAnn", "keyCy", "keyDi" }, key => Assert.Null(server.Cloud.Documents.Get("Users", key)!.GetValueOrDefault("dQut")));
        }
        finally
        {
            table.Close();
        }
    }

    [Fact]
    public async Task Four_clients_on_two_silos_play_a_whole_game_of_Dorvel()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cardroom-two-silo-game-" + Guid.NewGuid().ToString("N"));
        var store = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder });
        var clock = ScaledClock.Of(GameSpeed);
        var network = ScaledClock.Of(NetworkSpeed);
        try
        {
            await using var first = await GameServerHost.StartAsync(network, store, roomClock: clock);
            await using var second = await GameServerHost.StartAsync(network, store, primary: first, roomClock: clock);
            var table = await SocketTable.OpenAsync(clock, "default", first, second);
            try
            {
                await table.PlayToTheEndAsync(WholeGame);
                Assert.Equal(table.Players[0].State!.t1GamePoints, table.Players[3].State!.t1GamePoints);
            }
            finally
            {
                table.Close();
            }
        }
        finally
        {
            store.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}

[Collection(nameof(OnlineGameTests))]
public sealed class OnlineVuskGameTests : OnlineGameTests
{
    [Fact]
    public Task Four_clients_play_a_whole_game_of_Vusk_against_the_server() => PlayAsync("vusk");
}

[Collection(nameof(OnlineGameTests))]
public sealed class OnlineGralGameTests : OnlineGameTests
{
    [Fact]
    public Task Four_clients_play_a_whole_game_of_Gral_against_the_server() => PlayAsync("gral");
}
