/*
 * Covers the remote config file: filling it with defaults, reading it back as text values, and
 * refusing content or values it cannot hold. Tests write straight to RemoteConfig.FilePath, as an
 * operator with an editor would, and then call Read. A bad file raises InvalidDataException on
 * reading, while a null value is stopped earlier, in Write.
 */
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

            // The number and the boolean are unquoted here but come back as the strings "20" and
            // "false". After the reopen no default overrides an edit, and the key that has no
            // default is kept.
            File.WriteAllText(first.Backend.RemoteConfig.FilePath, """{ "bidAcceptTimer": 20, "enableVoiceChat": false, "adProvider": "pavo" }""");
            var again = first.Reopen();

            Assert.Equal(new Dictionary<string, string> { ["bidAcceptTimer"] = "20", ["enableVoiceChat"] = "false", ["adProvider"] = "pavo" },
                again.RemoteConfig.Read());
        }
    }

    /// <summary>
    /// The cases fail at different levels: text that is no JSON, JSON whose root is not an object,
    /// and an object whose value is itself an object.
    /// </summary>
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

    // A repeated key and invalid UTF-8 were once taken without a word; now the log says which key and where.
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0x31, 0x22, 0x2C, 0x0A, 0x22, 0x61, 0x22, 0x3A, 0x22, 0x30, 0x22, 0x7D }, "'a' twice (again at line 2, byte 1)")]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D }, "key 'a' at line 1, byte 2")]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x22, 0x7D }, "key 'a' at line 1, byte 2")]
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D }, "a key that is not valid UTF-8 or Unicode at line 1, byte 2")]
    public void A_file_that_cannot_be_read_says_which_key_and_where(byte[] content, string expected)
    {
        using var test = new TestBackend();
        // Raw bytes are written because a string could not carry invalid UTF-8 into the file
        // unchanged.
        File.WriteAllBytes(test.Backend.RemoteConfig.FilePath, content);

        var error = Assert.Throws<InvalidDataException>(() => test.Backend.RemoteConfig.Read());

        // Only the key and position are matched, so the rest of the message may be reworded.
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_null_is_never_written()
    {
        using var test = new TestBackend();

        Assert.Throws<ArgumentException>(() => test.Backend.RemoteConfig.Write(new Dictionary<string, string> { ["paktServerIP"] = null! }));
        // This backend was given no defaults, so an empty result means the refused write left
        // nothing behind.
        Assert.Empty(test.Backend.RemoteConfig.Read());
    }
}
