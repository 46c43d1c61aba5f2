/*
 * Checks that a commit of several document writes takes effect as a whole, and that increments and
 * field deletions are worked out by the store. Write builds each DocumentWrite and Docs.Commit
 * applies a list of them together; Docs.Get then shows the outcome. Some bad combinations are
 * refused while the write is being built, before any commit. The nested classes run it all on both
 * stores.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Documents;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class TransactionTests(TestStore store) : IDisposable
{
    private readonly TestBackend test = new(store);

    private Cardroom.Cloud.Documents.DocumentStore Docs => test.Backend.Documents;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The cast lets calls pass a dictionary or, for a delete, nothing. Anything that is not a
    /// sequence of string and value pairs fails at the cast.
    /// </summary>
    private static DocumentWrite Write(string collection, string id, DocumentWriteKind kind, object? fields = null) =>
        DocumentWrite.Of(collection, id, kind, (IEnumerable<KeyValuePair<string, object?>>?)fields);

    [StoreFact]
    public void A_transaction_applies_all_its_writes_or_none()
    {
        Docs.Set("R", "a", new Dictionary<string, object?> { ["n"] = 1L }, merge: false);

        // The update takes n from 1 to 1 + 2 = 3. In the created document there is no earlier n,
        // so the increment counts from zero and also gives 3.
        Docs.Commit([Write("R", "a", DocumentWriteKind.Update, new Dictionary<string, object?> { ["n"] = FieldValue.Increment(2) }),
            Write("L", "a", DocumentWriteKind.Create, new Dictionary<string, object?> { ["n"] = FieldValue.Increment(3), ["x"] = 1.5 })]);
        // The delete stands first and is valid by itself; the create then fails because L/a
        // exists. R/a still reading 3 afterwards shows that the delete was undone.
        var failed = Record.Exception(() => Docs.Commit([Write("R", "a", DocumentWriteKind.Delete),
            Write("L", "a", DocumentWriteKind.Create, new Dictionary<string, object?> { ["n"] = 0L })]));

        Assert.IsType<CloudConflictException>(failed);
        Assert.Equal(3L, Docs.Get("R", "a")!["n"]);
        Assert.Equal(3L, Docs.Get("L", "a")!["n"]);
        Assert.IsType<CloudNotFoundException>(Record.Exception(() => Docs.Commit([Write("R", "zz", DocumentWriteKind.Update, new Dictionary<string, object?> { ["n"] = 1L })])));
    }

    [StoreFact]
    public void Concurrent_increments_all_count_and_a_deleted_field_goes()
    {
        Docs.Set("R", "a", new Dictionary<string, object?> { ["c"] = 0L, ["f"] = 0.5, ["gone"] = "x" }, merge: false);

        // Each commit adds to what is stored, so a lost update would leave a lower total. Forty
        // steps give 40 for the integer and 0.5 + 40 = 40.5 for the float, which a double holds
        // exactly.
        Parallel.For(0, 40, _ => Docs.Commit([Write("R", "a", DocumentWriteKind.Update, new Dictionary<string, object?> { ["c"] = FieldValue.Increment(1), ["f"] = FieldValue.Increment(1) })]));
        Docs.Commit([Write("R", "a", DocumentWriteKind.Merge, new Dictionary<string, object?> { ["gone"] = FieldValue.Delete })]);

        var doc = Docs.Get("R", "a")!;
        Assert.Equal((40L, 40.5), ((long)doc["c"]!, (double)doc["f"]!));
        Assert.False(doc.ContainsKey("gone"));
        // A Set replaces the document, so a field deletion is not allowed in it, and an increment
        // may not sit inside a nested map. Both throw from Write itself, without a commit.
        Assert.Throws<ArgumentException>(() => Write("R", "a", DocumentWriteKind.Set, new Dictionary<string, object?> { ["gone"] = FieldValue.Delete }));
        Assert.Throws<ArgumentException>(() => Write("R", "a", DocumentWriteKind.Set, new Dictionary<string, object?> { ["m"] = new Dictionary<string, object?> { ["c"] = FieldValue.Increment(1) } }));
    }

    public sealed class OnSqlite() : TransactionTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : TransactionTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
