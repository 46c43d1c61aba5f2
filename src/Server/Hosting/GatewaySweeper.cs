/*
 * Runs the gateway's sweep from a periodic timer until the host's stopping token cancels the wait.
 */
using Cardroom.Server.Gateway;
using Microsoft.Extensions.Hosting;

namespace Cardroom.Server.Hosting;

/// <summary>Once a second, closes the gateway's dead and idle connections.</summary>
internal sealed class GatewaySweeper(GameGateway gateway) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            // Sweeps from this loop never overlap: ticks missed during a slow one merge into one.
            while (await timer.WaitForNextTickAsync(stoppingToken))
                gateway.Sweep();
        }
        catch (OperationCanceledException)
        {
        }
    }
}
