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
    /// <exception cref="CloudConflictException">The write would break a unique field.</exception>
    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge) =>
        Commit([DocumentWrite.Of(collection, id, merge ? DocumentWriteKind.Merge : DocumentWriteKind.Set, data ?? throw new ArgumentNullException(nameof(data)))]);

    /// <summary>Changes the named fields of an existing document.</summary>
    /// <exception cref="CloudNotFoundException">The document does not exist.</exception>
    /// <exception cref="CloudConflictException">The write would break a unique field.</exception>
    public void Update(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Commit([DocumentWrite.Of(collection, id, DocumentWriteKind.Update, fields ?? throw new ArgumentNullException(nameof(fields)))]);

    /// <summary>Deletes the document; a missing document is no error.</summary>
    public void Delete(string collection, string id) => Commit([DocumentWrite.Of(collection, id, DocumentWriteKind.Delete, null)]);

    /// <summary>
    /// Applies <paramref name="writes"/> in one transaction, in order, each seeing the ones before it: all of them
    /// or, when one fails, none. Increments add to the value the field holds at that moment, so concurrent ones all count.
    /// </summary>
    /// <exception cref="CloudNotFoundException">An update's document does not exist.</exception>
    /// <exception cref="CloudConflictException">A create's document exists, or a write would break a unique field.</exception>
    public void Commit(IReadOnlyList<DocumentWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // Checked again here: a write may have been built without DocumentWrite.Of.
        var checkedWrites = writes.Select(w => DocumentWrite.Of(w.Collection, w.Id, w.Kind, w.Fields)).ToList();
        if (checkedWrites.Count == 0)
            return;
        lock (store.Gate)
        {
            var changed = store.Write(tx =>
            {
                var now = store.Now();
                var touched = new List<(string Collection, string Id)>();
                foreach (var write in checkedWrites)
                    if (Apply(write, now, tx))
                        touched.Add((write.Collection, write.Id));
                return touched;
            });
            foreach (var (collection, id) in changed.Distinct())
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

    private bool Apply(DocumentWrite write, CloudTimestamp now, SqliteTransaction tx)
    {
        var (collection, id) = (write.Collection, write.Id);
        if (write.Kind == DocumentWriteKind.Delete)
        {
            using var command = store.Command("DELETE FROM documents WHERE collection = @c AND id = @id", tx);
            command.Parameters.AddWithValue("@c", collection);
            command.Parameters.AddWithValue("@id", id);
            return command.ExecuteNonQuery() > 0;
        }
        var existing = ReadDocument(collection, id, tx) is { } json ? ValueCodec.DecodeMap(json) : null;
        var content = write.Kind switch
        {
            DocumentWriteKind.Create when existing is not null => throw new CloudConflictException($"The document {write.Path} exists already.", null),
            DocumentWriteKind.Update when existing is null => throw new CloudNotFoundException($"No document {write.Path} to update."),
            DocumentWriteKind.Merge or DocumentWriteKind.Update => existing ?? new Dictionary<string, object?>(StringComparer.Ordinal),
            _ => new Dictionary<string, object?>(StringComparer.Ordinal),
        };
        foreach (var (key, value) in write.Fields!)
        {
            if (ReferenceEquals(value, FieldValue.Delete))
                content.Remove(key);
            else if (value is FieldIncrement increment)
                content[key] = Add(content.GetValueOrDefault(key), increment.By, write.Path, key);
            else
                content[key] = value;
        }
        WriteDocument(collection, id, ValueCodec.Encode(content, now), tx);
        return true;
    }

    // Each arm is boxed as it is, so a whole number stays whole.
    private static object Add(object? stored, long by, string path, string field) => stored switch
    {
        long whole => whole + by is var sum && ((whole ^ sum) & (by ^ sum)) < 0
            ? throw new ArgumentException($"Adding {by} to {path} field {field} overflows.")
            : (object)sum,
        double real => (object)(real + by),
        _ => (object)by,
    };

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
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19 && UniqueFields.FieldOf(e.Message) is { } field)
        {
            throw new CloudConflictException($"The {field} of {collection}/{id} is taken.", field);
        }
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
