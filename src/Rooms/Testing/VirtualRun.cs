using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Fake;

namespace Cardroom.Rooms.Testing;

/// <summary>Runs headless players and the fake server together on one virtual clock, which jumps to the next due timer
/// of any of them only when none has work waiting.</summary>
public static class VirtualRun
{
    /// <summary>Runs until <paramref name="done"/> holds (true) or nothing is due within <paramref name="horizonMs"/> of now (false).</summary>
    /// <exception cref="InvalidOperationException">The players and the server never settle.</exception>
    public static bool Until(IReadOnlyList<OnlinePlayer> players, FakeGameServer server, ManualClock clock, Func<bool> done, double horizonMs = double.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(done);
        var end = horizonMs == double.MaxValue ? double.MaxValue : clock.CurrentTime + horizonMs;
        for (var steps = 0; steps < 5_000_000; steps++)
        {
            foreach (var p in players)
                p.Step();
            server.Pump();
            if (done())
                return true;
            if (players.Any(p => p.IsBusy))
                continue;
            var next = players.Select(p => p.NextDueTime).Append(server.NextDueTime).Min();
            if (next is not { } due || due > end)
                return false;
            clock.CurrentTime = Math.Max(clock.CurrentTime, due);
        }
        throw new InvalidOperationException("The room never settled.");
    }
}
