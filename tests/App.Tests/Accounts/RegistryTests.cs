/*
 * Tests the Registry record by itself, with no cloud behind it: reading a field map, the defaults
 * for absent fields, and the percentages derived from the counters. The Boolean after the map
 * selects how time stamps are read: true expects CloudTimestamp values, false expects integer
 * milliseconds. A map without "nm" is not read at all, so the other tests include a name even when
 * it plays no part.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Tests.Accounts;

public class RegistryTests
{
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] fields) => fields.ToDictionary(f => f.Key, f => f.Value);

    [Fact]
    public void A_document_with_only_a_name_reads_with_every_default()
    {
        var r = new Registry(Map(("nm", "Anna"), ("uNm", "ANNA")), true);

        Assert.Equal(("Anna", "ANNA", "", "SHCD", 1f, "", ""), (r.nm, r.uNm, r.pin, r.sort, r.zoom, r.FBid, r.Apid));
        Assert.Equal(new long[] { 2000, 2000, 2000, 2000 }, new[] { r.dRnk, r.vRnk, r.gRnk, r.sRnk });
        Assert.Equal(0, r.dPly + r.dWon + r.vQut + r.gCmp + r.sPly + r.isAdmin);
        Assert.Equal(CloudTimestamp.Zero, r.ts);
        Assert.True(r.isUsingPIN());
    }

    [Fact]
    public void Without_a_name_the_record_keeps_its_defaults_whatever_else_the_map_holds()
    {
        // "nm" is the gate: without it the reader skips "dWon" and "uNm" too, and does not throw.
        var r = new Registry(Map(("dWon", 9L), ("uNm", "X")), true);

        Assert.Null(r.nm);
        Assert.Null(r.uNm);
        Assert.Equal(0, r.dWon);
    }

    /// <summary>
    /// Rank points accept a number or its text form, unlike a counter such as "dWon", where the
    /// text "7" fails the record.
    /// </summary>
    [Theory]
    [InlineData("2150")]
    [InlineData(2150L)]
    public void Rank_points_read_from_integer_or_text(object stored)
    {
        Assert.Equal(2150, new Registry(Map(("nm", "A"), ("dRnk", stored)), true).dRnk);
    }

    [Fact]
    public void Document_fields_are_read_by_their_keys()
    {
        var stamp = new CloudTimestamp(1_700_000_000, 5);
        // Some keys differ from their members: "iZoom" fills zoom, narrowed from double to float,
        // and "ADM" fills isAdmin.
        var r = new Registry(Map(("nm", "A"), ("uNm", "A"), ("pin", "D1"), ("sort", "HSDC"), ("iZoom", 1.5), ("FBid", "fb"), ("ts", stamp), ("luTS", stamp),
            ("vWon", 3L), ("vPly", 4L), ("gQut", 2L), ("sRnk", "2100"), ("ADM", 3L)), true);

        Assert.Equal(("D1", "HSDC", 1.5f, "fb", stamp, stamp), (r.pin, r.sort, r.zoom, r.FBid, r.ts, r.luTS));
        Assert.Equal((3L, 4L, 2L, 2100L, 3L), (r.vWon, r.vPly, r.gQut, r.sRnk, r.isAdmin));
        // A stored pin of "D1" turns isUsingPIN off, while the record read without a pin field
        // reports true.
        Assert.False(r.isUsingPIN());
        Assert.True(r.isPlayerAdmin());
    }

    [Fact]
    public void Millisecond_stamps_that_are_not_integers_log_a_warning_and_the_rest_is_still_read()
    {
        var log = new LogStream();
        var lines = new List<string>();
        log.LineLogged += e => lines.Add(e.Message);
        // With false the reader wants integer milliseconds, so the CloudTimestamp does not fit.
        // That mismatch is caught: both stamps stay at zero, and "dWon" is still read.
        var r = new Registry(Map(("nm", "Anna"), ("ts", new CloudTimestamp(5, 0)), ("dWon", 4L)), false, log);
        // Deliver has to run before the assertions, so that the handler has received the logged
        // lines.
        log.Deliver();

        Assert.Equal((CloudTimestamp.Zero, CloudTimestamp.Zero, 4L), (r.ts, r.luTS, r.dWon));
        Assert.Equal(new[] { "Failed mapping TS and LUTS for Anna" }, lines);
        // 1500 milliseconds become a stamp one and a half seconds after the Unix epoch.
        Assert.Equal(CloudTimestamp.FromDateTimeOffset(DateTimeOffset.UnixEpoch.AddMilliseconds(1500)),
            new Registry(Map(("nm", "A"), ("ts", 1500L)), false).ts);
    }

    /// <summary>
    /// Type checks are strict: 3.0 is a double and not an integer, and "high" is text but no
    /// number. An integer "ts" fails here because the record is read with true; the opposite
    /// mismatch, under false, is merely logged.
    /// </summary>
    [Theory]
    [InlineData("dPly", 3.0)]
    [InlineData("dWon", "7")]
    [InlineData("dRnk", "high")]
    [InlineData("nm", 5L)]
    [InlineData("ts", 5L)]
    public void A_value_of_the_wrong_type_fails_the_record(string key, object value)
    {
        var map = Map(("nm", "A"));
        // The indexer overwrites, so the "nm" row replaces the valid name; passing both to Map
        // would throw for the repeated key instead.
        map[key] = value;

        Assert.ThrowsAny<Exception>(() => new Registry(map, true));
    }

    /// <summary>
    /// 2 of 3 is 66.67 and is cut to 66. With no games played the divisor acts as 1, so 5 wins give
    /// 500 and there is no division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 66)]
    [InlineData(5, 0, 500)]
    [InlineData(0, 0, 0)]
    public void Win_percentage_truncates(long won, long played, int expected)
    {
        Assert.Equal(expected, new Registry("A", "", "SHCD", "k", 1) { dWon = won, dPly = played }.getRatio());
    }

    /// <summary>
    /// The share is quits over completed plus quits: 5 / (10 + 5) gives 33. The threshold looks at
    /// completed games alone, so 9 completed give 0, and so do 20 quits with none completed.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 0)]
    [InlineData(10, 5, 33)]
    [InlineData(0, 20, 0)]
    public void Quit_percentage_counts_only_from_ten_completed_games(long completed, long quit, int expected)
    {
        var r = new Registry("A", "", "SHCD", "k", 1) { vCmp = completed, vQut = quit, gCmp = completed, gQut = quit };
        Assert.Equal(expected, r.getVuskQuitRatio());
        Assert.Equal(expected, r.getGralQuitRatio());
    }

    [Fact]
    public void A_record_made_on_the_device_starts_at_the_initial_score()
    {
        var r = new Registry("Anna", "D1", "SHCD", "k1", 1.2f);

        Assert.Equal(("ANNA", "k1", 1.2f), (r.uNm, r.key, r.zoom));
        Assert.Equal(new long[] { 2000, 2000, 2000, 2000 }, new[] { r.dRnk, r.vRnk, r.gRnk, r.sRnk });
    }
}
