using System.Diagnostics;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// The runtime settings the simulator needs and can only be given at a process's start: a young generation of
/// 32 MiB per heap, so that games allocating on many threads at once are not stopped by the collector again and
/// again, and, on a single CPU, a processor count of two, without which the compiler's background tiering falls
/// behind and games run a third slower. A process without them runs the simulator in a child that has them.
/// </summary>
internal static class TunedRuntime
{
    private const string YoungGeneration = "DOTNET_GCgen0size";
    private const string ProcessorCount = "DOTNET_PROCESSOR_COUNT";

    /// <summary>Runs this program again with <paramref name="args"/> and the settings this process lacks, and returns
    /// its exit code; null when this process has them (or was given its own).</summary>
    public static int? RunInChildWhenNeeded(string[] args)
    {
        var missing = new Dictionary<string, string>();
        if (Environment.GetEnvironmentVariable(YoungGeneration) is null)
            missing[YoungGeneration] = "0x2000000";
        if (Environment.ProcessorCount == 1 && Environment.GetEnvironmentVariable(ProcessorCount) is null)
            missing[ProcessorCount] = "2";
        return RunInChild(args, missing);
    }

    /// <summary>Runs this program again with <paramref name="args"/> and the environment settings
    /// <paramref name="missing"/>, and returns its exit code; null when none is missing.</summary>
    public static int? RunInChild(string[] args, IReadOnlyDictionary<string, string> missing)
    {
        if (missing.Count == 0 || Environment.ProcessPath is not { } program)
            return null;

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Started through the dotnet host, the program is the host and the first argument the entry assembly.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && Environment.GetCommandLineArgs() is [var assembly, ..])
            start.ArgumentList.Add(assembly);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var (name, value) in missing)
            start.Environment[name] = value;
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
