/*
 * Checks that several apps run by one rig stay separate while they share a server. A test starts
 * the rig, logs the players in, calls into an app by method name, and lets RunUntil step
 * everything until the expected state shows. The apps' types are not the test's own AppInstance,
 * so nameof supplies the member names and the results come back as strings, numbers and flags.
 */
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;
using Cardroom.Server.Hosting;

namespace Cardroom.Online.Tests;

/// <summary>Whole apps, each in its own load context, against the real server on loopback.</summary>
public sealed class FourAppsTests
{
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];

    [Fact]
    public async Task Four_apps_log_in_and_each_sees_the_others_in_The_Lobby_while_their_statics_stay_their_own()
    {
        await using var rig = await OnlineRig.StartAsync(Four);

        rig.LogIn(Four);
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.UsersIn), "The Lobby").Length == 4), "all four in the lobby");

        foreach (var p in Four)
            Assert.Equal(Four.Order(), rig[p].Call<string[]>(nameof(AppInstance.UsersIn), "The Lobby").Order());
        // Four distinct types, none of them the test's own, mean that the statics of one app are
        // not those of another.
        Assert.Equal(4, rig.Apps.Select(a => a.AppType).Distinct().Count());
        Assert.DoesNotContain(typeof(AppInstance), rig.Apps.Select(a => a.AppType));

        // A static event raised in one app is heard there only.
        rig["Ann"].Call(nameof(AppInstance.Disconnect));
        rig.RunUntil(() => rig.Has("Ann", "connected:False:manual"), "Ann's disconnect heard");
        // Waiting until the others have seen Ann leave gives a stray event time to arrive before
        // the absence check below.
        rig.RunUntil(() => Four.Skip(1).All(p => rig.Has(p, "left:The Lobby:Ann")), "Ann's leaving seen");
        Assert.All(Four.Skip(1), p => Assert.False(rig.Has(p, "connected:False:manual")));
        Assert.All(Four.Skip(1), p => Assert.True(rig[p].Call<bool>(nameof(AppInstance.IsConnected))));
    }

    [Fact]
    public async Task A_moderator_message_from_the_operator_reaches_one_app_as_the_moderator()
    {
        await using var rig = await OnlineRig.StartAsync("Ann", "Bob");
        rig.LogIn("Ann", "Bob");

        await rig.OperatorAsync(OperatorEndpoint.ModeratorMessagePath, new { name = "Bob", text = "Mind your language" });
        rig.RunUntil(() => rig.Has("Bob", "privateMessage:*Moderator*:Mind your language"), "the moderator message");

        // Absence can't be waited for, so the rig runs 200 ms more before Ann's journal is read.
        rig.RunFor(200);
        Assert.DoesNotContain(rig["Ann"].Call<string[]>(nameof(AppInstance.Journal)), e => e.StartsWith("privateMessage:", StringComparison.Ordinal));
    }
}
