using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Storage;

/// <summary>
/// The local settings: text, integer and float values by key, kept as JSON in one file. Every change is
/// written at once through a temporary file and a rename. A file that cannot be read is moved aside,
/// a warning is logged, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    private readonly LogStream? log;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it when it exists.</summary>
    public SettingsStore(string filePath, LogStream? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        Load();
    }

    /// <summary>The store in the user's config folder.</summary>
    public static SettingsStore OpenDefault(LogStream? log = null) =>
        new(Path.Combine(AppPaths.ConfigFolder, "settings.json"), log);

    /// <summary>The file the store lives in.</summary>
    public string FilePath { get; }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as text.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as a number.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as a number.</summary>
    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    /// <summary>Stores text under <paramref name="key"/>.</summary>
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public void SetFloat(string key, float value) =>
        Set(key, JsonValue.Create(float.IsFinite(value) ? (double)value : 0d));

    /// <summary>Removes the value under <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private void Set(string key, JsonValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Save();
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[key] = value.DeepClone();
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            AtomicFile.Write(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Settings: could not save {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue value && value.GetValueKind() is JsonValueKind.String or JsonValueKind.Number)
                    values[key] = (JsonValue)value.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                log?.Warning($"Settings: {FilePath} could not be read ({e.Message}); kept as {aside}, starting with empty settings");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Settings: {FilePath} could not be read ({e.Message}) nor moved aside; starting with empty settings");
            }
        }
    }
}
