namespace Cardroom.Platform.Runtime;

/// <summary>Sends every continuation to the host's scheduler, so awaited steps resume on the main thread.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly Scheduler scheduler;

    /// <summary>Creates a context that posts to <paramref name="scheduler"/>.</summary>
    public MainThreadSynchronizationContext(Scheduler scheduler)
    {
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
    }

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state) =>
        scheduler.Post(static s => { var (callback, arg) = ((SendOrPostCallback, object?))s!; callback(arg); }, (d, state));

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (scheduler.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        scheduler.Post(() =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error is not null)
            throw new AggregateException(error);
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;
}
