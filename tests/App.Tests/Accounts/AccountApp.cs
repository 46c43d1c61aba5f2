using Cardroom.App.Accounts;
using Cardroom.App.Tests.Shell;
using Cardroom.Cloud;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Accounts;

/// <summary>
/// The whole app over an embedded cloud, with a person who works its account screens by their control names:
/// fills fields, presses buttons and lets the app run until nothing waits.
/// </summary>
internal sealed class AccountApp : IDisposable
{
    public const string Nav = "Canvas/Navigator/";
    public const string Home = Nav + "HomePanel/";
    public const string Login = Nav + "LoginPanel/";
    public const string SignInPanel = Nav + "SignInPanel/";
    public const string RegisterPanel = Nav + "RegisterPanel/";
    public const string ProfilePanel = Nav + "ProfilePanel/";

    public AccountApp(Func<ICloudClient, HostContext, ICloudClient>? wrap = null, TimeProvider? cloudTime = null, Action<AppHarness>? beforeStart = null,
        IReadOnlyDictionary<string, string>? remoteConfig = null, CloudBackend? sharedBackend = null, Cardroom.App.Common.DeploymentSettings? deployment = null)
    {
        App = new AppHarness(wrap: wrap, cloudTime: cloudTime, remoteConfig: remoteConfig, sharedBackend: sharedBackend, deployment: deployment);
        beforeStart?.Invoke(App);
        App.StartToHome();
        App.Ui.RunFor(3_000);
    }

    public AppHarness App { get; }

    public string Current => App.Current;

    public string? Toast => App.Toast;

    /// <summary>Every toast seen since the app reached home, in order.</summary>
    public List<string> Toasts { get; } = new();

    /// <summary>The last toast seen, or null.</summary>
    public string? LastToast => Toasts.Count > 0 ? Toasts[^1] : null;

    public string Setting(string key) => App.Settings.GetString(key, "(none)");

    public Registry? Record => App.Ui.Root.GetComponentInChildren<RegistryMgr>()?.registery;

    public Profile Profile => App.Ui.Get<Profile>(ProfilePanel.TrimEnd('/'));

    /// <summary>The "Users" documents whose upper-case name is <paramref name="name"/> upper-cased.</summary>
    public IReadOnlyList<StoredDocument> UsersNamed(string name) =>
        App.Backend!.Documents.Query(new QuerySpec("Users", [new QueryFilter("uNm", FilterOperator.EqualTo, name.ToUpperInvariant())], [], null));

    /// <summary>Writes <paramref name="text"/> into the field at <paramref name="path"/> as if typed over what it held.</summary>
    public AccountApp Fill(string path, string text)
    {
        App.Ui.Get<InputField>(path).Text = text;
        return this;
    }

    public AccountApp Press(string path)
    {
        App.Ui.Click(path);
        Watch();
        return this;
    }

    /// <summary>Runs the app until no work waits (a sign-in's 8 seconds, a toast's time), noting each toast.</summary>
    public AccountApp Settle()
    {
        var end = App.Ui.Clock.CurrentTime + 60_000;
        do
        {
            App.Ui.Frame();
            Watch();
        }
        while (App.Ui.Host.Scheduler.HasPendingWork && App.Ui.Clock.CurrentTime < end);
        return this;
    }

    /// <summary>Runs frames, giving real time between them to work off the main thread (a browser, a provider), until
    /// <paramref name="condition"/> holds; fails after 20 seconds of real time.</summary>
    public AccountApp Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The app did not get there in time.");
            App.Ui.Frame();
            Watch();
            Thread.Sleep(1);
        }
        return this;
    }

    /// <summary>Runs frames for <paramref name="milliseconds"/>, noting each toast.</summary>
    public AccountApp RunFor(double milliseconds)
    {
        var end = App.Ui.Clock.CurrentTime + milliseconds;
        while (App.Ui.Clock.CurrentTime < end)
        {
            App.Ui.Frame();
            Watch();
        }
        return this;
    }

    private string? shownToast;

    private void Watch()
    {
        var now = Toast;
        if (now is not null && now != shownToast)
            Toasts.Add(now);
        shownToast = now;
    }

    /// <summary>From home to the login screen by the profile button (no account yet); its toast is not kept.</summary>
    public AccountApp OpenLogin()
    {
        Press(Home + "profileButton");
        Assert.Equal("LoginPanel", Current);
        Assert.Equal("Registration is required", LastToast);
        Toasts.Clear();
        return this;
    }

    /// <summary>Types a name and a PIN into the registration panel and presses its button, without waiting.</summary>
    public AccountApp StartRegistration(string name, string pin)
    {
        if (Current == "HomePanel")
            OpenLogin();
        if (!App.Ui.IsShown(RegisterPanel.TrimEnd('/')))
            Press(Login + "registerButton");
        return Fill(RegisterPanel + "Name", name).Fill(RegisterPanel + "PIN", pin).Press(RegisterPanel + "registerButton");
    }

    public AccountApp RegisterAs(string name, string pin) => StartRegistration(name, pin).Settle();

    /// <summary>Types a name and a PIN into the sign-in panel and presses its button, without waiting.</summary>
    public AccountApp StartSignIn(string name, string pin)
    {
        if (Current == "HomePanel")
            OpenLogin();
        if (!App.Ui.IsShown(SignInPanel.TrimEnd('/')))
            Press(Login + "signInButton");
        return Fill(SignInPanel + "Name", name).Fill(SignInPanel + "PIN", pin).Press(SignInPanel + "signInButton");
    }

    public AccountApp SignInAs(string name, string pin) => StartSignIn(name, pin).Settle();

    /// <summary>From home to the profile screen by its button (with an account).</summary>
    public AccountApp OpenProfile()
    {
        Press(Home + "profileButton");
        Assert.Equal("ProfilePanel", Current);
        return this;
    }

    /// <summary>From home: the profile screen's logout.</summary>
    public AccountApp LogOut() => OpenProfile().Press(ProfilePanel + "logoutButton").Settle();

    /// <summary>Saves the profile with <paramref name="name"/> and <paramref name="pin"/> in its fields.</summary>
    public AccountApp SaveProfile(string name, string pin) =>
        Fill(ProfilePanel + "Name", name).Fill(ProfilePanel + "PIN/PIN_Num", pin).Press(ProfilePanel + "saveButton").Settle();

    public void Dispose() => App.Dispose();
}
