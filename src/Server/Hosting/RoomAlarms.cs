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
            if (dueTime is { } due)
            {
                if (alarms.TryGetValue(alarm, out var set) && set == due)
                    return;
                alarms[alarm] = due;
            }
            else if (!alarms.Remove(alarm))
            {
                return;
            }
        }
        Changed();
    }

    /// <inheritdoc />
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            Task signal;
            var due = new List<Alarm>();
            double? next = null;
            lock (gate)
            {
                signal = changed.Task;
                var now = clock.CurrentTime;
                foreach (var (room, at) in alarms)
                {
                    if (at <= now)
                        due.Add(room);
                    else
                        next = Math.Min(next ?? double.MaxValue, at);
                }
                foreach (var room in due)
                    alarms.Remove(room);
            }
            foreach (var room in due)
                _ = WakeAsync(room);
            if (due.Count > 0)
                continue;
            try
            {
                if (next is { } at && clock.IsRunning && clock.Rate > 0)
                {
                    var wait = TimeSpan.FromMilliseconds(Math.Clamp((at - clock.CurrentTime) / clock.Rate, 0, int.MaxValue));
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
