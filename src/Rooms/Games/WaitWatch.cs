using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Runtime;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The clock of the seats a room's authority waits on. "w" is the lowest seat the current step has waited on longer than
/// <see cref="DecisionMs"/> for a decision or <see cref="AcknowledgementMs"/> for an acknowledgement, or at once when
/// its player is away; "d" is the lowest seat whose player is away. When "w" has named one seat for
/// <see cref="TakeoverMs"/>, the table is told to act for it. It wakes only at the next moment something can change.
/// </summary>
internal sealed class WaitWatch
{
    /// <summary>How long a seat may take over a decision (a turn, a choice) before the table waits on it.</summary>
    public const double DecisionMs = 20_000;

    /// <summary>How long a seat may take over an acknowledgement before the table waits on it.</summary>
    public const double AcknowledgementMs = 10_000;

    /// <summary>How long "w" names one seat before the computer acts for it (<c>delayedPlayerAIActionTime</c>).</summary>
    public const double TakeoverMs = 70_000;

    private readonly TimerGroup timers;
    private readonly Func<DorvelDO?> state;
    private readonly GameRules rules;
    private readonly Func<int, bool> isAway;
    private readonly Func<int, bool> isPlayedByServer;
    private readonly Action changed;
    private readonly Action<int> takeOver;
    private readonly double?[] since = new double?[5];
    private readonly (string Status, int Turn)[] waitedAt = new (string, int)[5];
    private TimerHandle check;
    private TimerHandle takeover;

    /// <summary>Creates the watch: <paramref name="isAway"/> tells a seat whose player is away,
    /// <paramref name="isPlayedByServer"/> one the computer plays meanwhile; <paramref name="changed"/> hears every
    /// change of "w" or "d", <paramref name="takeOver"/> the seat to act for.</summary>
    public WaitWatch(TimerGroup timers, Func<DorvelDO?> state, GameRules rules, Func<int, bool> isAway,
        Func<int, bool> isPlayedByServer, Action changed, Action<int> takeOver)
    {
        this.timers = timers;
        this.state = state;
        this.rules = rules;
        this.isAway = isAway;
        this.isPlayedByServer = isPlayedByServer;
        this.changed = changed;
        this.takeOver = takeOver;
    }

    /// <summary>The seat the game waits on ("w"), 0 for none.</summary>
    public int WaitingOn { get; private set; }

    /// <summary>The lowest seat whose player is away ("d"), 0 for none.</summary>
    public int Disconnected { get; private set; }

    /// <summary>Looks again at the state and the seats; call it after anything that may change them.</summary>
    public void Update()
    {
        var now = timers.Scheduler.Clock.CurrentTime;
        var current = state();
        var waitingOn = 0;
        double? nextCheck = null;
        for (var seat = 1; seat <= 4; seat++)
        {
            if (current is null || !IsWaited(current, seat))
            {
                since[seat] = null;
                continue;
            }
            // The wait counts from the step that asks: the seat that answered a status last is asked again by the next
            // one without ever being seen ready, and its answer so far is no delay of the new step.
            var step = (current.status, current.turnPlayer);
            if (since[seat] is null || waitedAt[seat] != step)
            {
                since[seat] = now;
                waitedAt[seat] = step;
            }
            var from = since[seat]!.Value;
            var limit = from + (rules.IsDecision(current, seat) ? DecisionMs : AcknowledgementMs);
            if ((isAway(seat) && !isPlayedByServer(seat)) || now >= limit)
            {
                if (waitingOn == 0)
                    waitingOn = seat;
            }
            else
            {
                nextCheck = Math.Min(nextCheck ?? double.MaxValue, limit);
            }
        }
        var disconnected = Enumerable.Range(1, 4).FirstOrDefault(isAway);

        check.Cancel();
        if (nextCheck is { } at)
            check = timers.After(at - now, this, static w => w.Update());
        if (waitingOn == WaitingOn && disconnected == Disconnected)
            return;
        if (waitingOn != WaitingOn)
        {
            takeover.Cancel();
            if (waitingOn > 0)
                takeover = timers.After(TakeoverMs, this, static w => w.takeOver(w.WaitingOn));
        }
        WaitingOn = waitingOn;
        Disconnected = disconnected;
        changed();
    }

    // A turn waits on the turn seat alone; any other awaited status on every seat not yet ready.
    private bool IsWaited(DorvelDO current, int seat)
    {
        if (current.getReadyForPIndex(seat))
            return false;
        if (rules.IsTurn(current.status))
            return current.turnPlayer == seat;
        return rules.AwaitsAcknowledgement(current.status);
    }
}
