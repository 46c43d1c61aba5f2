using System.Text;
using System.Text.Json;

namespace Cardroom.Cloud.Sinks;

/// <summary>An append-only file of JSON records, one per line (analytics events, crash reports).</summary>
public sealed class JsonLinesSink
{
    private readonly object gate = new();

    internal JsonLinesSink(string path)
    {
        FilePath = path;
    }

    /// <summary>The file's full path.</summary>
    public string FilePath { get; }

    /// <summary>Appends <paramref name="record"/> as one line. Values are text, numbers, true/false, null, lists or maps.</summary>
    public void Append(IReadOnlyDictionary<string, object?> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var line = JsonSerializer.Serialize(record) + "\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (gate)
        {
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
    }

    /// <summary>The records written so far (for tools and tests); unreadable lines are skipped.</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        lock (gate)
        {
            if (!File.Exists(FilePath))
                return Array.Empty<JsonElement>();
            var records = new List<JsonElement>();
            foreach (var line in File.ReadAllLines(FilePath))
            {
                try
                {
                    using var document = JsonDocument.Parse(line);
                    records.Add(document.RootElement.Clone());
                }
                catch (JsonException)
                {
                }
            }
            return records;
        }
    }
}
