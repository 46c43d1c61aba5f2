using Cardroom.Cloud.Storage;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Documents;

/// <summary>
/// The document database: collections of documents with typed fields, whole and merged writes, field updates,
/// server time stamps, queries, and listeners that receive the whole answer again after each change to it.
/// Listener callbacks run on the writing thread, right after the write is committed, or on a thread of the store's
/// when another server sharing the store wrote.
/// </summary>
public sealed class DocumentStore
{
    private readonly ICloudStore store;
    private readonly TimeProvider time;

    // Held while listeners are added, removed and refreshed, so each listener sees its answers in order.
    private readonly object gate = new();
    private readonly Dictionary<string, List<BackendListener<IReadOnlyList<StoredDocument>>>> queryListeners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<BackendListener<IReadOnlyDictionary<string, object?>?>>> documentListeners = new(StringComparer.Ordinal);

    internal DocumentStore(ICloudStore store, TimeProvider time)
    {
        this.store = store;
        this.time = time;
        store.ChangedElsewhere += OnChangedElsewhere;
    }

    /// <summary>The fields of <paramref name="collection"/>/<paramref name="id"/>, or null when it does not exist.</summary>
    public IReadOnlyDictionary<string, object?>? Get(string collection, string id)
    {
        CheckPath(collection, id);
        return store.ReadDocument(collection, id) is { } json ? ValueCodec.DecodeMap(json) : null;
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
        if (writes.Count == 0)
            return;
        Transact(writes.Select(w => (w.Collection, w.Id)).Distinct().ToList(), _ => (writes, true));
    }

    /// <summary>Replaces the document by what <paramref name="change"/> makes of its current content (null: none), in
    /// one transaction that other writers of the document wait for, on this server and on others; a null answer
    /// deletes it. For the backend's own read-then-write records.</summary>
    internal void Transform(string collection, string id, Func<IReadOnlyDictionary<string, object?>?, IReadOnlyDictionary<string, object?>?> change)
    {
        CheckPath(collection, id);
        var changed = store.WriteDocuments([(collection, id)], tx =>
        {
            var existing = tx.Read(collection, id) is { } json ? ValueCodec.DecodeMap(json) : null;
            var next = change(existing);
            if (next is null)
                return tx.Delete(collection, id);
            tx.Put(collection, id, ValueCodec.Encode(CloudValue.NormalizeMap(next), CloudTimestamp.FromDateTimeOffset(time.GetUtcNow())));
            return true;
        });
        if (changed)
            lock (gate)
                Notify(collection, id);
    }

    /// <summary>Reads <paramref name="documents"/> and applies the writes that <paramref name="work"/> makes of what they
    /// hold (null: none), in one transaction that other writers of them wait for, on this server and on others: all
    /// the writes or, when one fails, none. The writes may touch only those documents. For the backend's own
    /// read-then-write records over several documents.</summary>
    internal T Transact<T>(IReadOnlyList<(string Collection, string Id)> documents,
        Func<Func<string, string, IReadOnlyDictionary<string, object?>?>, (IReadOnlyList<DocumentWrite> Writes, T Result)> work)
    {
        ArgumentNullException.ThrowIfNull(documents);
        ArgumentNullException.ThrowIfNull(work);
        foreach (var (collection, id) in documents)
            CheckPath(collection, id);
        var locked = documents.Distinct().ToList();
        T result = default!;
        var changed = store.WriteDocuments(locked, tx =>
        {
            var now = CloudTimestamp.FromDateTimeOffset(time.GetUtcNow());
            var (writes, answer) = work((collection, id) => tx.Read(collection, id) is { } json ? ValueCodec.DecodeMap(json) : null);
            result = answer;
            var touched = new List<(string Collection, string Id)>();
            // Checked again here: a write may have been built without DocumentWrite.Of.
            foreach (var write in writes.Select(w => DocumentWrite.Of(w.Collection, w.Id, w.Kind, w.Fields)))
            {
                if (!locked.Contains((write.Collection, write.Id)))
                    throw new InvalidOperationException($"The write of {write.Path} is outside the transaction's documents.");
                if (Apply(write, now, tx))
                    touched.Add((write.Collection, write.Id));
            }
            return touched;
        });
        lock (gate)
        {
            foreach (var (collection, id) in changed.Distinct())
                Notify(collection, id);
        }
        return result;
    }

    /// <summary>The documents that <paramref name="query"/> selects, in its order (by id when it has none).</summary>
    public IReadOnlyList<StoredDocument> Query(QuerySpec query)
    {
        ArgumentNullException.ThrowIfNull(query);
        return RunQuery(query).Documents;
    }

    /// <summary>Calls <paramref name="onChange"/> with the document now and after every change to it.</summary>
    public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError = null)
    {
        CheckPath(collection, id);
        ArgumentNullException.ThrowIfNull(onChange);
        var key = $"{collection}/{id}";
        lock (gate)
        {
            var listener = new BackendListener<IReadOnlyDictionary<string, object?>?>(
                () =>
                {
                    var json = store.ReadDocument(collection, id);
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
        lock (gate)
        {
            var listener = new BackendListener<IReadOnlyList<StoredDocument>>(
                () => RunQuery(query), onChange, onError, l => Remove(queryListeners, query.Collection, l));
            Add(queryListeners, query.Collection, listener);
            listener.Refresh();
            return listener;
        }
    }

    private static bool Apply(DocumentWrite write, CloudTimestamp now, IDocumentTransaction tx)
    {
        var (collection, id) = (write.Collection, write.Id);
        if (write.Kind == DocumentWriteKind.Delete)
        {
            return tx.Delete(collection, id);
        }
        var existing = tx.Read(collection, id) is { } json ? ValueCodec.DecodeMap(json) : null;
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
        tx.Put(collection, id, ValueCodec.Encode(content, now));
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
        var found = new List<StoredDocument>();
        var signature = new System.Text.StringBuilder();
        foreach (var (id, json) in store.Query(query))
        {
            found.Add(new StoredDocument(id, ValueCodec.DecodeMap(json)));
            signature.Append(id).Append('\n').Append(json).Append('\n');
        }
        return (found, signature.ToString());
    }

    private void OnChangedElsewhere(StoreChange? change)
    {
        if (change is { Collection: null })
            return;
        lock (gate)
        {
            if (change is { Collection: { } collection, Id: { } id })
            {
                Notify(collection, id);
                return;
            }
            foreach (var listener in documentListeners.Values.SelectMany(l => l).Concat<IRefreshable>(queryListeners.Values.SelectMany(l => l)).ToList())
                listener.Refresh();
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
        lock (gate)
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
