/*
 * Checks two pure lookups on room names: whether a user may create a room under a given name, and
 * which group a requested one maps to.
 */
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Tests.Rules;

public class RoomNamesTests
{
    /// <summary>
    /// The number after the hyphen runs from 0 to 99 without a leading zero, and letter case
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Anns Room", true)]
    [InlineData("Ann", "Ann-0", true)]
    [InlineData("Ann", "Ann-99", true)]
    [InlineData("Ann", "Ann-100", false)]
    [InlineData("Ann", "Ann-05", false)]
    [InlineData("Ann", "Bos Room", false)]
    [InlineData("Ann", "anns Room", false)]
    [InlineData("Ann", "The Lobby", false)]
    [InlineData("Ann", "__Anns Room - 3", false)]
    public void A_room_is_named_after_its_creator(string creator, string name, bool allowed) =>
        Assert.Equal(allowed, RoomNames.IsCreationName(creator, name));

    /// <summary>
    /// A null result marks an unknown group.
    /// </summary>
    [Theory]
    [InlineData(null, "default")]
    [InlineData("", "default")]
    [InlineData("default", "default")]
    [InlineData("vusk", "vusk")]
    [InlineData("gral", "gral")]
    [InlineData("poker", null)]
    public void The_empty_group_counts_as_dorvel(string? requested, string? group) =>
        Assert.Equal(group, RoomNames.Group(requested));
}
