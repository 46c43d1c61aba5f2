using Cardroom.Platform.Logging;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Text;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// settings.json as a person, a crash or a full disk may leave it. Promises: opening never throws; a file the store
/// changes or moves is kept aside byte for byte; no temporary file of a killed write survives the open; a value set
/// on a writable folder is saved; and every value, old or new, reads back the same after a reopen.
/// </summary>
public sealed class SettingsTarget : IFuzzTarget
{
    private static readonly string[] Keys = ["dpSFXOn", "dpDealerFirstOn", "dpBackgroundColor", "voiceMuted", "dpPlayerID", "LastAdDisplayTime", "desktopMsaa", "a", "x", "n"];
    private static readonly byte[] Sample = """
        {
          "LastAdDisplayTime": "2025-01-02T03:04:05.0000000+01:00",
          "dpBackgroundColor": "T1",
          "dpPlayerID": "abc123",
          "dpSFXOn": "F",
          "voiceMuted": 1,
          "desktopMsaa": 0.5
        }
        """u8.ToArray();

    private readonly FuzzFolder folder = new("settings");

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        folder.Empty();
        var path = folder.Of("settings.json");
        var input = random.Next(3) == 0 ? FuzzJson.Mutate(random, Sample) : FuzzJson.Object(random, Keys, maxDepth: 2);
        LastInput = FuzzText.Printable(input);
        File.WriteAllBytes(path, input);
        if (random.Next(4) == 0)
            File.WriteAllText(folder.Of($".settings.json.{Guid.NewGuid():N}.tmp"), "{");

        Dictionary<string, (string Text, float Number)> expected;
        using (var store = new SettingsStore(path, new LogStream()))
        {
            if (File.Exists(path) ? !File.ReadAllBytes(path).AsSpan().SequenceEqual(input) : true)
            {
                var kept = Directory.GetFiles(folder.Path, "settings.json.corrupt-*").Any(copy => File.ReadAllBytes(copy).AsSpan().SequenceEqual(input));
                if (!kept)
                    return Finding.Wrong("the file was changed or moved and no copy keeps it", LastInput);
            }
            if (Directory.GetFiles(folder.Path, "*.tmp").Length > 0)
                return Finding.Wrong("a temporary file of a killed write survived the open", LastInput);
            expected = Keys.Where(store.HasKey).ToDictionary(k => k, k => Read(store, k));
            var key = Keys[random.Next(Keys.Length)];
            var value = FuzzJson.Text(random, 12);
            if (!store.SetString(key, value))
                return Finding.Wrong($"a save on a writable folder failed: {store.SaveError ?? store.ReadOnlyReason}", LastInput);
            expected[key] = (UnicodeText.Repaired(value), float.NaN);
        }
        using var reopened = new SettingsStore(path, new LogStream());
        foreach (var (key, (text, number)) in expected)
        {
            var again = Read(reopened, key);
            if (again.Text != text || BitConverter.SingleToInt32Bits(again.Number) != BitConverter.SingleToInt32Bits(number))
                return Finding.Wrong($"\"{FuzzText.Printable(key)}\" read back as {FuzzText.Printable(again.Text)}/{again.Number}, not {FuzzText.Printable(text)}/{number}", LastInput);
        }
        return null;
    }

    private static (string Text, float Number) Read(SettingsStore store, string key) =>
        (store.GetString(key, "\0none"), store.GetFloat(key, float.NaN));

    /// <inheritdoc />
    public void Dispose() => folder.Dispose();
}
