/*
 * Checks which player names are accepted or refused, and the text form of the PIN digest.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.Platform.Tests.Cloud;

public class PlayerNamesTests
{
    /// <summary>
    /// A null problem means the name is accepted; 20 characters pass and 21 don't. Case matters for
    /// "Computer" and " Room" but not for the deletion mark. The moderator mark and " Room" are
    /// also found away from the start or end, as in "Bobs Roomy".
    /// </summary>
    [Theory]
    [InlineData("Anna", null)]
    [InlineData("computer", null)]
    [InlineData("deleteuser", null)]
    [InlineData("Ann Marie", null)]
    [InlineData("Twenty characters ok", null)]
    [InlineData("", PlayerNameProblem.Empty)]
    [InlineData("Twenty-one characters", PlayerNameProblem.TooLong)]
    [InlineData("Tab\tName", PlayerNameProblem.ControlCharacter)]
    [InlineData(" Anna", PlayerNameProblem.OuterBlank)]
    [InlineData("Anna ", PlayerNameProblem.OuterBlank)]
    [InlineData("Computer", PlayerNameProblem.Computer)]
    [InlineData("DELETEUSER", PlayerNameProblem.DeletionMark)]
    [InlineData("*Moderator*", PlayerNameProblem.Moderator)]
    [InlineData("x*Moderator*", PlayerNameProblem.Moderator)]
    [InlineData("__Anna", PlayerNameProblem.StartedRoomPrefix)]
    [InlineData("_Anna", null)]
    [InlineData("Bobs Room", PlayerNameProblem.RoomSuffix)]
    [InlineData("Bobs Roomy", PlayerNameProblem.RoomSuffix)]
    [InlineData("Bobs room", null)]
    public void A_name_passes_the_rules_or_names_its_problem(string name, PlayerNameProblem? problem) =>
        Assert.Equal(problem, PlayerNames.Check(name));

    [Fact]
    public void The_pin_digest_is_md5_as_upper_case_pairs()
    {
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", PinDigest.Of("abc"));
        // A character outside ASCII is hashed as a question mark, so such PINs share a digest.
        Assert.Equal(PinDigest.Of("?"), PinDigest.Of("é"));
        // A lone surrogate cannot stand in an attribute's text.
        Assert.Equal(PlayerNameProblem.ControlCharacter, PlayerNames.Check("Bad" + '\ud800'));
    }
}
