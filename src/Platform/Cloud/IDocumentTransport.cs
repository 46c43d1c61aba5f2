namespace Cardroom.Platform.Cloud;

/// <summary>
/// What the document references need from a backend connection. Tasks complete, and listener callbacks run,
/// on the host's main thread. Data passed in is already normalized (see <see cref="CloudValue"/>).
/// </summary>
public interface IDocumentTransport
{
    /// <summary>A new unique document id, made on the client without writing anything.</summary>
    string NewDocumentId();

    /// <summary>The document's fields, or null when it does not exist.</summary>
    Task<IReadOnlyDictionary<string, object?>?> GetAsync(string collection, string id);

    /// <summary>Writes the document: the whole content, or with <paramref name="merge"/> only the fields given.</summary>
    Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge);

    /// <summary>Changes the named fields of an existing document; fails when it does not exist.</summary>
    Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields);

    /// <summary>Deletes the document; deleting a missing document succeeds.</summary>
    Task DeleteAsync(string collection, string id);

    /// <summary>Applies <paramref name="writes"/> in one transaction: all of them or none.</summary>
    Task CommitAsync(IReadOnlyList<DocumentWrite> writes);

    /// <summary>Runs the query.</summary>
    Task<IReadOnlyList<StoredDocument>> QueryAsync(QuerySpec query);

    /// <summary>Delivers the document now and after every change (null when it does not exist).</summary>
    IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError);

    /// <summary>Delivers the whole answer of the query now and after every change to it.</summary>
    IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError);
}
