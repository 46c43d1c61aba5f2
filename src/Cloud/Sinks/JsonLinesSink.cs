using System.Text;
using System.Text.Json;
using Cardroom.Platform.Storage;

namespace Cardroom.Cloud.Sinks;

/// <summary>
/// An append-only file of JSON records, one per line (analytics events, crash reports). A write cut short (a full
/// disk) is cut back off the file, and each record starts on a line of its own even after a process was killed in
/// the middle of one, so a torn line never swallows a record that was written after it.
/// </summary>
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
    /// <exception cref="IOException">The line could not be written; the file is as it was.</exception>
    public void Append(IReadOnlyDictionary<string, object?> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var line = JsonSerializer.Serialize(record) + "\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (gate)
        {
            var options = AtomicFile.OwnerOnly(FileMode.OpenOrCreate, FileAccess.ReadWrite);
            // Unbuffered, so a failed write fails in Write and the file can be cut back at once.
            options.BufferSize = 0;
            options.Share = FileShare.Read;
            using var stream = new FileStream(FilePath, options);
            AppendLine(stream, bytes);
        }
    }

    /// <summary>Writes <paramref name="line"/> at the end of <paramref name="stream"/>, after a line break when the last
    /// line was left unfinished; on failure the stream is cut back to its old length and the error rethrown.</summary>
    internal static void AppendLine(Stream stream, ReadOnlySpan<byte> line)
    {
        var end = stream.Length;
        var unfinished = false;
        if (end > 0)
        {
            stream.Position = end - 1;
            unfinished = stream.ReadByte() != '\n';
        }
        stream.Position = end;
        try
        {
            if (unfinished)
                stream.WriteByte((byte)'\n');
            stream.Write(line);
            if (stream is FileStream file)
                file.Flush(flushToDisk: true);
            else
                stream.Flush();
        }
        catch (IOException)
        {
            try
            {
                stream.SetLength(end);
            }
            catch (IOException)
            {
                // The next record still starts on a fresh line.
            }
            throw;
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
