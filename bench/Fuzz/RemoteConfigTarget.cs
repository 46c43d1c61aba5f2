/*
 * Writes a mutated or generated JSON document over the backend's configuration file, reads it
 * through the backend, then writes the values back and compares a second read. One folder and one
 * backend serve every run of an instance, and each run overwrites the file the last one left. A
 * refused document ends the run early, as a pass if its message says where the trouble is.
 */
using Cardroom.App.Config;
using Cardroom.Cloud;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// remote-config.json as an operator may edit it. Promises: reading gives the values or the documented
/// InvalidDataException, whose message says which key or where; values read are written back and read the same.
/// </summary>
public sealed class RemoteConfigTarget : IFuzzTarget
{
    private static readonly string[] Keys = ConfigMgr.BuiltInDefaults().Keys.Take(12).Append("adLumoRetryAttempts").ToArray();
    /// <summary>
    /// Mixes strings with a bare number and a bare boolean, so mutations start from all three kinds
    /// of value.
    /// </summary>
    private static readonly byte[] Sample = System.Text.Encoding.UTF8.GetBytes(
        "{\n" + string.Join(",\n", ConfigMgr.BuiltInDefaults().Take(10).Select(p => $"  \"{p.Key}\": \"{p.Value}\"")) + ",\n  \"goodLatency\": 400, \"AdminMode\": false\n}");

    private readonly FuzzFolder folder = new("remote-config");
    private readonly CloudBackend backend;

    /// <summary>Creates the target over a backend of its own.</summary>
    public RemoteConfigTarget() =>
        backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder.Path, DatabaseFile = ":memory:" });

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var input = random.Next(2) == 0 ? FuzzJson.Mutate(random, Sample) : FuzzJson.Object(random, Keys, maxDepth: 1);
        LastInput = FuzzText.Printable(input);
        File.WriteAllBytes(backend.RemoteConfig.FilePath, input);
        IReadOnlyDictionary<string, string> values;
        try
        {
            values = backend.RemoteConfig.Read();
        }
        catch (InvalidDataException e)
        {
            var m = e.Message;
            // The phrases are matched as text, so rewording the reader's messages can turn good
            // refusals into findings unless one of them remains.
            return m.Contains("line", StringComparison.OrdinalIgnoreCase) || m.Contains("does not hold", StringComparison.Ordinal) || m.Contains("more than one", StringComparison.Ordinal)
                ? null
                : Finding.Wrong($"the error names no key or place: {FuzzText.Printable(m)}", LastInput);
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "InvalidDataException", LastInput);
        }
        if (values.Values.Any(v => v is null))
            return Finding.Wrong("a value read as null", LastInput);
        // An exception from here on escapes Run and counts as a crash, since values just read must
        // be writable and readable again.
        backend.RemoteConfig.Write(values);
        var again = backend.RemoteConfig.Read();
        // Equal counts with every pair found mean that neither side has an extra key.
        return again.Count == values.Count && values.All(p => again.TryGetValue(p.Key, out var v) && v == p.Value)
            ? null
            : Finding.Wrong("the values did not read back as written", LastInput);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        backend.Dispose();
        folder.Dispose();
    }
}
