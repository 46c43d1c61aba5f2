namespace Cardroom.Platform.Services;

/// <summary>The desktop's background: the work runs on the thread pool, so a slow disk never holds up a frame.</summary>
public sealed class ThreadPoolBackgroundWork : IBackgroundWork
{
    /// <inheritdoc />
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Task.Run(work);
    }
}
