using Cardroom.App.Accounts;
using Cardroom.App.Config;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Accounts;

/// <summary>Accounts made in the backend, the remote configuration of the administrator tools, and the report panel
/// opened from its template as the player card opens it.</summary>
internal static class AdminFixture
{
    public const string Pin = "258036";
    public const string PanelPath = "Canvas/Navigator/ReportPanel";

    /// <summary>The built-in configuration with the administrator tools on, and <paramref name="changes"/>.</summary>
    public static IReadOnlyDictionary<string, string> AdminConfig(params (string Key, string Value)[] changes)
    {
        var config = new Dictionary<string, string>(ConfigMgr.BuiltInDefaults())
        {
            ["AdminMode"] = "true",
            ["AdminEnableChatBlock"] = "true",
            ["AdminEnableLoginBlock"] = "true",
        };
        foreach (var (key, value) in changes)
            config[key] = value;
        return config;
    }

    /// <summary>Registers <paramref name="name"/> in the backend with the administrator level <paramref name="admin"/>.</summary>
    public static CloudAccount Account(AppHarness app, string name, long admin = 0)
    {
        var account = app.Backend!.Accounts.Register(new CloudRegistration(name, PinDigest.Of(Pin)));
        if (admin > 0)
            app.Backend.Documents.Set("Users", account.Key, new Dictionary<string, object?> { ["ADM"] = admin }, merge: true);
        return account;
    }

    /// <summary>Stores <paramref name="account"/> on the device, as a sign-in would, before the app starts.</summary>
    public static void SignedIn(AppHarness app, CloudAccount account)
    {
        LocalAccount.Remember(app.Settings, account.Key, account.Token, Pin);
    }

    /// <summary>Makes the report panel under the navigator and opens it for <paramref name="name"/>.</summary>
    public static ReportUser OpenPanel(AppHarness app, string name, string key, int adminLevel)
    {
        var panel = app.Ui.Scene.Templates.Instantiate(ReportUser.TemplatePath, app.Ui.Find("Canvas/Navigator"))!;
        var report = panel.GetComponent<ReportUser>()!;
        report.showPanel(name, key, adminLevel);
        app.Ui.Frame();
        return report;
    }

    /// <summary>Types <paramref name="details"/> into the open panel and presses <paramref name="button"/>.</summary>
    public static void Send(AppHarness app, string details, string button, params string[] reasons)
    {
        foreach (var reason in reasons)
            app.Ui.Click($"{PanelPath}/Box/{reason}");
        app.Ui.Get<InputField>($"{PanelPath}/Box/{ReportUser.Names.Details}").Text = details;
        app.Ui.Click($"{PanelPath}/Box/{button}");
        app.Ui.RunFor(1_000);
    }

    /// <summary>The stored documents of <paramref name="collection"/> whose "Key" is <paramref name="key"/>.</summary>
    public static IReadOnlyList<StoredDocument> About(AppHarness app, string collection, string key) =>
        app.Backend!.Documents.Query(new QuerySpec(collection, [new QueryFilter("Key", FilterOperator.EqualTo, key)], [], null));

    public static GameObject? Panel(AppHarness app) => app.Ui.Root.Find(PanelPath);
}
