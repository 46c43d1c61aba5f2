using System.Collections.Concurrent;
using System.Diagnostics;

namespace Cardroom.Bench.Load;

/// <summary>A bot process of the load bench (this bench again, with the hidden command "server-bots"): commands go in
/// a line at a time, and its answers are waited for by their first word.</summary>
internal sealed class BotProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> errors = new();

    private BotProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                lines.CompleteAdding();
            else if (line.StartsWith("error ", StringComparison.Ordinal))
                errors.Enqueue(line["error ".Length..]);
            else
                lines.Add(line);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
                errors.Enqueue("bot process: " + line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The process id.</summary>
    public int Pid => process.Id;

    /// <summary>The error lines the process printed (its first errors, anything on standard error).</summary>
    public IReadOnlyCollection<string> Errors => errors;

    /// <summary>Starts a bot process with <paramref name="args"/> after the hidden command.</summary>
    public static BotProcess Start(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(ChildProcesses.DotnetHost)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cardroom.Bench.dll"));
        info.ArgumentList.Add("server-bots");
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // The bots pause for the collector as little as they can: their pauses would count as the server's latency.
        info.Environment["DOTNET_gcServer"] = "0";
        info.Environment["DOTNET_gcConcurrent"] = "1";
        return new BotProcess(ChildProcesses.Start(info));
    }

    /// <summary>Sends one command.</summary>
    public void Send(string command)
    {
        try
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The next line that starts with <paramref name="word"/> (the lines before it are dropped), or null when
    /// none comes by <paramref name="deadline"/> or the process ends.</summary>
    public string? WaitFor(string word, DateTime deadline)
    {
        while (Next(deadline) is { } line)
            if (line == word || line.StartsWith(word + " ", StringComparison.Ordinal))
                return line;
        return null;
    }

    /// <summary>The lines up to (without) <paramref name="last"/>, or null when it does not come by <paramref name="deadline"/>.</summary>
    public List<string>? LinesUntil(string last, DateTime deadline)
    {
        var taken = new List<string>();
        while (Next(deadline) is { } line)
        {
            if (line == last)
                return taken;
            taken.Add(line);
        }
        return null;
    }

    // The next line, or null at the deadline or once the process has ended.
    private string? Next(DateTime deadline)
    {
        var left = deadline - DateTime.UtcNow;
        try
        {
            return left > TimeSpan.Zero && lines.TryTake(out var line, left) ? line : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.WaitForExit(10_000))
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
