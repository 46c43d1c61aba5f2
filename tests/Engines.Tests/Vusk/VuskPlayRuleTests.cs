using Cardroom.Engines.Vusk;

namespace Cardroom.Engines.Tests.Vusk;

public class VuskPlayRuleTests
{
    private static readonly List<string> WithAce = ["HA", "HK", "H9", "S2", "S3", "S4", "D2", "D3", "D4", "C2", "C3", "C4", "C5"];
    private static readonly List<string> WithoutAce = ["HK", "HQ", "H9", "S2", "S3", "S4", "D2", "D3", "D4", "C2", "C3", "C4", "C5"];

    [Theory]
    // The first trick, hearts led and trump: a holder of the trump Ace plays only its unbroken run down from it.
    [InlineData("HA", true)]
    [InlineData("HK", true)]
    [InlineData("H9", false)]
    [InlineData("S2", false)]
    public void In_the_first_trick_the_trump_Ace_holder_plays_from_its_run(string card, bool valid) =>
        Assert.Equal(valid, VuskPlayRule.IsValid("H5", "H5", card, WithAce));

    [Theory]
    [InlineData("H5", "H5", "H9", true)]
    [InlineData("H5", "H5", "S2", false)]
    // Before a lead anything goes; later in the set the follow-suit rule alone.
    [InlineData("", "", "S2", true)]
    public void Without_the_Ace_or_outside_the_first_trick_the_follow_suit_rule_holds(string led, string trump, string card, bool valid) =>
        Assert.Equal(valid, VuskPlayRule.IsValid(led, trump, card, WithoutAce));

    [Fact]
    public void After_the_first_trick_the_Ace_holder_follows_suit_only() =>
        Assert.True(VuskPlayRule.IsValid("H5", "H5", "H9", WithAce.Take(12).ToList()));
}
