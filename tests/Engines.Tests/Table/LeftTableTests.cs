/*
 * Checks that a table abandoned in mid-game falls silent instead of playing on without its person.
 * A headless game runs to a chosen time, the quit is raised and the person's seat destroyed, and
 * the scene then runs until idle. The times of the seats' messages, collected from before the
 * start, show both that play was under way and that it stopped.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Tests.Table;

public class LeftTableTests
{
    public static TheoryData<string, double> Games_left_midway() => new()
    {
        { "dorvel", 30_000 },
        { "dorvel", 61_234 },
        { "vusk", 45_000 },
        { "gral", 80_500 },
    };

    [Theory]
    [MemberData(nameof(Games_left_midway))]
    public void A_left_table_stops_by_itself(string game, double leaveAt)
    {
        var (host, scene, context, transport, person, start) = Build(game);
        var seatMessages = new List<double>();
        // Must be attached before the start so that the list can prove the game was really running
        // when it was left.
        transport.ListenAsAuthority((_, _) => seatMessages.Add(host.Clock.CurrentTime));
        start();
        scene.RunUntilIdle(untilTime: leaveAt, frameMs: 0);
        Assert.NotEmpty(seatMessages);

        // What the table screen does when its panel is left: the table hears the quit, the person's seat goes.
        var left = host.Clock.CurrentTime;
        host.Invoke(() =>
        {
            // The quit is raised while the person's seat still exists; destroying it comes second,
            // within the same piece of main-thread work.
            context.RaisePlayerHasQuitGame(null);
            scene.Destroy(person);
        });

        Assert.True(scene.RunUntilIdle(frameMs: 0));
        Assert.DoesNotContain(seatMessages, at => at > left);
        // Only publications already on their way are left, and no seat waits for anything.
        Assert.InRange(host.Clock.CurrentTime, left, left + 1000);
        // Looks for seat components of all three games, so the computer seats must be gone as well
        // as the person's.
        Assert.DoesNotContain(context.GameObject.GetComponents<Component>(), c => c is DorvelClient or VuskClient or GralClient);
    }

    private static (HostContext, SceneTree, TableContext, IGameTransport, Component, Action) Build(string game) => game switch
    {
        "dorvel" => From(new DorvelHeadlessGame(7)),
        "vusk" => From(new VuskHeadlessGame(7)),
        _ => From(new GralHeadlessGame(7)),
    };

    /// <summary>
    /// Drops the server and client type parameters, so that one test body can drive three
    /// differently typed games.
    /// </summary>
    private static (HostContext, SceneTree, TableContext, IGameTransport, Component, Action) From<TServer, TClient>(
        HeadlessTableGame<TServer, TClient> game)
        where TServer : Component, new()
        where TClient : Component, new() =>
        (game.Host, game.Scene, game.Context, game.Transport, game.Client, game.Start);
}
