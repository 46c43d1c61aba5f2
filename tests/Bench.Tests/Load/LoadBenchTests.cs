using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Cardroom.Bench.Tests.Load;

public class LoadBenchTests
{
    // The load bench at a small size on every build, so it keeps working: the server in its own process, rooms playing,
    // lobbies chatting, the cut and the reconnections, and not one error. Its figures are the long runs' business.
    [Fact]
    public async Task A_small_load_run_ends_with_its_summary_line_and_no_error()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Cardroom.Bench.dll"), "server", "--connections", "200", "--rooms", "20", "--seconds", "30" })
            info.ArgumentList.Add(arg);
        using var bench = Process.Start(info)!;
        var error = bench.StandardError.ReadToEndAsync();
        var output = bench.StandardOutput.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10)))
        {
            try
            {
                await bench.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                bench.Kill(entireProcessTree: true);
                throw;
            }
        }

        var text = await output;
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length > 0, "no output; standard error: " + await error);
        Assert.True(Regex.IsMatch(lines[^1], @"^connections 200, rooms 20, p50 \d+\.\d ms, p99 \d+\.\d ms, max \d+\.\d ms, errors 0$"), text);
        // The lobby players count the chat they hear rather than parse it: some must have been heard.
        var chats = Regex.Match(text, @"lobby chats delivered in the window: ([\d,]+)");
        Assert.True(chats.Success && long.Parse(chats.Groups[1].Value.Replace(",", "")) > 0, text);
        Assert.Equal(0, bench.ExitCode);
    }
}
