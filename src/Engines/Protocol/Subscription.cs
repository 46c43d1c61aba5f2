namespace Cardroom.Engines.Protocol;

/// <summary>Runs its removal once, on the first dispose.</summary>
internal sealed class Subscription : IDisposable
{
    private Action? remove;

    /// <summary>Creates a subscription that <paramref name="remove"/> ends.</summary>
    public Subscription(Action remove)
    {
        this.remove = remove ?? throw new ArgumentNullException(nameof(remove));
    }

    /// <inheritdoc />
    public void Dispose() => Interlocked.Exchange(ref remove, null)?.Invoke();
}
