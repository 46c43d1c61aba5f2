using Cardroom.Engines.Cards;
using Cardroom.Engines.Table;
using Cardroom.Engines.Vusk;

namespace Cardroom.Bench.Simulator;

/// <summary>Plays one headless single-player Vusk game to its end under a checker. The person's seat plays as a
/// computer seat and, as declarer, raises by one when its side expects more tricks than the current call, so the
/// raise road is played too.</summary>
internal static class VuskSimulation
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
        var game = new VuskHeadlessGame(seed, transport: transport);
        messages?.Clock = game.Host.Clock;
        game.Screen.ChooseRaise = (state, lowest, highest) => RaiseFor(game.Client, state, lowest);
        var checker = new VuskGameChecker();
        using var tap = transport.ListenAsSeat(checker.OnPublished, checker.OnPublished);
        game.Start();
        game.RunUntilIdle(VirtualTimeLimitMs);
        checker.OnIdle(VuskServer.ST_GameEndRestart);
        var (t1, t2) = checker.GamePoints;
        return new GameResult(seed, checker.Sets, checker.Rejections, t1, t2, game.Host.Clock.CurrentTime, checker.Problems).With(messages);
    }

    private static int? RaiseFor(VuskClient seat, VuskDO state, int lowest)
    {
        var ai = seat.vuskAI!;
        var trump = new Card(state.trumpCard).suit;
        var expected = ai.visibleBid(0, CardsMgr.ToList(seat.hand), state.getHList4Index(ai.getPartner(seat.index)), trump);
        return expected > lowest ? lowest : null;
    }
}
