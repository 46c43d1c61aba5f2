/*
 * Pins the text rules in Utilities that need no scene: judging a PIN, cleaning a room name,
 * dropping lines and mapping a room group. Each rule is a table of inputs and exact results,
 * called on the class or on a bare new instance.
 */
using Cardroom.App.Common;

namespace Cardroom.App.Tests.Common;

public sealed class UtilitiesTextRulesTests
{
    private const string Length = "The PIN must be 6 digits long.";
    private const string Numeric = "The PIN must be numeric.";
    private const string Easy = "The PIN is too easy to guess";

    /// <summary>
    /// The rules apply in order: length, then digits, then ease of guessing. The row in another
    /// script has six characters, so it passes the length rule and fails the numeric one. 123321 is
    /// refused although it is neither one repeated digit nor a single run, while 135790, which
    /// rises in steps of two, is accepted.
    /// </summary>
    [Theory]
    [InlineData(null, Length)]
    [InlineData("", Length)]
    [InlineData("12345", Length)]
    [InlineData("1234567", Length)]
    [InlineData("12a456", Numeric)]
    [InlineData("12 456", Numeric)]
    [InlineData("١٢٣٤٥٧", Numeric)] // digits of another script are not decimal digits here
    [InlineData("777777", Easy)]
    [InlineData("000000", Easy)]
    [InlineData("234567", Easy)]
    [InlineData("456789", Easy)]
    [InlineData("987654", Easy)]
    [InlineData("543210", Easy)]
    [InlineData("123321", Easy)]
    [InlineData("192837", null)]
    [InlineData("135790", null)]
    [InlineData("901234", null)] // a run does not wrap around
    public void IsPinEasyToGuess_gives_the_first_rule_that_applies(string? pin, string? expected) =>
        Assert.Equal(expected, Utilities.IsPinEasyToGuess(pin));

    /// <summary>
    /// Only the last number goes, so "Room - 1 - 2" keeps its "- 1". The suffix needs a space on
    /// both sides of the dash and digits after it, and a single leading underscore is not a prefix.
    /// </summary>
    [Theory]
    [InlineData("__P_Annas Room - 42", "Annas Room")]
    [InlineData("__Annas Room - 7", "Annas Room")]
    [InlineData("__Annas Room", "Annas Room")]
    [InlineData("_Annas Room - 7", "_Annas Room")]
    [InlineData("Annas Room - abc", "Annas Room - abc")]
    [InlineData("Annas Room -7", "Annas Room -7")]
    [InlineData("__P_Room - 1 - 2", "Room - 1")]
    [InlineData("", "")]
    public void cleanRoomName_drops_the_started_prefix_and_the_trailing_number(string input, string expected) =>
        Assert.Equal(expected, new Utilities().cleanRoomName(input));

    /// <summary>
    /// Empty lines do not count and line ends are unified: "a\n\nb\r\nc\n" is the three lines a, b,
    /// c, and dropping one from the top leaves "b\nc". A count at or above the number of lines
    /// gives empty text.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc\nd", 1, true, "a\nb\nc")]
    [InlineData("a\nb\nc\nd", 1, false, "b\nc\nd")]
    [InlineData("a\n\nb\r\nc\n", 1, false, "b\nc")]
    [InlineData("a\nb", 2, true, "")]
    [InlineData("a\nb", 5, false, "")]
    [InlineData("a\nb", 5, true, "")]
    [InlineData("a\nb", 0, true, "a\nb")]
    [InlineData("", 1, true, "")]
    public void DeleteLines_drops_lines_from_the_chosen_end(string text, int count, bool fromBottom, string expected) =>
        Assert.Equal(expected, new Utilities().DeleteLines(text, count, fromBottom));

    /// <summary>
    /// Unknown, empty and null groups fall back to "dorvel", and so does a known group in the wrong
    /// case.
    /// </summary>
    [Theory]
    [InlineData("vusk", "vusk")]
    [InlineData("gral", "gral")]
    [InlineData("dorvel", "dorvel")]
    [InlineData("VUSK", "dorvel")]
    [InlineData("", "dorvel")]
    [InlineData(null, "dorvel")]
    public void GetTypeFromRoomCount_compares_the_group_exactly(string? group, string expected) =>
        Assert.Equal(expected, Utilities.GetTypeFromRoomCount(group));
}
