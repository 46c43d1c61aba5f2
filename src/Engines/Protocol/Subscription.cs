namespace Cardroom.Engines.Protocol;

/// <summary>Runs its removal once, on the first dispose; a listener whose subscription ended hears nothing more,
/// not even the rest of a delivery under way.</summary>
internal sealed class Subscription : IDisposable
{
    private Action? remove;

    /// <summary>Creates a subscription that <paramref name="remove"/> ends.</summary>
    public Subscription(Action remove)
    {
        this.remove = remove ?? throw new ArgumentNullException(nameof(remove));
    }

    /// <summary>Whether the subscription has not ended yet.</summary>
    public bool IsActive => Volatile.Read(ref remove) is not null;

    /// <inheritdoc />
    public void Dispose() => Interlocked.Exchange(ref remove, null)?.Invoke();
}
