using System.Globalization;
using System.Text;
using System.Text.Json;
using Cardroom.Platform.Storage;

namespace Cardroom.Cloud.Config;

/// <summary>
/// The remote configuration as an operator keeps it: one JSON object from key to text value in the backend's
/// data folder. Numbers and true/false written without quotes are taken as their text. A key given twice, text
/// that is not valid UTF-8 or Unicode, and any other kind of value make the whole file unreadable, with an error
/// that names the key and where in the file it is.
/// </summary>
public sealed class RemoteConfigFile
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    internal RemoteConfigFile(string path)
    {
        FilePath = path;
    }

    /// <summary>The file's full path.</summary>
    public string FilePath { get; }

    /// <summary>Writes <paramref name="defaults"/> as the file when there is none yet, so every key the app reads is served.</summary>
    /// <exception cref="ArgumentException">A key or value is null.</exception>
    public void WriteDefaultsWhenMissing(IReadOnlyDictionary<string, string> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        if (File.Exists(FilePath))
            return;
        Write(defaults);
    }

    /// <summary>Replaces the file with <paramref name="values"/>.</summary>
    /// <exception cref="ArgumentException">A key or value is null: the file holds text only, so a reader never meets a null.</exception>
    public void Write(IReadOnlyDictionary<string, string> values) => AtomicFile.Write(FilePath, Encode(values));

    /// <summary>The values the file holds.</summary>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a JSON object of text, number or true/false values, each key once.</exception>
    public IReadOnlyDictionary<string, string> Read()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is UnauthorizedAccessException)
        {
            throw new IOException($"The remote configuration {FilePath} cannot be read: {e.Message}", e);
        }
        return Parse(bytes, $"The remote configuration {FilePath}");
    }

    /// <summary>The JSON form of <paramref name="values"/>, as <see cref="Write"/> stores it.</summary>
    internal static byte[] Encode(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (key is null || value is null)
                    throw new ArgumentException($"The remote configuration holds text only; '{key}' has none.", nameof(values));
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The values of a configuration object in <paramref name="utf8"/>; <paramref name="source"/> begins each error message.</summary>
    /// <exception cref="InvalidDataException">The text is not a configuration object; the message says which key and where.</exception>
    internal static Dictionary<string, string> Parse(ReadOnlySpan<byte> utf8, string source)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new InvalidDataException($"{source} does not hold a JSON object.");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var where = Where(utf8, reader.TokenStartIndex);
                var key = Text(ref reader) ?? throw new InvalidDataException($"{source} has a key that is not valid UTF-8 or Unicode at {where}.");
                if (values.ContainsKey(key))
                    throw new InvalidDataException($"{source} gives the key '{key}' twice (again at {where}).");
                reader.Read();
                values[key] = reader.TokenType switch
                {
                    JsonTokenType.String => Text(ref reader) ?? throw new InvalidDataException($"{source} key '{key}' at {where} holds text that is not valid UTF-8 or Unicode."),
                    JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
                    JsonTokenType.True => "true",
                    JsonTokenType.False => "false",
                    _ => throw new InvalidDataException($"{source} key '{key}' at {where} must hold text, a number or true/false."),
                };
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw new InvalidDataException($"{source} holds more than one JSON object.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} is not valid JSON: {e.Message}", e);
        }
        return values;
    }

    private static string? Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Where(ReadOnlySpan<byte> utf8, long offset)
    {
        var before = utf8[..(int)offset];
        var line = before.Count((byte)'\n') + 1;
        var column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, byte {column}");
    }
}
