using Cardroom.Cloud;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Games;

/// <summary>Four real clients at headless tables play one whole game against the real server on loopback, on a clock
/// sped up; each game has a class of its own, so the games run side by side.</summary>
public abstract class OnlineGameTests
{
    // Fast enough for a whole game in seconds, slow enough that no table waits on a seat long enough for the
    // computer to act for it.
    protected const double Speed = 100;

    protected static async Task PlayAsync(string group)
    {
        var clock = new ScaledClock(Speed);
        await using var server = await GameServerHost.StartAsync(clock);
        var table = await SocketTable.OpenAsync(clock, group, server);
        try
        {
            await table.PlayToTheEndAsync(TimeSpan.FromSeconds(90));

            var end = table.Players[0].State!;
            Assert.True(end.getMaxScore() >= group switch { "vusk" => 104, "gral" => 21, _ => 52 });
            Assert.All(table.Players, p => Assert.Equal((end.t1GamePoints, end.t2GamePoints), (p.State!.t1GamePoints, p.State.t2GamePoints)));
            Assert.All(table.Players, p => Assert.NotEmpty(p.Reports));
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
    public async Task Four_clients_on_two_silos_play_a_whole_game_of_Dorvel()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cardroom-two-silo-game-" + Guid.NewGuid().ToString("N"));
        var store = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder });
        var clock = new ScaledClock(Speed);
        try
        {
            await using var first = await GameServerHost.StartAsync(clock, store);
            await using var second = await GameServerHost.StartAsync(clock, store, primary: first);
            var table = await SocketTable.OpenAsync(clock, "default", first, second);
            try
            {
                await table.PlayToTheEndAsync(TimeSpan.FromSeconds(90));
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
