using Npgsql;

namespace Cardroom.Cloud.Storage.Postgres;

/// <summary>
/// Hears the changes other servers announce on the store's channel, on a connection of its own. When that
/// connection is lost it is opened again, and every listener is told to read its answer again, since changes made
/// meanwhile were not heard.
/// </summary>
internal sealed class PostgresNotifications : IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(5);
    private readonly NpgsqlDataSource source;
    private readonly string channel;
    private readonly string instance;
    private readonly Action<StoreChange?> changed;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private volatile NpgsqlConnection? current;

    public PostgresNotifications(string connectionString, string channel, string instance, Action<StoreChange?> changed)
    {
        // A connection of its own, kept alive by probes, so a silent network loss is noticed too.
        source = new NpgsqlDataSourceBuilder(connectionString)
        {
            ConnectionStringBuilder = { Pooling = false, KeepAlive = 10 },
        }.Build();
        this.channel = channel;
        this.instance = instance;
        this.changed = changed;
        loop = Task.Run(RunAsync);
    }

    /// <summary>The server process of the open connection, or null while there is none.</summary>
    public int? ProcessId => current?.ProcessID;

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        source.Dispose();
        stop.Dispose();
    }

    private async Task RunAsync()
    {
        var retry = FirstRetry;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = await source.OpenConnectionAsync(stop.Token);
                connection.Notification += (_, e) => Heard(e.Payload);
                await using (var listen = new NpgsqlCommand($"LISTEN {channel}", connection))
                    await listen.ExecuteNonQueryAsync(stop.Token);
                current = connection;
                retry = FirstRetry;
                changed(null);
                while (true)
                    await connection.WaitAsync(stop.Token);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or InvalidOperationException or TimeoutException)
            {
                current = null;
                try
                {
                    await Task.Delay(retry, TimeProvider.System, stop.Token);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
            }
            finally
            {
                current = null;
            }
        }
    }

    private void Heard(string payload)
    {
        var parts = payload.Split('\n');
        if (parts.Length < 3 || parts[0] == instance)
            return;
        var change = parts[1] switch
        {
            "d" when parts.Length == 4 => StoreChange.Document(parts[2], parts[3]),
            "t" => StoreChange.Tree(parts[2]),
            _ => null,
        };
        if (change is null)
            return;
        try
        {
            changed(change);
        }
        catch (Exception)
        {
            // A listener's failure is its own (each one reports through its error callback); hearing goes on.
        }
    }
}
