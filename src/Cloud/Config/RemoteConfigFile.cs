using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cardroom.Platform.Storage;

namespace Cardroom.Cloud.Config;

/// <summary>
/// The remote configuration as an operator keeps it: one JSON object from key to text value in the backend's
/// data folder. Numbers and true/false written without quotes are taken as their text.
/// </summary>
public sealed class RemoteConfigFile
{
    internal RemoteConfigFile(string path)
    {
        FilePath = path;
    }

    /// <summary>The file's full path.</summary>
    public string FilePath { get; }

    /// <summary>Writes <paramref name="defaults"/> as the file when there is none yet, so every key the app reads is served.</summary>
    public void WriteDefaultsWhenMissing(IReadOnlyDictionary<string, string> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        if (File.Exists(FilePath))
            return;
        Write(defaults);
    }

    /// <summary>Replaces the file with <paramref name="values"/>.</summary>
    public void Write(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var root = new JsonObject();
        foreach (var (key, value) in values)
            root[key] = value;
        AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The values the file holds.</summary>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a JSON object of text, number or true/false values.</exception>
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
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The remote configuration {FilePath} is not valid JSON: {e.Message}", e);
        }
        if (root is not JsonObject map)
            throw new InvalidDataException($"The remote configuration {FilePath} does not hold a JSON object.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in map)
        {
            values[key] = node switch
            {
                JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
                JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.ToJsonString(),
                JsonValue v when v.GetValueKind() == JsonValueKind.True => "true",
                JsonValue v when v.GetValueKind() == JsonValueKind.False => "false",
                _ => throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"The remote configuration key '{key}' must hold text, a number or true/false.")),
            };
        }
        return values;
    }
}
