/*
 * Runs the relay's sweep from a hosted timer loop; each sweep is awaited before the next tick, so
 * sweeps never overlap, and cancellation at shutdown ends the loop quietly.
 */
using Microsoft.Extensions.Hosting;

namespace Cardroom.Server.Voice;

/// <summary>Every 50 ms, ends the speaking marks of talkers gone quiet.</summary>
internal sealed class VoiceSweeper(VoiceRelay relay) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(50));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await relay.SweepAsync();
        }
        catch (OperationCanceledException)
        {
        }
    }
}
