using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Values;

/// <summary>What the store cannot give back unchanged is refused at the write, with the documented error, and
/// nothing refused ever reaches a reader. Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class StoredValueLimitsTests(TestStore store) : IDisposable
{
    private readonly TestBackend test = new(store);

    public void Dispose() => test.Dispose();

    private static object? Nested(int levels, object? leaf = null)
    {
        var value = leaf ?? "leaf";
        for (var i = 0; i < levels; i++)
            value = new List<object?> { value };
        return value;
    }

    private static object SelfContaining()
    {
        var list = new List<object?> { 1L };
        list.Add(new Dictionary<string, object?> { ["again"] = list });
        return list;
    }

    // By name, so the test runner never tries to print a value 20,000 levels deep.
    private static readonly Dictionary<string, Func<object?>> RefusedValues = new()
    {
        // 20,000 levels once overflowed the stack and killed the process.
        ["nested 20,000 levels"] = () => Nested(20_000),
        // A document one level deeper than the reader took was stored and then broke every query of its collection.
        ["one level over the limit"] = () => Nested(CloudValue.MaxDepth),
        ["a list that contains itself"] = () => SelfContaining(),
        ["a date before 1677 (once an OverflowException)"] = () => new DateTimeOffset(1600, 1, 1, 0, 0, 0, TimeSpan.Zero),
        ["a date after 2262"] = () => new DateTimeOffset(2300, 1, 1, 0, 0, 0, TimeSpan.Zero),
        ["two billion nanoseconds (once read back as two seconds more)"] = () => new CloudTimestamp(0, 2_000_000_000),
        ["negative nanoseconds"] = () => new CloudTimestamp(10, -1),
        ["text with a lone surrogate (once stored as U+FFFD)"] = () => "x\ud800y",
        ["a map key with a lone surrogate"] = () => new Dictionary<string, object?> { ["k\udc00"] = 1L },
        // A PostgreSQL text cannot hold U+0000: a document the SQLite store kept would fail on a server's.
        ["text with U+0000"] = () => "x\0y",
        ["a map key with U+0000"] = () => new Dictionary<string, object?> { ["k\0"] = 1L },
    };

    public static TheoryData<string> Refused() => new(RefusedValues.Keys);

    [StoreTheory]
    [MemberData(nameof(Refused))]
    public void A_value_the_store_cannot_keep_is_refused_at_the_write_and_the_collection_still_reads(string because)
    {
        var value = RefusedValues[because]();
        test.Backend.Documents.Set("Users", "ok", new Dictionary<string, object?> { ["n"] = 1L }, merge: false);

        Assert.Throws<ArgumentException>(() => test.Backend.Documents.Set("Users", "bad", new Dictionary<string, object?> { ["v"] = value }, merge: false));
        Assert.Throws<ArgumentException>(() => test.Backend.Tree.Set("BN/bad", new Dictionary<string, object?> { ["v"] = value }));

        Assert.Equal(["ok"], test.Backend.Documents.Query(new QuerySpec("Users", [], [], null)).Select(d => d.Id));
        Assert.Null(test.Backend.Documents.Get("Users", "bad"));
        Assert.Null(test.Backend.Tree.Get("BN/bad"));
    }

    private static readonly Dictionary<string, Func<object?>> KeptValues = new()
    {
        ["the deepest value allowed"] = () => Nested(CloudValue.MaxDepth - 1),
        ["the earliest stamp"] = () => CloudTimestamp.MinStored,
        ["the latest stamp"] = () => CloudTimestamp.MaxStored,
        ["a stamp in the deepest list"] = () => Nested(CloudValue.MaxDepth - 1, CloudTimestamp.MaxStored),
        ["text with a surrogate pair"] = () => "ace \ud83c\udca1",
    };

    public static TheoryData<string> Kept() => new(KeptValues.Keys);

    [StoreTheory]
    [MemberData(nameof(Kept))]
    public void A_value_at_the_limits_reads_back_unchanged_after_a_reopen(string because)
    {
        var value = KeptValues[because]();
        var normalized = CloudValue.Normalize(value);
        test.Backend.Documents.Set("Users", "k", new Dictionary<string, object?> { ["v"] = value }, merge: false);

        var read = test.Reopen().Documents.Get("Users", "k")!;

        Assert.True(CloudValue.DeepEquals(normalized, read["v"]), because);
        Assert.Single(test.Backend.Documents.Query(new QuerySpec("Users", [], [], null)));
    }

    [StoreFact]
    public void The_client_refuses_before_anything_is_sent()
    {
        var host = Cardroom.Platform.Runtime.HostContext.CreateVirtual();
        var client = new Cardroom.Cloud.Embedded.EmbeddedCloudClient(test.Backend, host);

        // Thrown by the call itself, not by the task it would have answered.
        Assert.Throws<ArgumentException>(() => { _ = client.Documents.Collection("Users").Document("k").SetAsync(new Dictionary<string, object?> { ["v"] = SelfContaining() }); });
        Assert.Throws<ArgumentException>(() => { _ = client.GetRealtimeRoot().Child("AI").SetValueAsync(Nested(20_000)); });
        Assert.False(host.Scheduler.HasPendingWork);
    }

    public sealed class OnSqlite() : StoredValueLimitsTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : StoredValueLimitsTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
