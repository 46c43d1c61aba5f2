/*
 * Checks how deployment settings are read, with Parse working on JSON text and Load on a file
 * path. Parse gets text that names a few keys, and the test compares the rest with the defaults.
 * Load gets broken or missing files and must hand back the shared default object instead of
 * throwing. The files live in a temporary folder that is made with the test instance and deleted
 * by Dispose.
 */
using Cardroom.App.Shell;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Tests.Shell;

public sealed class DeploymentSettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-deployment-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Keys_given_replace_their_defaults_and_the_rest_keep_theirs()
    {
        // The text also mixes a line comment, a trailing comma and a camel-case key beside
        // capitalised ones, so it fails unless the parser tolerates all of these.
        var settings = DeploymentSettingsFile.Parse("""
            {
              // the operator's own pages
              "helpUrl": "https://example.org/help",
              "Ads": { "PaVoNetwork": { "Kind": "House", "FillRate": 0.5 } },
            }
            """);

        Assert.Equal("https://example.org/help", settings.HelpUrl);
        Assert.Equal(DeploymentSettings.Default.PrivacyUrl, settings.PrivacyUrl);
        Assert.Equal(AdNetworkKind.House, settings.Ads.PaVoNetwork.Kind);
        Assert.Equal(0.5, settings.Ads.PaVoNetwork.FillRate);
        Assert.Equal(AdNetworkKind.None, settings.Ads.LumoNetwork.Kind);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    [InlineData("null")]
    [InlineData("{\"Ads\": {\"PaVoNetwork\": {\"Kind\": \"Billboard\"}}}")]
    public void An_unreadable_file_gives_the_defaults_and_a_warning(string content)
    {
        var path = Path.Combine(folder, "deployment.json");
        File.WriteAllText(path, content);
        var log = new LogStream();
        var warnings = new List<string>();
        log.LineLogged += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };

        var settings = DeploymentSettingsFile.Load(path, log);
        // Deliver has to run before the count, because the handler gets its lines from it.
        log.Deliver();

        // Same, not Equal: a half-filled copy of the defaults would fail here.
        Assert.Same(DeploymentSettings.Default, settings);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        Assert.Same(DeploymentSettings.Default, DeploymentSettingsFile.Load(Path.Combine(folder, "none.json")));
    }
}
