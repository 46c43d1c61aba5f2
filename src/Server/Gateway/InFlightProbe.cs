namespace Cardroom.Server.Gateway;

/// <summary>Counts the requests a gateway is handling, so a test can wait until the server has caught up.</summary>
public sealed class InFlightProbe
{
    private int count;

    /// <summary>Requests being handled now.</summary>
    public int Count => Volatile.Read(ref count);

    /// <summary>Marks the start of one piece of work; dispose the result at its end.</summary>
    public Scope Enter()
    {
        Interlocked.Increment(ref count);
        return new Scope(this);
    }

    /// <summary>Completes once no work has been in flight for two checks in a row, or throws after <paramref name="timeout"/>.</summary>
    public async Task WaitIdleAsync(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var quiet = 0;
        while (quiet < 2)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Server: {Count} requests still in flight after {timeout}.");
            await Task.Delay(10);
            quiet = Count == 0 ? quiet + 1 : 0;
        }
    }

    /// <summary>One piece of work in flight.</summary>
    public readonly struct Scope(InFlightProbe owner) : IDisposable
    {
        /// <inheritdoc />
        public void Dispose() => Interlocked.Decrement(ref owner.count);
    }
}
