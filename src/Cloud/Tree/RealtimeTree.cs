using Cardroom.Cloud.Storage;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tree;

/// <summary>
/// The realtime tree database: values at slash-separated paths. A node holds a scalar or children; setting a
/// node replaces everything below it; lists are kept as children named "0", "1", .... Listeners receive the
/// node's whole value again after each change at, above or below it. Callbacks run on the writing thread, or on a
/// thread of the store's when another server sharing the store wrote.
/// </summary>
public sealed class RealtimeTree
{
    private readonly ICloudStore store;
    private readonly TimeProvider time;
    private readonly List<(string Path, BackendListener<object?> Listener)> listeners = new();

    // Held while listeners are added, removed and refreshed, so each listener sees its answers in order.
    private readonly object gate = new();

    internal RealtimeTree(ICloudStore store, TimeProvider time)
    {
        this.store = store;
        this.time = time;
        store.ChangedElsewhere += OnChangedElsewhere;
    }

    /// <summary>The value at <paramref name="path"/>: null, a scalar, or a map of the children (in name order).</summary>
    public object? Get(string path)
    {
        var segments = CloudPaths.SplitTreePath(path);
        return ReadNode(string.Join('/', segments)).Value;
    }

    /// <summary>Replaces the value at <paramref name="path"/>; null removes the node.</summary>
    public void Set(string path, object? value)
    {
        var node = string.Join('/', CloudPaths.SplitTreePath(path));
        var normalized = CloudValue.Normalize(value);
        store.ReplaceTree([Replacement(node, normalized, Now())]);
        lock (gate)
            Notify(node);
    }

    /// <summary>Replaces the named children of <paramref name="path"/> and keeps the others, in one write.</summary>
    public void Update(string path, IReadOnlyDictionary<string, object?> children)
    {
        ArgumentNullException.ThrowIfNull(children);
        var node = string.Join('/', CloudPaths.SplitTreePath(path));
        var changes = children.Select(c => (Path: Join(node, string.Join('/', CloudPaths.SplitTreePath(c.Key))), Value: CloudValue.Normalize(c.Value))).ToList();
        var now = Now();
        store.ReplaceTree(changes.Select(c => Replacement(c.Path, c.Value, now)).ToList());
        lock (gate)
        {
            foreach (var (childPath, _) in changes)
                Notify(childPath);
        }
    }

    /// <summary>Calls <paramref name="onChange"/> with the value at <paramref name="path"/> now and after every change to it.</summary>
    public IListenerRegistration Listen(string path, Action<object?> onChange, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var node = string.Join('/', CloudPaths.SplitTreePath(path));
        lock (gate)
        {
            var listener = new BackendListener<object?>(() => ReadNode(node), onChange, onError,
                l => { lock (gate) listeners.RemoveAll(e => e.Listener == l); });
            listeners.Add((node, listener));
            listener.Refresh();
            return listener;
        }
    }

    private (object? Value, string Signature) ReadNode(string node)
    {
        object? value = null;
        Dictionary<string, object?>? root = null;
        var signature = new System.Text.StringBuilder();
        foreach (var (rowPath, json) in store.ReadTree(node))
        {
            signature.Append(rowPath).Append('=').Append(json).Append('\n');
            if (rowPath == node)
            {
                value = ValueCodec.Decode(json);
                continue;
            }
            var relative = node.Length == 0 ? rowPath : rowPath[(node.Length + 1)..];
            root ??= new Dictionary<string, object?>(StringComparer.Ordinal);
            var parts = relative.Split('/');
            var map = root;
            for (var i = 0; i < parts.Length - 1; i++)
            {
                if (map.TryGetValue(parts[i], out var next) && next is Dictionary<string, object?> child)
                    map = child;
                else
                    map = (Dictionary<string, object?>)(map[parts[i]] = new Dictionary<string, object?>(StringComparer.Ordinal));
            }
            map[parts[^1]] = ValueCodec.Decode(json);
        }
        return (root ?? value, signature.ToString());
    }

    private CloudTimestamp Now() => CloudTimestamp.FromDateTimeOffset(time.GetUtcNow());

    private static TreeReplacement Replacement(string node, object? value, CloudTimestamp now)
    {
        var leaves = new List<StoredRow>();
        foreach (var (leafPath, leaf) in Flatten(node, value))
        {
            if (leafPath.Length == 0)
                throw new ArgumentException("The tree's root holds children, not a single value.");
            if (leafPath.Count(c => c == '/') >= CloudPaths.MaxTreeDepth)
                throw new ArgumentException($"A tree value is nested deeper than {CloudPaths.MaxTreeDepth} levels.");
            leaves.Add(new StoredRow(leafPath, ValueCodec.Encode(leaf, now)));
        }
        return new TreeReplacement(node, leaves);
    }

    private static IEnumerable<(string Path, object? Value)> Flatten(string node, object? value)
    {
        switch (value)
        {
            case null:
                yield break;
            case IReadOnlyDictionary<string, object?> map:
                foreach (var (key, child) in map)
                {
                    if (!CloudPaths.IsTreeSegment(key))
                        throw new ArgumentException($"Not a tree key: '{key}'.");
                    foreach (var leaf in Flatten(Join(node, key), child))
                        yield return leaf;
                }
                break;
            case IReadOnlyList<object?> list:
                for (var i = 0; i < list.Count; i++)
                    foreach (var leaf in Flatten(Join(node, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), list[i]))
                        yield return leaf;
                break;
            default:
                yield return (node, value);
                break;
        }
    }

    private void Notify(string changed)
    {
        foreach (var (path, listener) in listeners.ToList())
            if (Overlaps(path, changed))
                listener.Refresh();
    }

    private static bool Overlaps(string a, string b) =>
        a.Length == 0 || b.Length == 0 || a == b || a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);

    private static string Join(string node, string child) => node.Length == 0 ? child : $"{node}/{child}";

    private void OnChangedElsewhere(StoreChange? change)
    {
        if (change is { TreePath: null, Collection: not null })
            return;
        lock (gate)
        {
            if (change?.TreePath is { } path)
                Notify(path);
            else
                foreach (var (_, listener) in listeners.ToList())
                    listener.Refresh();
        }
    }
}
