namespace Cardroom.Bench.Fuzz;

/// <summary>One input that broke a promise: its kind and, readable, what happened and to which input.</summary>
public sealed record Finding(FindingKind Kind, string What)
{
    /// <summary>An exception that escaped where none may.</summary>
    public static Finding Crash(Exception e, string input) => new(FindingKind.Crash, $"{Describe(e)} on {input}");

    /// <summary>An exception of another kind than the documented one.</summary>
    public static Finding Undocumented(Exception e, string documented, string input) =>
        new(FindingKind.Undocumented, $"{Describe(e)} instead of {documented} on {input}");

    /// <summary>A property that did not hold.</summary>
    public static Finding Wrong(string what, string input) => new(FindingKind.Wrong, $"{what} on {input}");

    private static string Describe(Exception e) => $"{e.GetType().Name}: {FuzzText.Printable(e.Message, 160)} at {FirstFrame(e)}";

    private static string FirstFrame(Exception e) =>
        e.StackTrace?.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "?";
}
