namespace Cardroom.Bench.Load;

/// <summary>A process's resident memory and processor time, read from /proc.</summary>
internal static class ProcessFigures
{
    // The kernel's clock ticks per second for /proc/<pid>/stat: 100 on every Linux this runs on.
    private const double TicksPerSecond = 100;

    /// <summary>The resident set (the working set) in bytes; 0 once the process is gone.</summary>
    public static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>The user and system time the process has used, in seconds; 0 once it is gone.</summary>
    public static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
