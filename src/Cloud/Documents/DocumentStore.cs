using Cardroom.Cloud.Storage;
using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Documents;

/// <summary>
/// The document database: collections of documents with typed fields, whole and merged writes, field updates,
/// server time stamps, queries, and listeners that receive the whole answer again after each change to it.
/// Listener callbacks run on the writing thread, right after the write is committed.
/// </summary>
public sealed class DocumentStore
{
    private readonly SqliteStore store;
    private readonly Dictionary<string, List<BackendListener<IReadOnlyList<StoredDocument>>>> queryListeners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<BackendListener<IReadOnlyDictionary<string, object?>?>>> documentListeners = new(StringComparer.Ordinal);

    internal DocumentStore(SqliteStore store)
    {
        this.store = store;
    }

    /// <summary>The fields of <paramref name="collection"/>/<paramref name="id"/>, or null when it does not exist.</summary>
    public IReadOnlyDictionary<string, object?>? Get(string collection, string id)
    {
        CheckPath(collection, id);
        return store.Read(() => ReadDocument(collection, id, null) is { } json ? ValueCodec.DecodeMap(json) : null);
    }

    /// <summary>Writes the document: all of <paramref name="data"/> replaces its content, or with
    /// <paramref name="merge"/> only the fields given change. Creates the document when absent.</summary>
    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge)
    {
        CheckPath(collection, id);
        var fields = CloudValue.NormalizeMap(data ?? throw new ArgumentNullException(nameof(data)));
        lock (store.Gate)
        {
            store.Write(tx =>
            {
                var now = store.Now();
                Dictionary<string, object?> content = fields;
                if (merge && ReadDocument(collection, id, tx) is { } existing)
                {
                    content = ValueCodec.DecodeMap(existing);
                    foreach (var (key, value) in fields)
                        content[key] = value;
                }
                WriteDocument(collection, id, ValueCodec.Encode(content, now), tx);
                return 0;
            });
            Notify(collection, id);
        }
    }

    /// <summary>Changes the named fields of an existing document.</summary>
    /// <exception cref="CloudNotFoundException">The document does not exist.</exception>
    public void Update(string collection, string id, IReadOnlyDictionary<string, object?> fields)
    {
        CheckPath(collection, id);
        var changes = CloudValue.NormalizeMap(fields ?? throw new ArgumentNullException(nameof(fields)));
        foreach (var key in changes.Keys)
            CloudPaths.CheckField(key);
        lock (store.Gate)
        {
            store.Write(tx =>
            {
                var existing = ReadDocument(collection, id, tx) ?? throw new CloudNotFoundException($"No document {collection}/{id} to update.");
                var content = ValueCodec.DecodeMap(existing);
                foreach (var (key, value) in changes)
                    content[key] = value;
                WriteDocument(collection, id, ValueCodec.Encode(content, store.Now()), tx);
                return 0;
            });
            Notify(collection, id);
        }
    }

    /// <summary>Deletes the document; a missing document is no error.</summary>
    public void Delete(string collection, string id)
    {
        CheckPath(collection, id);
        lock (store.Gate)
        {
            var removed = store.Write(tx =>
            {
                using var command = store.Command("DELETE FROM documents WHERE collection = @c AND id = @id", tx);
                command.Parameters.AddWithValue("@c", collection);
                command.Parameters.AddWithValue("@id", id);
                return command.ExecuteNonQuery();
            });
            if (removed > 0)
                Notify(collection, id);
        }
    }

    /// <summary>The documents that <paramref name="query"/> selects, in its order (by id when it has none).</summary>
    public IReadOnlyList<StoredDocument> Query(QuerySpec query)
    {
        ArgumentNullException.ThrowIfNull(query);
        return store.Read(() => RunQuery(query).Documents);
    }

    /// <summary>Calls <paramref name="onChange"/> with the document now and after every change to it.</summary>
    public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError = null)
    {
        CheckPath(collection, id);
        ArgumentNullException.ThrowIfNull(onChange);
        var key = $"{collection}/{id}";
        lock (store.Gate)
        {
            var listener = new BackendListener<IReadOnlyDictionary<string, object?>?>(
                () =>
                {
                    var json = ReadDocument(collection, id, null);
                    return (json is null ? null : ValueCodec.DecodeMap(json), json ?? "");
                },
                onChange, onError, l => Remove(documentListeners, key, l));
            Add(documentListeners, key, listener);
            listener.Refresh();
            return listener;
        }
    }

    /// <summary>Calls <paramref name="onChange"/> with the whole answer of <paramref name="query"/> now and after every change to it.</summary>
    public IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(onChange);
        CloudPaths.CheckCollection(query.Collection);
        lock (store.Gate)
        {
            var listener = new BackendListener<IReadOnlyList<StoredDocument>>(
                () => RunQuery(query), onChange, onError, l => Remove(queryListeners, query.Collection, l));
            Add(queryListeners, query.Collection, listener);
            listener.Refresh();
            return listener;
        }
    }

    private (IReadOnlyList<StoredDocument> Documents, string Signature) RunQuery(QuerySpec query)
    {
        using var command = QuerySql.Build(store, query);
        using var reader = command.ExecuteReader();
        var found = new List<StoredDocument>();
        var signature = new System.Text.StringBuilder();
        while (reader.Read())
        {
            var id = reader.GetString(0);
            var json = reader.GetString(1);
            found.Add(new StoredDocument(id, ValueCodec.DecodeMap(json)));
            signature.Append(id).Append('\n').Append(json).Append('\n');
        }
        return (found, signature.ToString());
    }

    private string? ReadDocument(string collection, string id, SqliteTransaction? tx)
    {
        using var command = store.Command("SELECT data FROM documents WHERE collection = @c AND id = @id", tx);
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@id", id);
        return command.ExecuteScalar() as string;
    }

    private void WriteDocument(string collection, string id, string json, SqliteTransaction tx)
    {
        using var command = store.Command(
            "INSERT INTO documents (collection, id, data) VALUES (@c, @id, @data) ON CONFLICT (collection, id) DO UPDATE SET data = excluded.data", tx);
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@id", id);
        command.Parameters.AddWithValue("@data", json);
        command.ExecuteNonQuery();
    }

    private void Notify(string collection, string id)
    {
        if (documentListeners.TryGetValue($"{collection}/{id}", out var docs))
            foreach (var listener in docs.ToList())
                listener.Refresh();
        if (queryListeners.TryGetValue(collection, out var queries))
            foreach (var listener in queries.ToList())
                listener.Refresh();
    }

    private void Add<T>(Dictionary<string, List<T>> map, string key, T listener)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<T>();
        list.Add(listener);
    }

    private void Remove<T>(Dictionary<string, List<T>> map, string key, T listener)
    {
        lock (store.Gate)
        {
            if (map.TryGetValue(key, out var list) && list.Remove(listener) && list.Count == 0)
                map.Remove(key);
        }
    }

    private static void CheckPath(string collection, string id)
    {
        CloudPaths.CheckCollection(collection);
        CloudPaths.CheckDocumentId(id);
    }
}
