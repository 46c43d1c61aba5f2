using System.Runtime.CompilerServices;
using System.Text;

namespace Cardroom.Bench.Simulator;

/// <summary>The text of a problem a checker expects not to find: formatted only when the check fails, so a passing
/// check of every card costs no string.</summary>
[InterpolatedStringHandler]
internal ref struct ProblemText
{
    private StringBuilder? text;

    public ProblemText(int literalLength, int formattedCount, bool condition, out bool shouldAppend)
    {
        text = condition ? null : new StringBuilder(literalLength + 16 * formattedCount);
        shouldAppend = !condition;
    }

    public readonly void AppendLiteral(string value) => text!.Append(value);

    public readonly void AppendFormatted<T>(T value) => text!.Append(value);

    /// <summary>The problem, when the check failed.</summary>
    public override readonly string ToString() => text?.ToString() ?? "";
}
