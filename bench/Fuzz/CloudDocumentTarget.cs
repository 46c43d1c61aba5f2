using Cardroom.Cloud;
using Cardroom.Platform.Cloud;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// Document fields as callers hand them in. Promises: what the store cannot give back unchanged is refused with the
/// documented ArgumentException and nothing else; what it accepts reads back the same; and no stored document ever
/// breaks a query of its collection.
/// </summary>
public sealed class CloudDocumentTarget : IFuzzTarget
{
    private readonly CloudBackend backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = Path.GetTempPath(), DatabaseFile = ":memory:" });
    private readonly QuerySpec all = new("Fuzz", [], [], null);

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var value = FuzzValue.Draw(random, level: 1);
        LastInput = value.Refusal is null ? "a value the store should keep" : $"a value refused because {value.Refusal}";
        var docs = backend.Documents;
        try
        {
            docs.Set("Fuzz", "doc", new Dictionary<string, object?> { ["v"] = value.Value }, merge: random.Next(2) == 0);
        }
        catch (ArgumentException e)
        {
            return value.Refusal is null ? Finding.Wrong($"a storable value was refused: {e.Message}", LastInput) : null;
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "ArgumentException", LastInput);
        }
        if (value.Refusal is not null)
            return Finding.Wrong("the store took it", LastInput);
        var read = docs.Get("Fuzz", "doc");
        if (read is null || !read.TryGetValue("v", out var back) || !CloudValue.DeepEquals(value.Stored, back))
            return Finding.Wrong("it did not read back the same", LastInput);
        if (docs.Query(all).Count != 1)
            return Finding.Wrong("the collection's query lost the document", LastInput);
        docs.Delete("Fuzz", "doc");
        return null;
    }

    /// <inheritdoc />
    public void Dispose() => backend.Dispose();
}
