using Cardroom.Cloud.Storage;
using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Tree;

/// <summary>
/// The realtime tree database: values at slash-separated paths. A node holds a scalar or children; setting a
/// node replaces everything below it; lists are kept as children named "0", "1", .... Listeners receive the
/// node's whole value again after each change at, above or below it. Callbacks run on the writing thread.
/// </summary>
public sealed class RealtimeTree
{
    private readonly SqliteStore store;
    private readonly List<(string Path, BackendListener<object?> Listener)> listeners = new();

    internal RealtimeTree(SqliteStore store)
    {
        this.store = store;
    }

    /// <summary>The value at <paramref name="path"/>: null, a scalar, or a map of the children (in name order).</summary>
    public object? Get(string path)
    {
        var segments = CloudPaths.SplitTreePath(path);
        return store.Read(() => ReadNode(string.Join('/', segments)).Value);
    }

    /// <summary>Replaces the value at <paramref name="path"/>; null removes the node.</summary>
    public void Set(string path, object? value)
    {
        var node = string.Join('/', CloudPaths.SplitTreePath(path));
        var normalized = CloudValue.Normalize(value);
        lock (store.Gate)
        {
            store.Write(tx =>
            {
                Replace(node, normalized, store.Now(), tx);
                return 0;
            });
            Notify(node);
        }
    }

    /// <summary>Replaces the named children of <paramref name="path"/> and keeps the others, in one write.</summary>
    public void Update(string path, IReadOnlyDictionary<string, object?> children)
    {
        ArgumentNullException.ThrowIfNull(children);
        var node = string.Join('/', CloudPaths.SplitTreePath(path));
        var changes = children.Select(c => (Path: Join(node, string.Join('/', CloudPaths.SplitTreePath(c.Key))), Value: CloudValue.Normalize(c.Value))).ToList();
        lock (store.Gate)
        {
            store.Write(tx =>
            {
                var now = store.Now();
                foreach (var (childPath, value) in changes)
                    Replace(childPath, value, now, tx);
                return 0;
            });
            foreach (var (childPath, _) in changes)
                Notify(childPath);
        }
    }

    /// <summary>Calls <paramref name="onChange"/> with the value at <paramref name="path"/> now and after every change to it.</summary>
    public IListenerRegistration Listen(string path, Action<object?> onChange, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var node = string.Join('/', CloudPaths.SplitTreePath(path));
        lock (store.Gate)
        {
            var listener = new BackendListener<object?>(() => ReadNode(node), onChange, onError,
                l => { lock (store.Gate) listeners.RemoveAll(e => e.Listener == l); });
            listeners.Add((node, listener));
            listener.Refresh();
            return listener;
        }
    }

    private (object? Value, string Signature) ReadNode(string node)
    {
        using var command = node.Length == 0
            ? store.Command("SELECT path, value FROM tree ORDER BY path")
            : store.Command("SELECT path, value FROM tree WHERE path = @p OR (path > @below AND path < @after) ORDER BY path");
        if (node.Length > 0)
        {
            command.Parameters.AddWithValue("@p", node);
            // Every path under "a/b" sorts between "a/b/" and "a/b0" ('0' follows '/').
            command.Parameters.AddWithValue("@below", node + "/");
            command.Parameters.AddWithValue("@after", node + "0");
        }
        using var reader = command.ExecuteReader();
        object? value = null;
        Dictionary<string, object?>? root = null;
        var signature = new System.Text.StringBuilder();
        while (reader.Read())
        {
            var rowPath = reader.GetString(0);
            var json = reader.GetString(1);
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

    private void Replace(string node, object? value, CloudTimestamp now, SqliteTransaction tx)
    {
        // A scalar above the node gives way to the new children.
        var segments = node.Length == 0 ? Array.Empty<string>() : node.Split('/');
        for (var i = 1; i < segments.Length; i++)
            Execute("DELETE FROM tree WHERE path = @p", tx, ("@p", string.Join('/', segments[..i])));
        if (node.Length == 0)
            Execute("DELETE FROM tree", tx);
        else
            Execute("DELETE FROM tree WHERE path = @p OR (path > @below AND path < @after)", tx,
                ("@p", node), ("@below", node + "/"), ("@after", node + "0"));
        foreach (var (leafPath, leaf) in Flatten(node, value))
        {
            if (leafPath.Length == 0)
                throw new ArgumentException("The tree's root holds children, not a single value.");
            if (leafPath.Count(c => c == '/') >= CloudPaths.MaxTreeDepth)
                throw new ArgumentException($"A tree value is nested deeper than {CloudPaths.MaxTreeDepth} levels.");
            Execute("INSERT INTO tree (path, value) VALUES (@p, @v)", tx, ("@p", leafPath), ("@v", ValueCodec.Encode(leaf, now)));
        }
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

    private void Execute(string sql, SqliteTransaction tx, params (string Name, object Value)[] parameters)
    {
        using var command = store.Command(sql, tx);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }
}
