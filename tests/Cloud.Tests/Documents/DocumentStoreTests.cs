/*
 * Pins down what a document store must do whichever database holds it: queries, value kinds,
 * ordering, merging, timestamps, listeners and name checks. The tests go through Docs, the store
 * of a TestBackend, and the nested classes repeat them on SQLite and Postgres, so both must give
 * identical results. Tests about stored form call Reopen before reading, so that the values come
 * back through a newly opened backend. Most query tests share SeedUsers and QueryOf, and their
 * expected ids depend on that seed data.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Documents;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class DocumentStoreTests(TestStore store) : IDisposable
{
    private readonly TestBackend test = new(store);

    private Cardroom.Cloud.Documents.DocumentStore Docs => test.Backend.Documents;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Builds the fields of a document; a key given twice throws, as ToDictionary does.
    /// </summary>
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] fields) =>
        fields.ToDictionary(f => f.Key, f => f.Value);

    /// <summary>
    /// The documents differ just where the query cases need it: dRnk is an integer in "a" and a
    /// float in "b", "on" is true in one and 1 in the other, "c" has plain text where others have a
    /// list, and "d" lacks most fields. The ban "e" shares a grp value with two users, so a query
    /// that leaks across collections would show it.
    /// </summary>
    private void SeedUsers()
    {
        Docs.Set("Users", "a", Map(("grp", "ANNA"), ("dRnk", 2150L), ("tags", new List<object?> { "x", 3L }), ("on", true)), merge: false);
        Docs.Set("Users", "b", Map(("grp", "BORIS"), ("dRnk", 1900.5), ("tags", new List<object?> { "y" }), ("on", 1L)), merge: false);
        Docs.Set("Users", "c", Map(("grp", "ANNA"), ("dRnk", 2400L), ("tags", "x")), merge: false);
        Docs.Set("Users", "d", Map(("grp", "DORA")), merge: false);
        Docs.Set("Bans", "e", Map(("grp", "ANNA")), merge: false);
    }

    /// <summary>
    /// Expected ids are listed in result order. Numbers match across integer and float, so 2150.0
    /// finds the stored 2150L, but true and 1 stay different values. Array-contains looks only
    /// inside lists, so the plain text "x" in "c" does not match. A descending order with limit 2
    /// takes 2400 and 2150 from 2400, 2150 and 1900.5, giving "c" then "a".
    /// </summary>
    public static TheoryData<string, QuerySpec, string[]> QueryCases() => new()
    {
        { "equal text", QueryOf(new QueryFilter("grp", FilterOperator.EqualTo, "ANNA")), new[] { "a", "c" } },
        { "equal integer matches the same number stored as float", QueryOf(new QueryFilter("dRnk", FilterOperator.EqualTo, 2150.0)), new[] { "a" } },
        { "equal true does not match the integer 1", QueryOf(new QueryFilter("on", FilterOperator.EqualTo, true)), new[] { "a" } },
        { "equal integer 1 does not match true", QueryOf(new QueryFilter("on", FilterOperator.EqualTo, 1L)), new[] { "b" } },
        { "array-contains text", QueryOf(new QueryFilter("tags", FilterOperator.ArrayContains, "x")), new[] { "a" } },
        { "array-contains integer", QueryOf(new QueryFilter("tags", FilterOperator.ArrayContains, 3L)), new[] { "a" } },
        { "quote in a value is only a value", QueryOf(new QueryFilter("grp", FilterOperator.EqualTo, "' OR 1=1 --")), Array.Empty<string>() },
        { "order descending with limit skips documents without the field", QueryOf(null, new QueryOrder("dRnk", true), 2), new[] { "c", "a" } },
        { "order ascending leaves out the document without the field", QueryOf(null, new QueryOrder("dRnk", false)), new[] { "b", "a", "c" } },
        { "filter and order together", QueryOf(new QueryFilter("grp", FilterOperator.EqualTo, "ANNA"), new QueryOrder("dRnk", true), 1), new[] { "c" } },
    };

    /// <summary>
    /// A null filter or order becomes an empty array and a null limit means no limit; the
    /// collection is fixed to the seeded "Users".
    /// </summary>
    private static QuerySpec QueryOf(QueryFilter? filter, QueryOrder? order = null, int? limit = null) =>
        new("Users", filter is null ? Array.Empty<QueryFilter>() : new[] { filter }, order is null ? Array.Empty<QueryOrder>() : new[] { order }, limit);

    [StoreTheory]
    [MemberData(nameof(QueryCases))]
    public void Query_selects_and_orders_documents(string because, QuerySpec query, string[] expectedIds)
    {
        SeedUsers();

        var ids = Docs.Query(query).Select(d => d.Id).ToArray();

        // The sequence is compared, not the set, so queries without an order must return their
        // documents in id order too.
        Assert.True(expectedIds.SequenceEqual(ids), $"{because}: got [{string.Join(", ", ids)}]");
    }

    [StoreFact]
    public void Values_keep_their_kinds_through_storage_and_a_reopen()
    {
        var stamp = new CloudTimestamp(1_700_000_000, 123_456_700);
        // The integer 2 and the float 2.0 are stored side by side because they are equal as
        // numbers; only the type checks below can tell whether a kind was lost. The nested map and
        // list show that kinds also survive below the top level.
        Docs.Set("Users", "k", Map(("i", 2L), ("f", 2.0), ("big", long.MaxValue), ("b", false), ("n", null), ("t", stamp),
            ("m", Map(("inner", 1.5), ("list", new List<object?> { 1L, "two" })))), merge: false);

        var read = test.Reopen().Documents.Get("Users", "k")!;

        Assert.IsType<long>(read["i"]);
        Assert.IsType<double>(read["f"]);
        Assert.Equal(long.MaxValue, read["big"]);
        Assert.Equal(false, read["b"]);
        Assert.Null(read["n"]);
        Assert.Equal(stamp, read["t"]);
        var inner = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(read["m"]);
        Assert.Equal(1.5, inner["inner"]);
        Assert.True(CloudValue.DeepEquals(new List<object?> { 1L, "two" }, inner["list"]));
    }

    /// <summary>
    /// The range runs from the smallest positive double to the largest, and bits are compared so
    /// that an error in the last digit shows. A whole value such as 1.0 is the delicate case:
    /// written as a bare 1 it could come back as an integer. Both zeros equal 0, so the expected
    /// bits for -0.0 are those of 0.0.
    /// </summary>
    [StoreTheory]
    [InlineData(1.0)]
    [InlineData(0.1)]
    [InlineData(-2.5)]
    [InlineData(1e18)]
    [InlineData(1.2345e-7)]
    [InlineData(double.MaxValue)]
    [InlineData(double.Epsilon)]
    [InlineData(-1.7976931348623157e308)]
    [InlineData(-0.0)]
    public void A_floating_point_number_reads_back_as_the_same_double_and_a_whole_number_as_an_integer(double number)
    {
        // The number stands both as a field and inside a list, each time with an integer next to
        // it, so neither position may turn one kind into the other.
        Docs.Set("Users", "k", Map(("f", number), ("i", 1L), ("list", new List<object?> { number, 1L })), merge: false);

        var read = test.Reopen().Documents.Get("Users", "k")!;

        // Negative zero is kept as zero.
        Assert.Equal(BitConverter.DoubleToInt64Bits(number == 0 ? 0.0 : number), BitConverter.DoubleToInt64Bits(Assert.IsType<double>(read["f"])));
        Assert.IsType<long>(read["i"]);
        var list = Assert.IsAssignableFrom<IReadOnlyList<object?>>(read["list"]);
        Assert.IsType<double>(list[0]);
        Assert.IsType<long>(list[1]);
    }

    // "dRnk" of "Users" is read from the ranking's index, on the store that keeps one; "v" of "Mixed" is sorted.
    [StoreTheory]
    [InlineData("Mixed", "v")]
    [InlineData("Users", "dRnk")]
    public void An_order_puts_kinds_in_one_fixed_order_and_values_in_order_within_their_kind(string collection, string field)
    {
        var stamp = new CloudTimestamp(1_700_000_000, 5);
        var values = new (string Id, object? Value)[]
        {
            ("false", false), ("true", true), ("minus", -3L), ("half", 0.5), ("one", 1L), ("onefloat", 1.0), ("big", 1e18),
            ("stamp1", new CloudTimestamp(-5, 0)), ("stamp2", stamp), ("upper", "B"), ("lower", "a"), ("accent", "\u00e9"), ("empty", ""),
            ("list", new List<object?> { 1L }), ("map", Map(("x", 1L))),
        };
        foreach (var (id, value) in values)
            Docs.Set(collection, id, Map((field, value)), merge: false);
        // A field holding null and a field that is absent are treated alike by an order: neither
        // id appears in the expected lists, in either direction.
        Docs.Set(collection, "null", Map((field, null)), merge: false);
        Docs.Set(collection, "missing", Map(("w", 1L)), merge: false);
        // The kinds run booleans, numbers, timestamps, text, lists, maps. Integers and floats are
        // sorted together by value: -3, 0.5, 1, 1.0, 1e18. Text goes by character code and not by
        // language rules, so "B" comes before "a" and the accented letter after both.
        string[] ascending = ["false", "true", "minus", "half", "one", "onefloat", "big", "stamp1", "stamp2", "empty", "upper", "lower", "accent", "list", "map"];

        var up = Docs.Query(new QuerySpec(collection, [], [new QueryOrder(field, false)], null)).Select(d => d.Id).ToArray();
        var down = Docs.Query(new QuerySpec(collection, [], [new QueryOrder(field, true)], null)).Select(d => d.Id).ToArray();

        Assert.Equal(ascending, up);
        // Equal values ("one" and "onefloat") keep their id order both ways.
        Assert.Equal(["map", "list", "accent", "lower", "upper", "empty", "stamp2", "stamp1", "big", "one", "onefloat", "half", "minus", "true", "false"], down);
    }

    [StoreFact]
    public void Set_replaces_the_document_while_merge_keeps_unnamed_fields()
    {
        Docs.Set("Users", "k", Map(("nm", "Anna"), ("sort", "SHCD")), merge: false);
        // Merge adds pin and leaves nm and sort alone, while the later write without merge leaves
        // pin as the only field.
        Docs.Set("Users", "k", Map(("pin", "x")), merge: true);
        Assert.Equal(new[] { "nm", "pin", "sort" }, Docs.Get("Users", "k")!.Keys.Order());

        Docs.Set("Users", "k", Map(("pin", "y")), merge: false);
        Assert.Equal(new[] { "pin" }, Docs.Get("Users", "k")!.Keys);

        // Merging into a document that does not exist creates it, unlike Update, which throws.
        Docs.Set("Users", "fresh", Map(("nm", "New")), merge: true);
        Assert.Equal("New", Docs.Get("Users", "fresh")!["nm"]);
    }

    [StoreFact]
    public void Server_timestamp_takes_the_backend_clock_at_the_write()
    {
        Docs.Set("Reports", "r", Map(("Key", "p")), merge: false);
        // The clock moves between the two writes, so the stamp can match only if it is taken when
        // the update is made. The update also has to leave Key in place.
        test.Time.Now = test.Time.Now.AddMinutes(5);

        Docs.Update("Reports", "r", Map(("ts", FieldValue.ServerTimestamp)));

        var read = Docs.Get("Reports", "r")!;
        Assert.Equal(CloudTimestamp.FromDateTimeOffset(test.Time.Now), read["ts"]);
        Assert.Equal("p", read["Key"]);
    }

    [StoreFact]
    public void Timestamps_order_by_time_and_match_by_equality()
    {
        // The first two share a second and differ only in nanoseconds, while the third has a later
        // second with zero nanoseconds. Seconds must therefore decide first and nanoseconds only
        // break a tie. The expected order y, x, z differs from id order, so an ignored sort would
        // fail.
        var early = new CloudTimestamp(100, 5);
        var late = new CloudTimestamp(100, 900_000_000);
        var later = new CloudTimestamp(2_000_000_000, 0);
        Docs.Set("DorvelReplaysList", "x", Map(("ts", late)), merge: false);
        Docs.Set("DorvelReplaysList", "y", Map(("ts", later)), merge: false);
        Docs.Set("DorvelReplaysList", "z", Map(("ts", early)), merge: false);

        var ordered = Docs.Query(new QuerySpec("DorvelReplaysList", Array.Empty<QueryFilter>(), new[] { new QueryOrder("ts", true) }, null));
        var equal = Docs.Query(new QuerySpec("DorvelReplaysList", new[] { new QueryFilter("ts", FilterOperator.EqualTo, late) }, Array.Empty<QueryOrder>(), null));

        Assert.Equal(new[] { "y", "x", "z" }, ordered.Select(d => d.Id));
        Assert.Equal(new[] { "x" }, equal.Select(d => d.Id));
    }

    [StoreFact]
    public void Update_of_a_missing_document_fails_and_creates_nothing()
    {
        Assert.Throws<CloudNotFoundException>(() => Docs.Update("Users", "ghost", Map(("FBid", "1"))));
        Assert.Null(Docs.Get("Users", "ghost"));
    }

    [StoreFact]
    public void Query_listener_gets_the_whole_answer_after_each_change_to_it()
    {
        SeedUsers();
        var answers = new List<string[]>();
        var query = QueryOf(new QueryFilter("grp", FilterOperator.EqualTo, "ANNA"));
        // The first answer, "a" and "c", comes from registering alone. Adding "z" gives the second
        // and deleting "a" the third; the write to "b" gives none, since it does not change the
        // result, and after Stop the deletion of "c" is not reported. The answers are read without
        // waiting, so a listener has to be called before the write returns.
        var registration = Docs.ListenQuery(query, docs => answers.Add(docs.Select(d => d.Id).ToArray()));

        Docs.Set("Users", "z", Map(("grp", "ANNA")), merge: false);
        Docs.Set("Users", "b", Map(("grp", "BORIS"), ("x", 1L)), merge: false);
        Docs.Delete("Users", "a");
        registration.Stop();
        Docs.Delete("Users", "c");

        Assert.Equal(new[] { new[] { "a", "c" }, new[] { "a", "c", "z" }, new[] { "c", "z" } }, answers);
    }

    [StoreFact]
    public void Document_listener_reports_missing_then_written_then_deleted()
    {
        var seen = new List<object?>();
        // The listener gets a null document both before the first write and after the delete,
        // which the null-conditional access records as null.
        Docs.ListenDocument("Users", "k", d => seen.Add(d?["nm"]));

        Docs.Set("Users", "k", Map(("nm", "Anna")), merge: false);
        Docs.Delete("Users", "k");

        Assert.Equal(new object?[] { null, "Anna", null }, seen);
    }

    [StoreTheory]
    [InlineData("Users", "../etc")]
    [InlineData("Users", "a/b")]
    [InlineData("Users", "")]
    [InlineData("Users", "id\n")]
    [InlineData("Users; DROP TABLE documents", "a")]
    [InlineData("1Users", "a")]
    public void Bad_collection_or_document_names_are_rejected_before_storage(string collection, string id)
    {
        // The four seeded users must still be there at the end, which shows that a rejected name
        // neither added a document nor reached the database as a command.
        SeedUsers();

        Assert.Throws<ArgumentException>(() => Docs.Set(collection, id, Map(("x", 1L)), merge: false));
        Assert.Throws<ArgumentException>(() => Docs.Get(collection, id));
        Assert.Equal(4, Docs.Query(QuerySpec.All("Users")).Count);
    }

    [StoreFact]
    public void A_look_up_of_a_unique_field_finds_the_one_holder_of_a_name_and_every_holder_of_a_free_value()
    {
        foreach (var (id, name) in new[] { ("a", "ANNA"), ("b", ""), ("c", ""), ("d", "DELETEUSER"), ("e", "DELETEUSER"), ("f", "BORIS") })
            Docs.Set("Users", id, Map(("uNm", name)), merge: false);
        // A ban with the same uNm checks that uniqueness and look-up are kept within one
        // collection.
        Docs.Set("Bans", "g", Map(("uNm", "ANNA")), merge: false);

        // Ordinary names have a single holder, but DELETEUSER may be shared, so a look-up has to
        // return a list. The match is case-sensitive: "anna" finds nothing although "ANNA" exists,
        // so callers must put a name in upper case first.
        string[] Holders(string name) => Docs.Query(QueryOf(new QueryFilter("uNm", FilterOperator.EqualTo, name))).Select(d => d.Id).ToArray();
        Assert.Equal(["a"], Holders("ANNA"));
        Assert.Equal(["b", "c"], Holders(""));
        Assert.Equal(["d", "e"], Holders("DELETEUSER"));
        Assert.Empty(Holders("anna"));
    }

    [StoreFact]
    public void Bad_field_names_are_rejected_in_queries_and_updates()
    {
        // User "a" has to exist, so that the update can fail only for its field name and not for a
        // missing document. Quotes, dots and a leading dollar sign are refused alike in filters,
        // updates and sets.
        SeedUsers();

        Assert.Throws<ArgumentException>(() => Docs.Query(QueryOf(new QueryFilter("uNm\") OR 1=1 --", FilterOperator.EqualTo, "x"))));
        Assert.Throws<ArgumentException>(() => Docs.Update("Users", "a", Map(("a.b", 1L))));
        Assert.Throws<ArgumentException>(() => Docs.Set("Users", "a", Map(("$ts", 1L)), merge: false));
    }

    public sealed class OnSqlite() : DocumentStoreTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : DocumentStoreTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
