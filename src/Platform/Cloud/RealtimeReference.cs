namespace Cardroom.Platform.Cloud;

/// <summary>One node of the realtime tree database, by path ("" is the root).</summary>
public sealed class RealtimeReference
{
    private readonly IRealtimeTransport transport;

    /// <summary>The node at <paramref name="path"/> reached through <paramref name="transport"/>.</summary>
    /// <exception cref="ArgumentException">A segment of the path is not allowed.</exception>
    public RealtimeReference(IRealtimeTransport transport, string path)
    {
        this.transport = transport ?? throw new ArgumentNullException(nameof(transport));
        Path = string.Join('/', CloudPaths.SplitTreePath(path));
    }

    /// <summary>The node's path.</summary>
    public string Path { get; }

    /// <summary>The last segment of the path (the empty text for the root).</summary>
    public string Key => Path.Length == 0 ? "" : Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The child node <paramref name="pathBelow"/> (one segment or several joined by '/').</summary>
    public RealtimeReference Child(string pathBelow)
    {
        CloudPaths.SplitTreePath(pathBelow);
        return new RealtimeReference(transport, Path.Length == 0 ? pathBelow : $"{Path}/{pathBelow}");
    }

    /// <summary>Reads the node: null, a scalar, or a map of its children.</summary>
    public Task<object?> GetValueAsync() => transport.GetAsync(Path);

    /// <summary>Replaces the node's value; null removes the node.</summary>
    public Task SetValueAsync(object? value) => transport.SetAsync(Path, CloudValue.Normalize(value));

    /// <summary>Removes the node and everything below it.</summary>
    public Task RemoveValueAsync() => transport.SetAsync(Path, null);

    /// <summary>Replaces the named children and keeps the others.</summary>
    public Task UpdateChildrenAsync(IEnumerable<KeyValuePair<string, object?>> children)
    {
        var normalized = CloudValue.NormalizeMap(children);
        foreach (var key in normalized.Keys)
            CloudPaths.SplitTreePath(key);
        return transport.UpdateAsync(Path, normalized);
    }

    /// <summary>Delivers the node's value now and after every change below it, on the main thread.</summary>
    public IListenerRegistration Listen(Action<object?> onChange, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        return transport.Listen(Path, onChange, onError);
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
