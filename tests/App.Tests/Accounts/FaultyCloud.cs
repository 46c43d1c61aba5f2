/*
 * Wraps a cloud client so that a test can delay or break chosen calls while the rest reach the
 * inner client unchanged. Auth and Documents are replaced by nested wrappers that route their
 * calls through Account and Write, which read the outer object's switches at the time of each
 * call. A test may therefore change a switch at any moment, even while calls are held. Sign-ins by
 * token, external id checks and links, document reads and listeners are passed straight on.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Tests.Accounts;

/// <summary>
/// A cloud client over another whose account operations and document writes a test can hold (until it lets them
/// go) or fail, as a lost connection does.
/// </summary>
internal sealed class FaultyCloud : ICloudClient
{
    private readonly ICloudClient inner;

    /// <summary>
    /// The wrappers get this object rather than the values of its switches, so later changes take
    /// effect. The new database sits on the wrapped transport, which makes writes issued through
    /// Documents pass the switches.
    /// </summary>
    public FaultyCloud(ICloudClient inner)
    {
        this.inner = inner;
        Auth = new FaultyAuth(this, inner.Auth);
        Documents = new DocumentDatabase(new FaultyTransport(this, inner.Documents.Transport));
    }

    /// <summary>Account operations and writes wait for this while it is set.</summary>
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>Account operations fail while set.</summary>
    public bool FailAccounts { get; set; }

    /// <summary>Document writes fail while set.</summary>
    public bool FailWrites { get; set; }

    /// <summary>How many account operations began.</summary>
    public int AccountCalls { get; private set; }

    public ICrashReporter Crashes => inner.Crashes;

    public ICloudAuth Auth { get; }

    public DocumentDatabase Documents { get; }

    public IFileStorage Storage => inner.Storage;

    public IRemoteConfig RemoteConfig => inner.RemoteConfig;

    public IAnalytics Analytics => inner.Analytics;

    public Task<bool> CheckDependenciesAsync() => inner.CheckDependenciesAsync();

    public RealtimeReference GetRealtimeRoot(string? address = null) => inner.GetRealtimeRoot(address);

    /// <summary>
    /// Counts first, then waits, then fails or calls. A held call is therefore already counted, and
    /// FailAccounts is read after the wait, so a test can hold a call, set the failure and release
    /// it to see a connection lost midway. A failed call does not reach the inner client.
    /// </summary>
    private async Task<T> Account<T>(Func<Task<T>> call)
    {
        AccountCalls++;
        // The source is captured here, so setting Hold to null frees later calls but not those
        // already waiting; the test must complete the source itself.
        if (Hold is { } hold)
            await hold.Task;
        if (FailAccounts)
            throw new CloudUnavailableException("The connection was lost.");
        return await call();
    }

    /// <summary>
    /// Same order as Account but with its own failure switch and no count. A failing write leaves
    /// the inner store untouched, since the call is made after the check.
    /// </summary>
    private async Task Write(Func<Task> call)
    {
        if (Hold is { } hold)
            await hold.Task;
        if (FailWrites)
            throw new CloudUnavailableException("The connection was lost.");
        await call();
    }

    /// <summary>
    /// Registration, PIN sign-in and external registration go through Account, so these three are
    /// counted, held and failed; the other members go directly to the inner client.
    /// </summary>
    private sealed class FaultyAuth(FaultyCloud cloud, ICloudAuth inner) : ICloudAuth
    {
        public CloudSession? Session => inner.Session;

        public Task<CloudSession> SignInAsync(string? playerToken = null) => inner.SignInAsync(playerToken);

        public void UseToken(string? token) => inner.UseToken(token);

        public void SignOut() => inner.SignOut();

        public Task<CloudAccount> RegisterAsync(CloudRegistration registration) => cloud.Account(() => inner.RegisterAsync(registration));

        public Task<CloudAccount> SignInWithPinAsync(string name, string pinDigest) => cloud.Account(() => inner.SignInWithPinAsync(name, pinDigest));

        public Task<ExternalIdentity> VerifyExternalAsync(string accessToken) => inner.VerifyExternalAsync(accessToken);

        public Task<CloudAccount> RegisterExternalAsync(CloudExternalRegistration registration) => cloud.Account(() => inner.RegisterExternalAsync(registration));

        public Task LinkExternalIdAsync(string externalId) => inner.LinkExternalIdAsync(externalId);

        public Task EndSessionAsync() => inner.EndSessionAsync();

        public Task RequestBanAsync(BanRequest request) => inner.RequestBanAsync(request);
    }

    /// <summary>
    /// Set, update, delete and commit go through Write; a commit is held or failed as a whole,
    /// whatever number of writes it carries. Reads, queries and listeners still work while writes
    /// fail.
    /// </summary>
    private sealed class FaultyTransport(FaultyCloud cloud, IDocumentTransport inner) : IDocumentTransport
    {
        public string NewDocumentId() => inner.NewDocumentId();

        public Task<IReadOnlyDictionary<string, object?>?> GetAsync(string collection, string id) => inner.GetAsync(collection, id);

        public Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge) => cloud.Write(() => inner.SetAsync(collection, id, data, merge));

        public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields) => cloud.Write(() => inner.UpdateAsync(collection, id, fields));

        public Task DeleteAsync(string collection, string id) => cloud.Write(() => inner.DeleteAsync(collection, id));

        public Task CommitAsync(IReadOnlyList<DocumentWrite> writes) => cloud.Write(() => inner.CommitAsync(writes));

        public Task<IReadOnlyList<StoredDocument>> QueryAsync(QuerySpec query) => inner.QueryAsync(query);

        public IListenerRegistration ListenDocument(string collection, string id, Action<IReadOnlyDictionary<string, object?>?> onChange, Action<Exception>? onError) =>
            inner.ListenDocument(collection, id, onChange, onError);

        public IListenerRegistration ListenQuery(QuerySpec query, Action<IReadOnlyList<StoredDocument>> onChange, Action<Exception>? onError) =>
            inner.ListenQuery(query, onChange, onError);
    }
}
