/*
 * Drives GameResultService over player documents in Users and reads the fields back from the
 * store. The short code passed with a game or quit is the prefix of the fields it touches: "v"
 * changes vRnk, vPly, vWon and vCmp. The id passed first makes a result count once, so the tests
 * repeat ids to show what a second call does.
 */
using Cardroom.Cloud.Games;

namespace Cardroom.Cloud.Tests.Games;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class GameResultServiceTests(TestStore store) : IDisposable
{
    private readonly TestBackend test = new(store);

    private CloudBackend Backend => test.Backend;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Replaces the whole document, so a player holds just the names and the given fields, which
    /// come last and may override the names.
    /// </summary>
    private void Player(string key, params (string Field, object? Value)[] fields)
    {
        var document = new Dictionary<string, object?> { ["nm"] = key, ["uNm"] = key.ToUpperInvariant() };
        foreach (var (field, value) in fields)
            document[field] = value;
        Backend.Documents.Set("Users", key, document, merge: false);
    }

    /// <summary>
    /// Null stands both for a missing player and for a missing field.
    /// </summary>
    private object? Field(string key, string field) => Backend.Documents.Get("Users", key)?.GetValueOrDefault(field);

    [StoreFact]
    public void A_game_is_written_once_from_the_ratings_the_players_hold_and_a_repeat_answers_the_first_changes()
    {
        Player("ann", ("vRnk", "2150"), ("vPly", 4L), ("vWon", 2L));
        Player("bo");
        Player("cy", ("vRnk", 1900L), ("dRnk", 2500L));
        var service = new GameResultService(Backend);
        var asked = new List<IReadOnlyList<long>>();
        // Notes each call and its ratings, so the test can tell that the repeat did not compute
        // again.
        IReadOnlyList<long> Changes(IReadOnlyList<long> ratings)
        {
            asked.Add(ratings);
            return [12, -12, 12, -12];
        }
        string?[] seats = ["ann", "bo", "cy", null];
        bool[] won = [true, false, true, false];

        var first = service.RecordGame("105-1", "v", seats, won, Changes);
        var again = service.RecordGame("105-1", "v", seats, won, Changes);

        // The last seat is empty, so its -12 is answered as 0.
        Assert.Equal([12L, -12, 12, 0], first);
        Assert.Equal(first, again);
        // The text "2150" is read as a number, and both bo, who has no rating, and the empty seat
        // count as 2000.
        Assert.Equal([2150L, 2000, 1900, 2000], Assert.Single(asked));
        // One game on top of the start values: 4 + 1 played, 2 + 1 won, 2150 + 12 rating, and a
        // first vCmp.
        Assert.Equal((5L, 1L, 3L, 2162L), (Field("ann", "vPly"), Field("ann", "vCmp"), Field("ann", "vWon"), Field("ann", "vRnk")));
        Assert.Equal((1L, 1L, 0L, 1988L), (Field("bo", "vPly"), Field("bo", "vCmp"), Field("bo", "vWon"), Field("bo", "vRnk")));
        // Only the rating of the game's own prefix moves; dRnk keeps its 2500.
        Assert.Equal((1912L, 2500L), (Field("cy", "vRnk"), Field("cy", "dRnk")));

        // The next game of the room is another result.
        service.RecordGame("105-2", "v", seats, won, Changes);
        Assert.Equal((6L, 2174L), (Field("ann", "vPly"), Field("ann", "vRnk")));
    }

    [StoreFact]
    public void A_quit_costs_its_player_once_and_bans_the_player_until_its_time_is_over()
    {
        Player("bo", ("gRnk", 2040L), ("gQut", 1L));
        var service = new GameResultService(Backend);
        var ends = test.Time.Now + TimeSpan.FromMinutes(5);

        Assert.True(service.RecordQuit("107-1-q", "g", "bo", -10, ends));
        Assert.False(service.RecordQuit("107-1-q", "g", "bo", -10, ends));

        // Charged once despite the repeat: 1 + 1 quits and 2040 - 10 rating. A quit does not count
        // as a game played, so gPly stays absent.
        Assert.Equal((2L, 2030L, null), (Field("bo", "gQut"), Field("bo", "gRnk"), Field("bo", "gPly")));
        Assert.True(service.IsQuitBanned("bo"));
        Assert.False(service.IsQuitBanned("ann"));
        // Lands exactly on the end of the ban, which is already free again.
        test.Time.Now += TimeSpan.FromMinutes(5);
        Assert.False(service.IsQuitBanned("bo"));
    }

    [StoreFact]
    public void A_failed_write_leaves_no_record_so_the_game_can_be_written_again()
    {
        Player("ann");
        var service = new GameResultService(Backend);
        string?[] seats = ["ann", null, null, null];
        bool[] won = [true, false, true, false];

        // Two changes for four seats make the call fail.
        Assert.Throws<InvalidOperationException>(() => service.RecordGame("110-1", "d", seats, won, _ => [1, 2]));
        // The same id is used again: had the failed call left a record, this one would be taken
        // for a repeat and ann's rating would not reach 2016.
        var changes = service.RecordGame("110-1", "d", seats, won, _ => [16, -16, 16, -16]);

        Assert.Equal([16L, 0, 0, 0], changes);
        Assert.Equal((1L, 2016L), (Field("ann", "dPly"), Field("ann", "dRnk")));
    }

    public sealed class OnSqlite() : GameResultServiceTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : GameResultServiceTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
