using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>Four whole apps reach one first-game table through quick start on the real server and play the game out.</summary>
public sealed class QuickStartOnlineTests
{
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];

    [Fact]
    public async Task Four_apps_use_quick_start_one_after_another_and_play_a_game_to_its_end()
    {
        await using var rig = await OnlineRig.StartAsync(Four);
        foreach (var p in Four)
        {
            rig[p].Call(nameof(AppInstance.EnterQuickStart));
            rig.RunUntil(() => rig[p].Call<string>(nameof(AppInstance.QuickStartRoom)).Length > 0, p + " in a quick-start room", maxVirtualMs: 10_000);
        }
        var room = rig["Ann"].Call<string>(nameof(AppInstance.QuickStartRoom));
        Assert.Matches(@"^Ann-([1-9]?[0-9])$", room);
        Assert.All(Four, p => Assert.Equal(room, rig[p].Call<string>(nameof(AppInstance.QuickStartRoom))));

        rig.RunUntil(() => Four.All(p => rig[p].Call<int>(nameof(AppInstance.TableSeat)) > 0), "the four tables open", maxVirtualMs: 15_000);
        // The seats are the order the players came in, on every table and on the server.
        Assert.Equal([1, 2, 3, 4], Four.Select(p => rig[p].Call<int>(nameof(AppInstance.TableSeat))));

        rig.RunUntil(() => Four.All(p => rig[p].Call<bool>(nameof(AppInstance.SummaryShown))), "the game's end on every table",
            maxVirtualMs: 3_000_000, eachStep: () =>
            {
                foreach (var p in Four)
                    rig[p].Call<bool>(nameof(AppInstance.Act));
            });
    }
}
