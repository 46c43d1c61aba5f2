using Cardroom.Platform.Runtime;
using Cardroom.Server.Grains;
using Microsoft.Extensions.Hosting;

namespace Cardroom.Server.Hosting;

/// <summary>
/// Wakes each room (and zone) of this silo when its next timer is due on the server's clock, so a room's grain runs
/// only when a request comes or its time has come, never to look. A room sets its alarm after every call; a clock
/// that a test moves by hand wakes the rooms whose time has come as it moves.
/// </summary>
public sealed class RoomAlarms : BackgroundService
{
    private readonly IClock clock;
    private readonly IGrainFactory grains;
    private readonly object gate = new();
    private readonly Dictionary<Alarm, double> alarms = new();
    // The alarms by due time, with entries left behind by a later Set or a clear; an entry counts only while it
    // matches the alarm's time in the dictionary.
    private readonly PriorityQueue<Alarm, double> byTime = new();
    // The time the loop sleeps until (infinity: until a change); only an earlier alarm has to wake it.
    private double sleepingUntil = double.NegativeInfinity;
    private TaskCompletionSource changed = NewSignal();

    /// <summary>Creates the alarms of this silo's rooms on the rooms' <paramref name="clock"/>.</summary>
    public RoomAlarms(RoomClock clock, IGrainFactory grains)
    {
        this.clock = clock.Clock;
        this.grains = grains;
        if (this.clock is ManualClock manual)
            manual.Moved += Changed;
    }

    /// <summary>Wakes room <paramref name="roomId"/> at <paramref name="dueTime"/> on the clock; null clears its alarm.</summary>
    public void Set(long roomId, double? dueTime) => Set(new Alarm(roomId, null), dueTime);

    /// <summary>Wakes the zone <paramref name="zone"/> at <paramref name="dueTime"/> on the clock; null clears its alarm.</summary>
    public void SetZone(string zone, double? dueTime) => Set(new Alarm(0, zone), dueTime);

    private void Set(Alarm alarm, double? dueTime)
    {
        lock (gate)
        {
            if (dueTime is not { } due)
            {
                // A cleared alarm's entry is dropped when its time comes; the loop need not know before.
                alarms.Remove(alarm);
                return;
            }
            if (alarms.TryGetValue(alarm, out var set) && set == due)
                return;
            alarms[alarm] = due;
            byTime.Enqueue(alarm, due);
            // Rooms move their alarms many times a second: the queue is rebuilt once most of it is left behind.
            if (byTime.Count > 2 * alarms.Count + 1024)
            {
                byTime.Clear();
                foreach (var (each, at) in alarms)
                    byTime.Enqueue(each, at);
            }
            if (due >= sleepingUntil)
                return;
        }
        Changed();
    }

    /// <inheritdoc />
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var due = new List<Alarm>();
        while (!stoppingToken.IsCancellationRequested)
        {
            Task signal;
            due.Clear();
            double? next = null;
            lock (gate)
            {
                signal = changed.Task;
                var now = clock.CurrentTime;
                while (byTime.TryPeek(out var alarm, out var at))
                {
                    if (!alarms.TryGetValue(alarm, out var set) || set != at)
                    {
                        byTime.Dequeue();
                        continue;
                    }
                    if (at > now)
                    {
                        next = at;
                        break;
                    }
                    byTime.Dequeue();
                    alarms.Remove(alarm);
                    due.Add(alarm);
                }
                // A stopped clock wakes nothing by itself: then every change is looked at, as it may start it.
                sleepingUntil = due.Count > 0 ? double.NegativeInfinity
                    : next is null ? double.PositiveInfinity
                    : clock.IsRunning && clock.Rate > 0 ? next.Value : double.NegativeInfinity;
            }
            foreach (var room in due)
                _ = WakeAsync(room);
            if (due.Count > 0)
                continue;
            try
            {
                if (next is { } at && clock.IsRunning && clock.Rate > 0)
                {
                    // Whole milliseconds, rounded up: a delay under one is no delay, and the loop would spin
                    // until the alarm's time came.
                    var wait = TimeSpan.FromMilliseconds(Math.Clamp(Math.Ceiling((at - clock.CurrentTime) / clock.Rate), 1, int.MaxValue));
                    await Task.WhenAny(signal, Task.Delay(wait, stoppingToken));
                }
                else
                {
                    await signal.WaitAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        if (clock is ManualClock manual)
            manual.Moved -= Changed;
        base.Dispose();
    }

    private async Task WakeAsync(Alarm alarm)
    {
        try
        {
            if (alarm.Zone is { } zone)
                await grains.GetGrain<IZoneGrain>(zone).Tick();
            else
                await grains.GetGrain<IRoomGrain>(alarm.RoomId).Tick();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Server: " + (alarm.Zone is { } zone ? "zone " + zone : "room " + alarm.RoomId) + " could not be woken: " + e.Message);
        }
    }

    // A room's alarm, or a zone's.
    private readonly record struct Alarm(long RoomId, string? Zone);

    private void Changed()
    {
        TaskCompletionSource previous;
        lock (gate)
        {
            previous = changed;
            changed = NewSignal();
        }
        previous.TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
