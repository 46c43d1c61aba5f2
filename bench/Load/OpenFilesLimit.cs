using System.Runtime.InteropServices;

namespace Cardroom.Bench.Load;

/// <summary>Raises this process's open-files limit (inherited by the processes it starts), since every connection
/// is a file on both ends.</summary>
internal static class OpenFilesLimit
{
    private const int RlimitNofile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Rlimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, in Rlimit limit);

    /// <summary>Raises the soft limit to at least <paramref name="wanted"/> where the hard limit (or the right to raise
    /// it) allows; returns the soft limit now in force, or -1 where the platform has none of this.</summary>
    public static long Raise(ulong wanted)
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        if (getrlimit(RlimitNofile, out var limit) != 0)
            return -1;
        if (limit.Current >= wanted)
            return (long)limit.Current;
        // Raising the hard limit needs privilege; without it the soft limit goes as far as the hard one.
        var raised = new Rlimit { Current = wanted, Max = Math.Max(limit.Max, wanted) };
        if (setrlimit(RlimitNofile, raised) != 0)
        {
            raised = new Rlimit { Current = Math.Min(wanted, limit.Max), Max = limit.Max };
            setrlimit(RlimitNofile, raised);
        }
        getrlimit(RlimitNofile, out limit);
        return (long)limit.Current;
    }
}
