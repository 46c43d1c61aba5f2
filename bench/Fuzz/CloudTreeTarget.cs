using Cardroom.Cloud;
using Cardroom.Platform.Cloud;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// Realtime tree values at tree paths. Promises: what the tree cannot keep (too deep for the path, a key that is no
/// tree name, a scalar at the root, or anything a document refuses) is refused with ArgumentException; what it takes
/// reads back in its tree form.
/// </summary>
public sealed class CloudTreeTarget : IFuzzTarget
{
    private static readonly string[] Segments = ["F", "AI", "BN", "p1", "DRBS", "SA|HK|D10|1", "0", "x-y", "a_b"];
    private readonly CloudBackend backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = Path.GetTempPath(), DatabaseFile = ":memory:" });

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var segments = random.Next(12) == 0 ? random.Next(28, 34) : random.Next(0, 4);
        var path = string.Join('/', Enumerable.Range(0, segments).Select(_ => Segments[random.Next(Segments.Length)]));
        var value = FuzzValue.Draw(random, level: 0);
        var keeps = FuzzValue.TreeForm(value, segments, out var expected);
        LastInput = $"a value at \"{path}\" " + (value.Refusal ?? (keeps ? "the tree should keep" : "the tree should refuse"));
        var tree = backend.Tree;
        try
        {
            tree.Set(path, value.Value);
        }
        catch (ArgumentException e)
        {
            if (tree.Get("") is not null)
                return Finding.Wrong("a refused write left something in the tree", LastInput);
            return keeps ? Finding.Wrong($"a value the tree can keep was refused: {e.Message}", LastInput) : null;
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "ArgumentException", LastInput);
        }
        if (!keeps)
        {
            tree.Set("", null);
            return Finding.Wrong("the tree took it", LastInput);
        }
        var back = tree.Get(path);
        tree.Set("", null);
        return CloudValue.DeepEquals(expected, back) ? null : Finding.Wrong("it did not read back in its tree form", LastInput);
    }

    /// <inheritdoc />
    public void Dispose() => backend.Dispose();
}
