namespace Cardroom.Cloud.Tests.Config;

public class RemoteConfigFileTests
{
    [Fact]
    public void First_run_writes_every_default_and_a_later_run_keeps_the_operators_edits()
    {
        var defaults = new Dictionary<string, string> { ["bidAcceptTimer"] = "14", ["adProvider"] = "dynamic" };
        using (var first = new TestBackend(defaults))
        {
            Assert.Equal(defaults, first.Backend.RemoteConfig.Read());

            File.WriteAllText(first.Backend.RemoteConfig.FilePath, """{ "bidAcceptTimer": 20, "enableVoiceChat": false, "adProvider": "pavo" }""");
            var again = first.Reopen();

            Assert.Equal(new Dictionary<string, string> { ["bidAcceptTimer"] = "20", ["enableVoiceChat"] = "false", ["adProvider"] = "pavo" },
                again.RemoteConfig.Read());
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "a": { "b": 1 } }""")]
    public void An_unreadable_file_is_an_error(string content)
    {
        using var test = new TestBackend();
        File.WriteAllText(test.Backend.RemoteConfig.FilePath, content);

        Assert.Throws<InvalidDataException>(() => test.Backend.RemoteConfig.Read());
    }
}
