/*
 * Carries document calls to the backend in this process, with reads and writes on separate paths.
 * Reads and queries go straight to the document store, while set, update, delete and batch writes
 * all end in the account service's Commit. Results and listener callbacks come back through the
 * shared delivery.
 */
using Cardroom.Cloud.Accounts;
using Cardroom.Cloud.Documents;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Embedded;

/// <summary>The document database reached in-process. Writes go through the accounts, which keep the name rules,
/// "uNm" and the PIN hash of "Users" documents; the device is trusted with the rest.</summary>
internal sealed class EmbeddedDocumentTransport : IDocumentTransport
{
    private readonly DocumentStore documents;
    private readonly AccountService accounts;
    private readonly MainThreadDelivery delivery;

    public EmbeddedDocumentTransport(DocumentStore documents, AccountService accounts, MainThreadDelivery delivery)
    {
        this.documents = documents;
        this.accounts = accounts;
        this.delivery = delivery;
    }

    /// <summary>
    /// Made without the store or the delivery, so the caller has the id at once, before anything is
    /// written.
    /// </summary>
    public string NewDocumentId() => CloudIds.New();

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(string collection, string id) =>
        delivery.RunAsync(() => documents.Get(collection, id));

    /// <summary>
    /// The flag only picks the write kind: true gives Merge, false gives Set.
    /// </summary>
    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge) =>
        Write(collection, id, merge ? DocumentWriteKind.Merge : DocumentWriteKind.Set, data);

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Write(collection, id, DocumentWriteKind.Update, fields);

    public Task DeleteAsync(string collection, string id) => Write(collection, id, DocumentWriteKind.Delete, null);

    public Task CommitAsync(IReadOnlyList<DocumentWrite> writes) => delivery.RunAsync(() => accounts.Commit(writes));

    public Task<IReadOnlyList<StoredDocument>> QueryAsync(QuerySpec query) =>
        delivery.RunAsync(() => documents.Query(query));

    /// <summary>
    /// A single write is committed as a batch of one, the same way as CommitAsync. Writing to the
    /// store directly here would bypass the account rules.
    /// </summary>
    private Task Write(string collection, string id, DocumentWriteKind kind, IReadOnlyDictionary<string, object?>? fields) =>
        delivery.RunAsync(() => accounts.Commit([DocumentWrite.Of(collection, id, kind, fields)]));

    /// <summary>
    /// The store gets the delivery's own deliver and fail callbacks in place of the caller's, so a
    /// change reaches onChange only by way of the delivery.
    /// </summary>
    public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError) =>
        delivery.Listen<IReadOnlyDictionary<string, object?>?>((deliver, fail) => documents.ListenDocument(collection, id, deliver, fail), onChange, onError);

    public IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError) =>
        delivery.Listen<IReadOnlyList<StoredDocument>>((deliver, fail) => documents.ListenQuery(query, deliver, fail), onChange, onError);
}
