/*
 * Holds back queries of one collection so that a test can act between the moment a query is asked
 * and the moment it runs. The object is both the cloud client and the transport beneath its own
 * Documents, so queries made through that database arrive at QueryAsync. While Holding is set,
 * each matching query parks on a completion source in a list, and Release completes them all.
 * Everything else goes straight to the inner client or its transport.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Tests.Accounts;

/// <summary>A cloud client whose queries of one collection wait, while <see cref="Holding"/>, until <see cref="Release"/>.</summary>
internal sealed class HeldQueries : ICloudClient, IDocumentTransport
{
    private readonly ICloudClient inner;
    /// <summary>
    /// The inner transport, kept apart from Documents: calling back through Documents would come
    /// round to this object again.
    /// </summary>
    private readonly IDocumentTransport documents;
    private readonly string collection;
    private readonly List<TaskCompletionSource> held = new();

    public HeldQueries(ICloudClient inner, string collection)
    {
        this.inner = inner;
        this.collection = collection;
        documents = inner.Documents.Transport;
        Documents = new DocumentDatabase(this);
    }

    /// <summary>Whether queries of the collection wait.</summary>
    public bool Holding { get; set; }

    /// <summary>How many queries wait.</summary>
    public int Waiting => held.Count;

    /// <summary>Lets every waiting query go on.</summary>
    public void Release()
    {
        // Copies and empties the list before completing anything. SetResult may run the waiting
        // code at once, and that code may ask a new query and add to the list, which would break a
        // loop over the list itself. Such a new query waits for the next Release if Holding is
        // still set.
        var waiting = held.ToList();
        held.Clear();
        foreach (var wait in waiting)
            wait.SetResult();
    }

    public ICrashReporter Crashes => inner.Crashes;

    public ICloudAuth Auth => inner.Auth;

    public DocumentDatabase Documents { get; }

    public IFileStorage Storage => inner.Storage;

    public IRemoteConfig RemoteConfig => inner.RemoteConfig;

    public IAnalytics Analytics => inner.Analytics;

    public RealtimeReference GetRealtimeRoot(string? address = null) => inner.GetRealtimeRoot(address);

    public Task<bool> CheckDependenciesAsync() => inner.CheckDependenciesAsync();

    /// <summary>
    /// Holding is checked once, on entry: clearing it lets later queries through but does not free
    /// those already parked, which need Release.
    /// </summary>
    public async Task<IReadOnlyList<StoredDocument>> QueryAsync(QuerySpec query)
    {
        if (Holding && query.Collection == collection)
        {
            var wait = new TaskCompletionSource(TaskCreationOptions.None);
            held.Add(wait);
            await wait.Task;
        }
        // The inner query is sent after the wait, so a held query answers with the data as it
        // stands once released, not as it stood when asked.
        return await documents.QueryAsync(query);
    }

    public string NewDocumentId() => documents.NewDocumentId();

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(string collection, string id) => documents.GetAsync(collection, id);

    public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge) => documents.SetAsync(collection, id, data, merge);

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) => documents.UpdateAsync(collection, id, fields);

    public Task DeleteAsync(string collection, string id) => documents.DeleteAsync(collection, id);

    public Task CommitAsync(IReadOnlyList<DocumentWrite> writes) => documents.CommitAsync(writes);

    public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError) =>
        documents.ListenDocument(collection, id, onChange, onError);

    public IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError) =>
        documents.ListenQuery(query, onChange, onError);
}
