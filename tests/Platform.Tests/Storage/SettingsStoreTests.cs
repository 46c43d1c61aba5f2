using Cardroom.Platform.Logging;
using Cardroom.Platform.Storage;

namespace Cardroom.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "settings.json");

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("dpPlayerID", "abc123");
        store.SetInt("dpSFXOn", 1);
        store.SetFloat("dpVolume", 0.75f);
        store.SetString("name", "Zoë ♠");

        var reopened = new SettingsStore(FilePath);

        Assert.Equal("abc123", reopened.GetString("dpPlayerID"));
        Assert.Equal(1, reopened.GetInt("dpSFXOn"));
        Assert.Equal(0.75f, reopened.GetFloat("dpVolume"));
        Assert.Equal("Zoë ♠", reopened.GetString("name"));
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
        var log = new LogStream();
        var warnings = new List<string>();
        log.LineLogged += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };

        var store = new SettingsStore(FilePath, log);
        log.Deliver();

        Assert.False(store.HasKey("anything"));
        Assert.Single(warnings);
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("dpSFXOn", 0);
        Assert.True(new SettingsStore(FilePath).HasKey("dpSFXOn"));
    }
}
