/*
 * Checks the path-addressed tree of a backend: how writes merge, replace and remove nodes, what a
 * listener hears, and which paths are refused. xUnit makes a new instance for each test case, so
 * each starts on its own TestBackend with an empty store. The nested classes only choose the
 * store; the PostgreSQL cases share one database through the class fixture.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Tree;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class RealtimeTreeTests(TestStore store) : IDisposable
{
    private readonly TestBackend test = new(store);

    private Cardroom.Cloud.Tree.RealtimeTree Tree => test.Backend.Tree;

    public void Dispose() => test.Dispose();

    private static IReadOnlyDictionary<string, object?> AsMap(object? value) =>
        Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(value);

    [StoreFact]
    public void Set_get_and_update_keep_the_tree_shape()
    {
        Tree.Set("F/p1/f1", "T");
        Tree.Set("F/p1/f2", "T");
        Tree.Set("AI/DRBS/SA|HK|D10|1", 4L);

        Assert.Equal(new[] { "f1", "f2" }, AsMap(Tree.Get("F/p1")).Keys);
        Assert.Equal(4L, Tree.Get("AI/DRBS/SA|HK|D10|1"));

        Tree.Update("BN/p2", new Dictionary<string, object?> { ["Type"] = "voice", ["Timer"] = 12960L });
        // A null in an update removes that child and keys left out stay: Type goes, Timer
        // survives, Msg is added.
        Tree.Update("BN/p2", new Dictionary<string, object?> { ["Msg"] = "m", ["Type"] = null });
        Assert.Equal(new[] { "Msg", "Timer" }, AsMap(Tree.Get("BN/p2")).Keys);

        Tree.Set("F/p1", null);
        Assert.Null(Tree.Get("F/p1"));
        // p1 was the only child of F, so removing it takes F out of the root too; the empty path
        // reads the root.
        Assert.Equal(new[] { "AI", "BN" }, AsMap(Tree.Get("")).Keys);
    }

    [StoreFact]
    public void Setting_a_node_replaces_what_was_below_and_above_it()
    {
        Tree.Set("a/b", new Dictionary<string, object?> { ["c"] = 1L, ["d"] = new Dictionary<string, object?> { ["e"] = 2.5 } });
        Tree.Set("a/b", "flat");
        Assert.Equal("flat", Tree.Get("a/b"));

        Tree.Set("a/b/c", true);
        Assert.Equal(true, AsMap(Tree.Get("a/b"))["c"]);

        // A sibling whose name starts the same is not below the node.
        Tree.Set("a/bb", 1L);
        Tree.Set("a/b", null);
        Assert.Equal(1L, AsMap(Tree.Get("a"))["bb"]);
    }

    [StoreFact]
    public void Listener_hears_changes_below_and_above_its_node_only()
    {
        var seen = new List<string>();
        // The listener is called on registration with the current value, so "none" comes before
        // any write.
        Tree.Listen("F/p1", v => seen.Add(v is null ? "none" : string.Join(",", AsMap(v).Keys)));

        Tree.Set("F/p1/f1", "T");
        Tree.Set("F/p2/f9", "T");
        Tree.Set("F", new Dictionary<string, object?> { ["p1"] = new Dictionary<string, object?> { ["f3"] = "T" } });
        // The write to F already replaced p1 with f3 alone; this one changes nothing, so no fourth
        // entry is expected.
        Tree.Set("F/p1/f3", "T");

        Assert.Equal(new[] { "none", "f1", "f3" }, seen);
    }

    [StoreTheory]
    [InlineData("F/../x")]
    [InlineData("F//x")]
    [InlineData("F/a b")]
    [InlineData("F/a.b")]
    [InlineData("/F")]
    public void Bad_paths_are_rejected(string path)
    {
        Assert.Throws<ArgumentException>(() => Tree.Set(path, "T"));
        Assert.Throws<ArgumentException>(() => Tree.Get(path));
    }

    public sealed class OnSqlite() : RealtimeTreeTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : RealtimeTreeTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
