using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;

namespace Cardroom.Bench.Simulator;

/// <summary>Plays one headless single-player Gral game to its end under a checker.</summary>
internal static class GralSimulation
{
    /// <summary>Virtual time after which a game counts as stalled: far beyond any real game.</summary>
    private const double VirtualTimeLimitMs = 1e9;

    /// <summary>Plays the game of <paramref name="seed"/> and reports what the checker found; with
    /// <paramref name="digest"/> also the digest of its messages.</summary>
    public static GameResult Play(int seed, bool digest)
    {
        var transport = new LocalGameTransport();
        var messages = digest ? new MessageDigest() : null;
        messages?.Listen(transport);
        var game = new GralHeadlessGame(seed, transport: transport);
        messages?.Clock = game.Host.Clock;
        var checker = new GralGameChecker();
        using var tap = transport.ListenAsSeat(checker.OnPublished, checker.OnPublished);
        game.Start();
        game.RunUntilIdle(VirtualTimeLimitMs);
        checker.OnIdle(GralServer.ST_GameEndRestart);
        var (t1, t2) = checker.GamePoints;
        return new GameResult(seed, checker.Sets, checker.FailedSwaps, t1, t2, game.Host.Clock.CurrentTime, checker.Problems).With(messages);
    }
}
