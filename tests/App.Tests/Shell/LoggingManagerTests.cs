/*
 * Checks the log manager, which turns log lines into coloured text and keeps them for the log
 * viewer. FormatLogMessage is tested on its own, HandleLog is fed directly to test the limit on
 * kept lines, and one test attaches the manager to a scene so that it receives the lines of the
 * host log. The stored list runs from oldest to newest, while the joined text runs the other way.
 */
using Cardroom.App.Shell;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Shell;

public sealed class LoggingManagerTests
{
    /// <summary>
    /// The assert and warning cases pass a stack that must not appear in the result, while the
    /// error and exception cases show it on a new line inside the colour tag.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, "hello", "", "<color=white>[Log] hello</color>")]
    [InlineData(LogType.Assert, "check", "at A", "<color=white>[Assert] check</color>")]
    [InlineData(LogType.Warning, "slow", "at A", "<color=orange>[Warning] slow</color>")]
    [InlineData(LogType.Error, "boom", "at A\nat B", "<color=red>[Error] boom\nStackTrace: at A\nat B</color>")]
    [InlineData(LogType.Exception, "bad", "at C", "<color=red>[Exception] bad\nStackTrace: at C</color>")]
    public void Lines_are_coloured_by_type_and_only_errors_carry_the_stack(LogType type, string message, string stack, string expected) =>
        Assert.Equal(expected, LoggingManager.FormatLogMessage(message, stack, type));

    [Fact]
    public void Markup_inside_a_logged_text_cannot_close_the_line_colour()
    {
        // The message carries its own closing tag. Left unescaped, it would end the white colour
        // early and let the size tag act on whatever follows.
        var line = LoggingManager.FormatLogMessage("Player </color><size=90>X", "", LogType.Log);

        Assert.StartsWith("<color=white>[Log] Player ", line);
        Assert.EndsWith("X</color>", line);
        Assert.DoesNotContain("</color><size", line);
        // The single closing tag that remains is the one the formatter adds at the end.
        Assert.Equal(1, CountOf(line, "</color>"));
    }

    [Fact]
    public void The_log_keeps_the_last_3000_lines_and_shows_the_newest_first()
    {
        var manager = new LoggingManager();
        for (var i = 1; i <= 3001; i++)
            manager.HandleLog($"line {i}", "", LogType.Log);

        var kept = manager.GetLogMessages();
        Assert.Equal(3000, kept.Count);
        Assert.Equal("<color=white>[Log] line 2</color>", kept[0]);
        Assert.Equal("<color=white>[Log] line 3001</color>", kept[^1]);
        // Splitting at line breaks gives one entry per log line here, because plain log lines
        // carry no stack.
        var shown = manager.GetAllLogsAsString().Split('\n');
        Assert.Equal("<color=white>[Log] line 3001</color>", shown[0]);
        Assert.Equal("<color=white>[Log] line 2</color>", shown[^1]);
    }

    [Fact]
    public void Every_line_of_the_host_log_is_captured_while_the_manager_lives()
    {
        var host = HostContext.CreateVirtual();
        var scene = new SceneTree(host);
        var obj = new GameObject("Navigator", scene.Root);
        var manager = obj.AddComponent<LoggingManager>();
        scene.Begin();

        host.Log.Warning("first");
        host.Log.Error("second");
        // This frame hands over the two lines while the manager still exists; the object is
        // destroyed only afterwards, so the line logged later must not be added.
        scene.Frame(16);
        scene.Destroy(obj);
        scene.Frame(16);
        host.Log.Log("after");
        scene.Frame(16);

        // The manager can still be read after its object is destroyed, and its list keeps what it
        // had captured.
        var kept = manager.GetLogMessages();
        Assert.Equal(2, kept.Count);
        Assert.Equal("<color=orange>[Warning] first</color>", kept[0]);
        Assert.StartsWith("<color=red>[Error] second\nStackTrace: ", kept[1]);
    }

    private static int CountOf(string text, string part)
    {
        var n = 0;
        // The search restarts one character after each hit, so overlapping hits count too: "aa"
        // occurs twice in "aaa".
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal))
            n++;
        return n;
    }
}
