namespace Cardroom.Bench.Fuzz;

/// <summary>What one input broke.</summary>
public enum FindingKind
{
    /// <summary>An exception escaped where the code promises none: in the program it would end the run or the game.</summary>
    Crash,

    /// <summary>An exception other than the documented one came out.</summary>
    Undocumented,

    /// <summary>No exception, but a property did not hold: what was written did not read back, a limit was passed.</summary>
    Wrong,

    /// <summary>The input took longer than the time limit.</summary>
    Hang,
}
