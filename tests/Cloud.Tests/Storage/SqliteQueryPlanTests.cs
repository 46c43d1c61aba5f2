using Cardroom.Cloud.Storage.Sqlite;
using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Tests.Storage;

/// <summary>How SQLite runs the store's hot queries, read from its own plan over a store of many players: a name
/// look-up goes through the name's index, and the ranking's top 50 are read in order from the ranking's index.</summary>
public sealed class SqliteQueryPlanTests : IDisposable
{
    private readonly TestBackend test = new();

    public SqliteQueryPlanTests()
    {
        var writes = Enumerable.Range(0, 500).Select(i => DocumentWrite.Of("Users", $"user{i:D4}", DocumentWriteKind.Create,
            new Dictionary<string, object?> { ["uNm"] = $"PLAYER{i}", ["FBid"] = $"ext-{i}", ["dRnk"] = 1000L + i * 37 % 60, ["vRnk"] = 2000L - i })).ToList();
        test.Backend.Documents.Commit(writes);
    }

    public void Dispose() => test.Dispose();

    public static TheoryData<string, QuerySpec, string> Plans => new()
    {
        // what, the query, what its plan says
        { "a name look-up", Where("uNm", "PLAYER7"), "USING INDEX unique_Users_uNm" },
        { "an external id look-up", Where("FBid", "ext-7"), "USING INDEX unique_Users_FBid" },
        // The index leaves out the values any number of players may hold: a look-up of one reads them all.
        { "a look-up of the empty name", Where("uNm", ""), "USING PRIMARY KEY" },
        { "the Dorvel ranking's top 50", Top("dRnk"), "USING INDEX ranked_Users_dRnk" },
        { "the Vusk ranking's top 50", Top("vRnk"), "USING INDEX ranked_Users_vRnk" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_hot_query_runs_as_planned(string what, QuerySpec query, string expected)
    {
        var plan = Plan(query);
        Assert.True(plan.Contains(expected, StringComparison.Ordinal), $"{what}: {plan}");
        Assert.False(plan.Contains("TEMP B-TREE", StringComparison.Ordinal), $"{what} sorts: {plan}");
    }

    [Fact]
    public void The_top_50_read_from_the_index_are_the_50_best_with_ties_in_id_order()
    {
        var top = test.Backend.Documents.Query(Top("dRnk")).Select(d => d.Id);
        var sorted = test.Backend.Documents.Query(QuerySpec.All("Users"))
            .OrderByDescending(d => (long)d.Fields["dRnk"]!).ThenBy(d => d.Id, StringComparer.Ordinal).Take(50).Select(d => d.Id);
        Assert.Equal(sorted, top);
    }

    private static QuerySpec Where(string field, string value) => new("Users", [new QueryFilter(field, FilterOperator.EqualTo, value)], [], null);

    private static QuerySpec Top(string field) => new("Users", [], [new QueryOrder(field, true)], 50);

    private string Plan(QuerySpec query)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(test.Folder, "cloud.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = SqliteQuery.Build(sql => new SqliteCommand("EXPLAIN QUERY PLAN " + sql, connection), query);
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
            lines.Add(reader.GetString(3));
        return string.Join(" | ", lines);
    }
}
