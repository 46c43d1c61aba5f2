/*
 * Runs the buddy list requests over one logged-in connection, against a server started anew for
 * each test. Refused names go first, then a good one, so the later answers also show that the
 * connection outlived the refusals.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Gateway;

public sealed class BuddyTests : IAsyncLifetime
{
    private GameServerHost server = null!;

    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(new ManualClock());

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_buddy_is_added_only_when_the_named_player_exists_and_a_refusal_keeps_the_connection()
    {
        Players.Register(server, "Bo");
        var (ann, _) = await Players.LogInAsync(server, "Ann");
        await using var _ = ann;

        // "Nobody" was not registered here, while "Ann" exists but is the asker herself, so
        // existence alone is not enough. The four refusals share one text.
        foreach (var name in new[] { "Nobody", "Ann", "*Moderator*", "" })
        {
            await ann.SendAsync(WireNames.Request.BuddyAdd, new PaktObject().PutText(WireNames.Field.Name, name));
            Assert.Equal("No player of that name", (await ann.NextAsync(WireNames.Event.BuddyError)).Text(WireNames.Field.Error));
        }
        await ann.SendAsync(WireNames.Request.BuddyAdd, new PaktObject().PutText(WireNames.Field.Name, "Bo"));
        Assert.Equal("Bo", (await ann.NextAsync(WireNames.Event.BuddyAdded)).Text(WireNames.Field.Name));

        // The list holds Bo alone: none of the four refused names was stored.
        await ann.SendAsync(WireNames.Request.BuddyInit);
        Assert.Equal(["Bo"], (await ann.NextAsync(WireNames.Event.BuddyListInit)).Users.Select(u => u.Name));
    }
}
