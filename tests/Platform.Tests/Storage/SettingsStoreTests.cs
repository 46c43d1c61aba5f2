/*
 * Runs the settings store against real files in a temporary folder, covering reopening, damaged
 * files, failed saves and two stores on one path. xUnit builds a new instance for each test, so
 * folder, log and warning list start fresh. Open creates a store on the common path, records it
 * for Dispose and delivers the log, after which Warnings holds what loading reported. Some tests
 * build a store directly and so bypass that log and cleanup.
 */
using Cardroom.Platform.Logging;
using Cardroom.Platform.Storage;

namespace Cardroom.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-settings-").FullName;

    private readonly List<SettingsStore> opened = new();
    private readonly List<LogEntry> warnings = new();
    private readonly LogStream log = new();

    public SettingsStoreTests() => log.LineLogged += e => { if (e.Type == LogType.Warning) warnings.Add(e); };

    public void Dispose()
    {
        // Stores are closed before their folder is deleted, since one may still hold a file in it.
        // Some tests have already disposed their store, so SettingsStore.Dispose must accept a
        // second call.
        foreach (var store in opened)
            store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, "settings.json");

    private SettingsStore Open()
    {
        var store = new SettingsStore(FilePath, log);
        opened.Add(store);
        // Entries logged by the constructor wait in the stream until Deliver raises LineLogged.
        // Without this call a test would look at the warnings too early.
        log.Deliver();
        return store;
    }

    private string Warnings => string.Join("\n", warnings.Select(w => w.Message));

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("dpPlayerID", "abc123");
        store.SetInt("dpSFXOn", 1);
        store.SetFloat("dpVolume", 0.75f);
        store.SetString("name", "Zoë ♠");

        // The first store has not been disposed, so these reads succeed because the setters
        // themselves wrote the file.
        var reopened = new SettingsStore(FilePath);

        Assert.Equal("abc123", reopened.GetString("dpPlayerID"));
        Assert.Equal(1, reopened.GetInt("dpSFXOn"));
        Assert.Equal(0.75f, reopened.GetFloat("dpVolume"));
        Assert.Equal("Zoë ♠", reopened.GetString("name"));
        // A value of another type counts as missing: the text abc123 read as an int gives the
        // caller's default, 7.
        Assert.Equal(7, reopened.GetInt("dpPlayerID", 7));
        Assert.Equal("dflt", reopened.GetString("missing", "dflt"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Deleting_a_key_is_persisted()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");

        var reopened = new SettingsStore(FilePath);

        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        // These locals hide the fields of the same names, so the count below covers the one store
        // built here.
        var log = new LogStream();
        var warnings = new List<string>();
        log.LineLogged += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };

        var store = new SettingsStore(FilePath, log);
        log.Deliver();

        Assert.False(store.HasKey("anything"));
        Assert.Single(warnings);
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // Once the bad file has been moved aside, a save must be able to create a good one at the
        // same path.
        store.SetInt("dpSFXOn", 0);
        Assert.True(new SettingsStore(FilePath).HasKey("dpSFXOn"));
    }

    // The smallest files that once crashed every start or made every later save throw.
    [Theory]
    [InlineData("""{"a":1,"a":0,"b":"kept"}""", null, "\"a\" appears more than once")]
    [InlineData("""{"x":"x\ud800y","b":"kept"}""", "x", "\"x\" in")]
    [InlineData("""{"x\udc00":1,"b":"kept"}""", "x\uFFFD", "has a name that is not valid Unicode")]
    [InlineData("""{"n":1e400,"b":"kept"}""", "n", "\"n\" in")]
    [InlineData("""{"t":true,"b":"kept"}""", "t", "\"t\" in")]
    public void An_entry_that_cannot_be_read_is_dropped_with_a_warning_and_the_rest_loads_and_saves(string content, string? dropped, string warning)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal("kept", store.GetString("b"));
        // The repeated key passes null because it stays in the store with its last value; the
        // other cases lose the named entry.
        if (dropped is not null)
            Assert.False(store.HasKey(dropped));
        Assert.Contains(warning, Warnings);
        // One bad entry is enough to keep a copy of the whole file, so the dropped text can still
        // be recovered after the next save.
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(store.SetString("later", "saved"));
        store.Dispose();
        var reopened = Open();
        Assert.Equal(("saved", "kept"), (reopened.GetString("later"), reopened.GetString("b")));
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value()
    {
        File.WriteAllText(FilePath, """{"a":1,"a":0}""");

        // The default of 7 tells the outcomes apart: 1 would mean the first value won, 7 that the
        // key was lost, and 0 that the last value won.
        Assert.Equal(0, Open().GetInt("a", 7));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_saved_as_it_reads_back()
    {
        var store = Open();

        Assert.True(store.SetString("name", "x\ud800y"));
        // The replacement character shows before any reopening, so memory and file agree on the
        // text.
        Assert.Equal("x\uFFFDy", store.GetString("name"));
        store.Dispose();
        Assert.Equal("x\uFFFDy", Open().GetString("name"));
    }

    [Fact]
    public void Each_corrupt_copy_gets_a_name_of_its_own()
    {
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, $"{{ broken {i}");
            // Disposing gives up ownership, so the next round opens as a writer. The rounds follow
            // at once, so the names of the copies must differ even when made almost together.
            Open().Dispose();
        }

        var copies = Directory.GetFiles(folder, "settings.json.corrupt-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["{ broken 0", "{ broken 1", "{ broken 2"], copies);
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_open_by_the_owner_only()
    {
        var stale = Path.Combine(folder, ".settings.json.0123456789abcdef0123456789abcdef.tmp");
        var other = Path.Combine(folder, ".other.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(stale, "{");
        File.WriteAllText(other, "{");
        var owner = Open();
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));

        // The same leftover is put back while the owner is open. The second store must leave it,
        // because it could belong to a save the owner is still making.
        File.WriteAllText(stale, "{");
        Open();
        Assert.True(File.Exists(stale));
        owner.Dispose();
    }

    [Fact]
    public void A_failed_save_is_answered_remembered_and_announced_once_until_saving_works_again()
    {
        var store = Open();
        var announced = new List<string>();
        store.SaveFailed += announced.Add;
        Assert.True(store.SetInt("a", 1));
        // A folder where the file should be: the rename fails for every user, root included.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);

        // Three saves fail in a row, each answered with false, yet SaveFailed is raised once.
        Assert.False(store.SetInt("a", 2));
        Assert.False(store.SetString("b", "x"));
        Assert.False(store.DeleteKey("a"));

        Assert.Single(announced);
        Assert.NotNull(store.SaveError);
        // The change stays in memory although it could not be written.
        Assert.Equal("x", store.GetString("b"));
        Directory.Delete(FilePath);
        // With the path free again a save succeeds, which also clears SaveError.
        Assert.True(store.SetInt("c", 3));
        Assert.Null(store.SaveError);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_second_program_on_the_same_folder_reads_the_settings_but_never_overwrites_them()
    {
        var first = Open();
        first.SetString("dpBackgroundColor", "R");

        var second = Open();

        Assert.True(second.IsReadOnly);
        Assert.Contains("another Cardroom", second.ReadOnlyReason);
        Assert.Equal("R", second.GetString("dpBackgroundColor"));
        // False means not saved: the new value is visible in this store, as the next line shows,
        // but not on disk.
        Assert.False(second.SetString("dpBackgroundColor", "G"));
        Assert.Equal("G", second.GetString("dpBackgroundColor"));
        Assert.True(first.SetString("dpSFXOn", "F"));
        first.Dispose();
        second.Dispose();
        // Both stores are closed, so this one becomes the owner. It reads R, not G, which proves
        // the second store's change never reached the file.
        var third = Open();
        Assert.False(third.IsReadOnly);
        Assert.Equal(("R", "F"), (third.GetString("dpBackgroundColor"), third.GetString("dpSFXOn")));
    }

    [Fact]
    public void The_settings_file_is_readable_by_its_owner_only()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
            return;
        Open().SetString("dpPlayerID", "abc");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }
}
