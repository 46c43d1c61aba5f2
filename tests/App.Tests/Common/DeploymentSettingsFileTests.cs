/*
 * Checks how deployment JSON turns into a DeploymentSettings object, through Parse on a string and
 * through Load on a path. The Load tests that supply a file write it to a temporary folder, gather
 * warnings from a LogStream, and compare the result with DeploymentSettings.Default. Together they
 * pin two levels of failure: content that is not a JSON object yields the shared default instance,
 * while one unusable key costs only that key and the others still count.
 */
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Tests.Common;

public sealed class DeploymentSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and the
    /// fixed name deployment.json cannot clash between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-deployment-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Keys_given_replace_their_defaults_and_the_rest_keep_theirs()
    {
        // The text also carries a comment, a trailing comma and a key in lower camel case, so it
        // passes only while the parser accepts all three.
        var settings = DeploymentSettingsFile.Parse("""
            {
              // the operator's own pages
              "helpUrl": "https://example.org/help",
              "GameServerPort": 443, "GameServerSecure": true,
              "Ads": { "PaVoNetwork": { "Kind": "House", "FillRate": 0.5 } },
            }
            """);

        Assert.Equal("https://example.org/help", settings.HelpUrl);
        Assert.Equal((443, true), (settings.GameServerPort, settings.GameServerSecure));
        Assert.Equal(DeploymentSettings.Default.PrivacyUrl, settings.PrivacyUrl);
        Assert.Equal(AdNetworkKind.House, settings.Ads.PaVoNetwork.Kind);
        Assert.Equal(0.5, settings.Ads.PaVoNetwork.FillRate);
        // LumoNetwork is not mentioned in the text although its parent Ads is, which shows that
        // defaults are kept inside a nested object too.
        Assert.Equal(AdNetworkKind.None, settings.Ads.LumoNetwork.Kind);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    [InlineData("null")]
    public void An_unreadable_file_gives_the_defaults_and_a_warning(string content)
    {
        var path = Path.Combine(folder, "deployment.json");
        File.WriteAllText(path, content);
        var log = new LogStream();
        var warnings = new List<string>();
        log.LineLogged += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };

        var settings = DeploymentSettingsFile.Load(path, log);
        // Deliver must come before the assertions, so that lines the log still holds reach the
        // LineLogged handler that fills the list.
        log.Deliver();

        // Same compares references, so an equal copy of the defaults would fail here.
        Assert.Same(DeploymentSettings.Default, settings);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        Assert.Same(DeploymentSettings.Default, DeploymentSettingsFile.Load(Path.Combine(folder, "none.json")));
    }

    // Each of these once crashed the start, wrote a null into the remote configuration, or made an ad impossible to close.
    [Theory]
    [InlineData("""{ "Ads": null }""", "Ads")]
    [InlineData("""{ "GameServerAddress": null }""", "GameServerAddress")]
    [InlineData("""{ "Ads": { "PaVoNetwork": { "Kind": "House", "CloseButtonDelayMs": 1e400 } } }""", "Ads.PaVoNetwork.CloseButtonDelayMs")]
    [InlineData("""{ "Ads": { "PaVoNetwork": { "Kind": "House", "CloseButtonDelayMs": -1 } } }""", "Ads.PaVoNetwork.CloseButtonDelayMs")]
    [InlineData("""{ "Ads": { "LumoNetwork": { "FillRate": 1.5 } } }""", "Ads.LumoNetwork.FillRate")]
    [InlineData("""{ "Ads": { "PaVoNetwork": { "Kind": "Billboard" } } }""", "Ads.PaVoNetwork.Kind")]
    [InlineData("""{ "Ads": { "LumoTestMode": "yes" } }""", "Ads.LumoTestMode")]
    [InlineData("""{ "ShareUrl": 5 }""", "ShareUrl")]
    [InlineData("""{ "GameServerPort": 99999 }""", "GameServerPort")]
    [InlineData("""{ "GameServerPort": 9933.5 }""", "GameServerPort")]
    [InlineData("""{ "GameServerSecure": "yes" }""", "GameServerSecure")]
    [InlineData("""{ "ShareUrl": "x\ud800" }""", "ShareUrl")]
    [InlineData("""{ "ShareLink": "https://x.example/" }""", "ShareLink")]
    public void A_key_that_cannot_be_taken_keeps_its_default_with_a_warning_naming_it_and_the_others_count(string content, string key)
    {
        var path = Path.Combine(folder, "deployment.json");
        // Cuts the opening brace off the case and joins the rest behind a valid HelpUrl. For
        // example, { "ShareUrl": 5 } becomes one object holding HelpUrl and then "ShareUrl": 5, so
        // each case also shows that a good key survives beside a bad one.
        File.WriteAllText(path, """{ "HelpUrl": "https://help.example/", """ + content.TrimStart()[1..]);
        var log = new LogStream();
        var warnings = new List<string>();
        log.LineLogged += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };

        var settings = DeploymentSettingsFile.Load(path, log);
        log.Deliver();

        // Assert.Single returns the only element, so this demands exactly one warning, containing
        // the key's full dotted path in quotes.
        Assert.Contains($"\"{key}\"", Assert.Single(warnings));
        Assert.Equal("https://help.example/", settings.HelpUrl);
        var d = DeploymentSettings.Default;
        Assert.Equal((d.GameServerAddress, d.GameServerPort, d.GameServerSecure, d.ShareUrl), (settings.GameServerAddress, settings.GameServerPort, settings.GameServerSecure, settings.ShareUrl));
        // These defaults are written as numbers, so changing them in the settings class means
        // changing them here. The value 1e400 is beyond the range of a double and must end as
        // 3000, just as -1 does.
        Assert.Equal((3000d, 1d, true), (settings.Ads.PaVoNetwork.CloseButtonDelayMs, settings.Ads.LumoNetwork.FillRate, settings.Ads.LumoTestMode));
        Assert.Equal(AdNetworkKind.None, settings.Ads.LumoNetwork.Kind);
        // The settings also feed the remote configuration's defaults, so a null let through by the
        // loader would show up there.
        Assert.DoesNotContain(ConfigMgr.BuiltInDefaults(settings).Values, v => v is null);
    }
}
