namespace Cardroom.Bench;

/// <summary>The command-line options of the benchmarks.</summary>
internal static class BenchOptions
{
    /// <summary>The positive whole number after <paramref name="name"/>, or <paramref name="fallback"/> when it is missing or not one.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
    }
}
