namespace Cardroom.Platform.Services;

/// <summary>The headless background: the work runs at once on the calling thread, so virtual-clock runs stay the same
/// every time.</summary>
public sealed class InlineBackgroundWork : IBackgroundWork
{
    /// <inheritdoc />
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
