using System.Security.Cryptography;
using Cardroom.Cloud.Documents;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Embedded;

/// <summary>The document database reached in-process.</summary>
internal sealed class EmbeddedDocumentTransport : IDocumentTransport
{
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private readonly DocumentStore documents;
    private readonly MainThreadDelivery delivery;

    public EmbeddedDocumentTransport(DocumentStore documents, MainThreadDelivery delivery)
    {
        this.documents = documents;
        this.delivery = delivery;
    }

    // Ids must not collide across installations, so they come from the system's secure generator, not the host's.
    public string NewDocumentId() => RandomNumberGenerator.GetString(IdAlphabet, 20);

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(string collection, string id) =>
        delivery.RunAsync(() => documents.Get(collection, id));

    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge) =>
        delivery.RunAsync(() => documents.Set(collection, id, data, merge));

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        delivery.RunAsync(() => documents.Update(collection, id, fields));

    public Task DeleteAsync(string collection, string id) =>
        delivery.RunAsync(() => documents.Delete(collection, id));

    public Task<IReadOnlyList<StoredDocument>> QueryAsync(QuerySpec query) =>
        delivery.RunAsync(() => documents.Query(query));

    public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError) =>
        delivery.Listen<IReadOnlyDictionary<string, object?>?>((deliver, fail) => documents.ListenDocument(collection, id, deliver, fail), onChange, onError);

    public IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError) =>
        delivery.Listen<IReadOnlyList<StoredDocument>>((deliver, fail) => documents.ListenQuery(query, deliver, fail), onChange, onError);
}
