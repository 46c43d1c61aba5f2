using Cardroom.Server.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.CloudApi;

/// <summary>Every half minute, deletes the bans whose time is over (whoever watches a player's bans hears it) and the
/// counts of failed sign-ins that no longer lock anything.</summary>
internal sealed class BanSweeper(ServerStore store, ILogger<BanSweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(30));
        try
        {
            do
            {
                try
                {
                    store.Backend.Bans.ExpireDue();
                    store.Backend.Accounts.ForgetOldSignInFailures();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogError(e, "Server: bans and sign-in counts could not be swept");
                }
            }
            while (await timer.WaitForNextTickAsync(stoppingToken));
        }
        catch (OperationCanceledException)
        {
        }
    }
}
