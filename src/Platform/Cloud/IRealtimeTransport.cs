namespace Cardroom.Platform.Cloud;

/// <summary>
/// What the tree references need from a backend connection. A tree value is null (nothing there), a scalar
/// (bool, long, double, text) or a map from child names to values. Tasks complete, and listener callbacks run,
/// on the host's main thread.
/// </summary>
public interface IRealtimeTransport
{
    /// <summary>The value at <paramref name="path"/>, or null when nothing is there.</summary>
    Task<object?> GetAsync(string path);

    /// <summary>Replaces the value at <paramref name="path"/>; null removes it.</summary>
    Task SetAsync(string path, object? value);

    /// <summary>Replaces the named children of <paramref name="path"/> and keeps the others; a null child is removed.</summary>
    Task UpdateAsync(string path, IReadOnlyDictionary<string, object?> children);

    /// <summary>Delivers the value at <paramref name="path"/> now and after every change below it.</summary>
    IListenerRegistration Listen(string path, Action<object?> onChange, Action<Exception>? onError);
}
