using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Storage;

/// <summary>
/// A listener held by a store: it re-reads its answer after each write that may concern it and delivers the
/// answer only when it differs from the one delivered last (compared by its stored form).
/// </summary>
internal sealed class BackendListener<T> : IListenerRegistration, IRefreshable
{
    private readonly Func<(T Value, string Signature)> read;
    private readonly Action<T> onChange;
    private readonly Action<Exception>? onError;
    private readonly Action<BackendListener<T>> remove;
    private string? lastSignature;
    private volatile bool stopped;

    public BackendListener(Func<(T, string)> read, Action<T> onChange, Action<Exception>? onError, Action<BackendListener<T>> remove)
    {
        this.read = read;
        this.onChange = onChange;
        this.onError = onError;
        this.remove = remove;
    }

    public bool IsStopped => stopped;

    /// <summary>Re-reads and delivers when the answer changed. Called under the lock of the listeners it belongs to.</summary>
    public void Refresh()
    {
        if (stopped)
            return;
        T value;
        try
        {
            (value, var signature) = read();
            if (signature == lastSignature)
                return;
            lastSignature = signature;
        }
        catch (Exception e)
        {
            onError?.Invoke(e);
            return;
        }
        try
        {
            onChange(value);
        }
        catch (Exception e)
        {
            onError?.Invoke(e);
        }
    }

    public void Stop()
    {
        if (stopped)
            return;
        stopped = true;
        remove(this);
    }
}
