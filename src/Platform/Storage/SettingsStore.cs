using System.Globalization;
using System.Text.Json;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Text;

namespace Cardroom.Platform.Storage;

/// <summary>
/// The local settings: text, integer and float values by key, kept as JSON in one file. Every change is
/// written at once through a temporary file and a rename, and a save never throws: a setter answers whether its
/// value reached the disk, <see cref="SaveError"/> says why not, and <see cref="SaveFailed"/> tells the shell.
/// <para>
/// Every value is decoded while the file loads. A file that cannot be read is moved aside under a name of its own
/// and the store starts empty; an entry that cannot be read (a repeated key, text that is not valid Unicode, a
/// value that is neither text nor a finite number) is dropped with a warning naming it, the original file is kept
/// aside, and the clean rest is written back.
/// </para>
/// <para>
/// One program at a time owns the file, through a lock file beside it held while the store is open. A second
/// program on the same folder reads the settings but never writes them (<see cref="IsReadOnly"/>), so it cannot
/// overwrite the first one's choices.
/// </para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly LogStream? log;
    private readonly object gate = new();
    private FileStream? lockFile;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it when it exists.</summary>
    public SettingsStore(string filePath, LogStream? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        TakeLock();
        if (!IsReadOnly)
            AtomicFile.RemoveStaleTemporaries(FilePath);
        Load();
    }

    /// <summary>The store in the user's config folder.</summary>
    public static SettingsStore OpenDefault(LogStream? log = null) =>
        new(Path.Combine(AppPaths.ConfigFolder, "settings.json"), log);

    /// <summary>The file the store lives in.</summary>
    public string FilePath { get; }

    /// <summary>The lock file that marks the settings as taken by one program.</summary>
    public string LockPath => FilePath + ".lock";

    /// <summary>Whether changes stay in memory only, because another program owns the file or it could not be read.</summary>
    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>Why changes are not written, or null when they are.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Why the last save failed, or null when it succeeded (or nothing was saved yet).</summary>
    public string? SaveError { get; private set; }

    /// <summary>Raised with the reason when a save fails after the previous one succeeded, on the thread that saved.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as a whole number.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v is double d && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as a number.</summary>
    public float GetFloat(string key, float defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v is double d ? (float)d : defaultValue;
    }

    /// <summary>Stores text under <paramref name="key"/>; answers whether it was saved. Text that is not valid Unicode
    /// keeps its readable characters, with U+FFFD for the broken ones, as it would come back from the file.</summary>
    public bool SetString(string key, string value) => Set(key, UnicodeText.Repaired(value ?? ""));

    /// <summary>Stores an integer under <paramref name="key"/>; answers whether it was saved.</summary>
    public bool SetInt(string key, int value) => Set(key, (double)value);

    /// <summary>Stores a float under <paramref name="key"/> (0 for a value that is not finite); answers whether it was saved.</summary>
    public bool SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? (double)value : 0d);

    /// <summary>Removes the value under <paramref name="key"/>; answers whether the store on disk is up to date.</summary>
    public bool DeleteKey(string key)
    {
        lock (gate)
            return !values.Remove(key) || Save();
    }

    /// <summary>Removes every value; answers whether it was saved.</summary>
    public bool DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            return Save();
        }
    }

    /// <summary>Gives up the file, so another program may own it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            lockFile?.Dispose();
            lockFile = null;
        }
    }

    private bool Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[UnicodeText.Repaired(key)] = value;
            return Save();
        }
    }

    private bool Save()
    {
        if (IsReadOnly)
            return false;
        try
        {
            AtomicFile.Write(FilePath, Encode());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var first = SaveError is null;
            SaveError = e.Message;
            if (first)
            {
                log?.Warning($"Settings: could not save {FilePath}: {e.Message}");
                SaveFailed?.Invoke(e.Message);
            }
            return false;
        }
        if (SaveError is not null)
            log?.Log($"Settings: {FilePath} saved again");
        SaveError = null;
        return true;
    }

    private byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is string s)
                    writer.WriteString(key, s);
                else
                    writer.WriteNumber(key, (double)value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void TakeLock()
    {
        try
        {
            PrivateFolder.Create(Path.GetDirectoryName(FilePath)!);
            lockFile = new FileStream(LockPath, AtomicFile.OwnerOnly(FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (IOException) when (File.Exists(LockPath))
        {
            ReadOnlyReason = "another Cardroom is using these settings; changes made here are not saved";
            log?.Warning($"Settings: {LockPath} is held by another program; this one reads the settings and does not save them");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a lock file the folder is most likely unwritable too; saves will say so.
            log?.Warning($"Settings: no lock file {LockPath}: {e.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be read must not be replaced by the next save.
            ReadOnlyReason ??= $"the settings file cannot be read ({e.Message})";
            log?.Warning($"Settings: {FilePath} could not be read ({e.Message}); changes made in this run are not saved");
            return;
        }
        var dropped = new List<string>();
        try
        {
            Decode(bytes, dropped);
        }
        catch (JsonException e)
        {
            values.Clear();
            var aside = IsReadOnly ? null : KeepAside(move: true);
            log?.Warning(aside is null
                ? $"Settings: {FilePath} could not be read ({e.Message}); starting with empty settings"
                : $"Settings: {FilePath} could not be read ({e.Message}); kept as {aside}, starting with empty settings");
            return;
        }
        if (dropped.Count == 0)
            return;
        var copy = IsReadOnly ? null : KeepAside(move: false);
        foreach (var problem in dropped)
            log?.Warning($"Settings: {problem}");
        if (copy is not null)
        {
            log?.Warning($"Settings: the file as it was is kept as {copy}");
            Save();
        }
    }

    private void Decode(byte[] bytes, List<string> dropped)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the file does not hold a JSON object");
        var position = 0;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            position++;
            if (!TryDecodeText(() => property.Name, out var key))
            {
                dropped.Add($"entry {position} of {FilePath} has a name that is not valid Unicode; dropped");
                continue;
            }
            if (values.ContainsKey(key))
                dropped.Add($"\"{key}\" appears more than once in {FilePath}; the last value is kept");
            var value = property.Value;
            switch (value.ValueKind)
            {
                case JsonValueKind.String when TryDecodeText(() => value.GetString()!, out var text):
                    values[key] = text;
                    break;
                case JsonValueKind.Number when value.TryGetDouble(out var number) && double.IsFinite(number):
                    values[key] = number;
                    break;
                default:
                    values.Remove(key);
                    dropped.Add($"\"{key}\" in {FilePath} holds {Describe(value)}, not text or a finite number; dropped");
                    break;
            }
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "text that is not valid Unicode",
        JsonValueKind.Number => "a number out of range",
        _ => value.ValueKind.ToString().ToLowerInvariant(),
    };

    private static bool TryDecodeText(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    // Moves or copies the file to a name no earlier copy has, so one bad start never overwrites the last one's evidence.
    private string? KeepAside(bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? $"{FilePath}.corrupt-{stamp}" : $"{FilePath}.corrupt-{stamp}-{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                if (move)
                    File.Move(FilePath, aside, overwrite: false);
                else
                    File.Copy(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Settings: {FilePath} could not be kept aside: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
