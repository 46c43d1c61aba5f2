namespace Cardroom.Bench.Fuzz;

/// <summary>The outcome of one target's run: counts by kind and the first findings with the input they came from.</summary>
public sealed record FuzzReport(string Target, long Inputs, long Crashes, long Undocumented, long Wrong, long Hangs,
    IReadOnlyList<(long Input, Finding Finding)> Examples, TimeSpan Elapsed)
{
    /// <summary>Whether every input kept every promise.</summary>
    public bool Clean => Crashes + Undocumented + Wrong + Hangs == 0;
}
