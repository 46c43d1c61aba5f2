using Cardroom.Rooms.Rules;
using Cardroom.Server.Grains;
using Microsoft.Extensions.Hosting;

namespace Cardroom.Server.Hosting;

/// <summary>
/// At start, once the silo runs, wakes the zones, which bring their started rooms back from the journals under the
/// same ids and names; the gateway takes no connection before that is done.
/// </summary>
public sealed class RoomRestorer(IGrainFactory grains) : IHostedService
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the rooms are back.</summary>
    public Task Done => done.Task;

    /// <inheritdoc />
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            foreach (var zone in RoomNames.Zones)
                await grains.GetGrain<IZoneGrain>(zone).LobbyId();
            done.TrySetResult();
        }
        catch (Exception e)
        {
            done.TrySetException(e);
            throw;
        }
    }

    /// <inheritdoc />
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
