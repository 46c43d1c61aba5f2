using System.Diagnostics;

namespace Cardroom.Bench.Load;

/// <summary>The processes the load bench started: killed, with their children, when the bench ends in any way it can
/// see (its end, Ctrl-C, an exception).</summary>
internal static class ChildProcesses
{
    private static readonly List<Process> started = new();
    private static int hooked;

    /// <summary>Starts <paramref name="info"/> and keeps it to be killed at the end.</summary>
    public static Process Start(ProcessStartInfo info)
    {
        if (Interlocked.Exchange(ref hooked, 1) == 0)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
            Console.CancelKeyPress += (_, _) => KillAll();
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + info.FileName);
        lock (started)
            started.Add(process);
        return process;
    }

    /// <summary>The dotnet host that runs the bench's and the server's assemblies.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    /// <summary>Kills every process still running.</summary>
    public static void KillAll()
    {
        lock (started)
        {
            foreach (var process in started)
            {
                try
                {
                    if (!process.HasExited)
                        process.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                }
            }
            started.Clear();
        }
    }
}
