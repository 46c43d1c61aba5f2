using System.Text;
using System.Text.Json;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// PaktObject JSON, as replays and the game server carry it. Promises: reading gives an object or the documented
/// JsonException; an object read is written and read again to the same keys, kinds and values in the same order.
/// </summary>
public sealed class PaktJsonTarget : IFuzzTarget
{
    private static readonly string[] Keys = ["st", "turnPlayer", "p1B", "r1", "cards", "hand", "dealer", "t1S", "msg"];
    private static readonly byte[] Sample = """{"st":"bat","turnPlayer":2,"p1B":13,"r1":true,"cards":["SA","HK","D10"],"msg":"Good luck","dealer":4}"""u8.ToArray();

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var bytes = random.Next(2) == 0 ? FuzzJson.Mutate(random, Sample) : FuzzJson.Object(random, Keys, maxDepth: 2);
        var json = Encoding.UTF8.GetString(bytes);
        if (random.Next(10) == 0)
            json = json.Insert(random.Next(json.Length + 1), ((char)random.Next(0xD800, 0xE000)).ToString());
        LastInput = FuzzText.Printable(json);
        PaktObject read;
        try
        {
            read = PaktObject.FromJson(json);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "JsonException", LastInput);
        }
        var again = PaktObject.FromJson(read.ToJson());
        if (again.Count != read.Count)
            return Finding.Wrong($"{read.Count} keys came back as {again.Count}", LastInput);
        for (var i = 0; i < read.Count; i++)
        {
            read.ReadAt(i, out var key, out var number, out var text);
            var kind = again.ReadAt(i, out var key2, out var number2, out var text2);
            if (key != key2 || kind != read.TypeAt(i) || number != number2 || text != text2 ||
                kind == PaktType.TextArray && !read.GetTextArray(key).SequenceEqual(again.GetTextArray(key2)))
                return Finding.Wrong($"key {i} \"{FuzzText.Printable(key)}\" did not read back the same", LastInput);
        }
        return null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
