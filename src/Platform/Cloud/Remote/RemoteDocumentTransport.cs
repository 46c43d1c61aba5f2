/*
 * Turns document reads, writes, queries and listeners into requests on one RemoteConnection, each
 * made of a CloudOps operation and a callback that writes its JSON arguments. Set, update and
 * delete wrap their single write in a list and go through CommitAsync, so writes share one path.
 * Reads and queries take the "v" member of the answer and decode it with CloudWire, while listener
 * reports are decoded inside Deliver.
 */
using System.Text.Json;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The document database over the remote connection.</summary>
internal sealed class RemoteDocumentTransport(RemoteConnection connection) : IDocumentTransport
{
    public string NewDocumentId() => CloudIds.New();

    public async Task<IReadOnlyDictionary<string, object?>?> GetAsync(string collection, string id)
    {
        var answer = await connection.Request(CloudOps.Get, w => Path(w, collection, id));
        return CloudWire.ReadFields(CloudWire.Member(answer, "v"));
    }

    /// <summary>
    /// Merge and replace differ only in the write kind sent, so a single set travels as a commit of
    /// one write.
    /// </summary>
    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge) =>
        CommitAsync([new DocumentWrite(collection, id, merge ? DocumentWriteKind.Merge : DocumentWriteKind.Set, data)]);

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        CommitAsync([new DocumentWrite(collection, id, DocumentWriteKind.Update, fields)]);

    public Task DeleteAsync(string collection, string id) => CommitAsync([new DocumentWrite(collection, id, DocumentWriteKind.Delete, null)]);

    public Task CommitAsync(IReadOnlyList<DocumentWrite> writes) =>
        connection.Request(CloudOps.Commit, w => { w.WritePropertyName("w"); CloudWire.WriteWrites(w, writes); });

    public async Task<IReadOnlyList<StoredDocument>> QueryAsync(QuerySpec query)
    {
        var answer = await connection.Request(CloudOps.Query, w => Query(w, query));
        return CloudWire.ReadDocuments(CloudWire.Member(answer, "v"));
    }

    /// <summary>
    /// Decoding runs inside the delegate given to Deliver, so a report that cannot be read reaches
    /// onError; the connection gets the same onError for failures of its own.
    /// </summary>
    public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError) =>
        connection.Listen(CloudOps.ListenDocument, w => Path(w, collection, id), v => Deliver(() => onChange(CloudWire.ReadFields(v)), onError), onError);

    public IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError) =>
        connection.Listen(CloudOps.ListenQuery, w => Query(w, query), v => Deliver(() => onChange(CloudWire.ReadDocuments(v)), onError), onError);

    // A report the client cannot read is the listener's error, not the main thread's.
    private static void Deliver(Action deliver, Action<Exception>? onError)
    {
        // An InvalidDataException thrown by onChange itself is caught too. Without an onError, or
        // with another exception type, the exception goes on to whoever called the listener.
        try
        {
            deliver();
        }
        catch (InvalidDataException e) when (onError is not null)
        {
            onError(e);
        }
    }

    private static void Path(Utf8JsonWriter w, string collection, string id)
    {
        w.WriteString("c", collection);
        w.WriteString("d", id);
    }

    private static void Query(Utf8JsonWriter w, QuerySpec query)
    {
        w.WritePropertyName("q");
        CloudWire.WriteQuery(w, query);
    }
}
