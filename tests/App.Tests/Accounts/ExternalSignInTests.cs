/*
 * Runs the whole app against a loopback identity provider and an embedded backend, and checks what
 * a sign-in leaves behind in the app's record, the device settings and the stored documents. The
 * backend is opened once per test and handed to each app the test starts, so accounts outlive an
 * app and a second app can stand for another device. Start builds an app with the loopback
 * browser, ConnectFromLogin presses the connect button, and the tests then wait on screens, log
 * lines or stored data. Names raised by the static login event gather in one list, which shows
 * both a login and its absence.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Cloud;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Services;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Accounts;

/// <summary>The external sign-in in the whole app, against a loopback identity provider whose tokens the embedded
/// cloud checks: the accounts it finds or starts, its picture, sharing, and what never raises the login event.</summary>
public sealed class ExternalSignInTests : IDisposable
{
    private const string Login = AccountApp.Login;
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-external-").FullName;
    private readonly LoopbackIdentityProvider provider = new();
    private readonly LoopbackBrowser browser = new();
    /// <summary>
    /// Shared by the apps of one test and disposed here, after the app that uses it.
    /// </summary>
    private readonly CloudBackend backend;
    private readonly List<string> announced = new();
    private AccountApp? app;

    /// <summary>
    /// The provider and browser are field initialisers, so they exist before this body runs; the
    /// backend needs the provider's user-info address to check access tokens. The database lives in
    /// memory, while the data folder is a temporary directory.
    /// </summary>
    public ExternalSignInTests()
    {
        backend = CloudBackend.Open(new CloudBackendOptions
        {
            DataFolder = folder,
            DatabaseFile = ":memory:",
            RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(),
            PinHashIterations = 1000,
            ExternalUserInfoUrl = provider.Options().UserInfoUrl,
        });
        // The event is static and would keep this instance's list subscribed after the test, so
        // Dispose removes the same handler.
        FBMgr.FBLoginCompleted += announced.Add;
    }

    /// <summary>
    /// Goes from the user to the used: the app goes before the backend it talks to, and the folder
    /// is deleted last, once its users are closed. An IOException from the deletion is swallowed so
    /// that a leftover folder does not fail the test.
    /// </summary>
    public void Dispose()
    {
        FBMgr.FBLoginCompleted -= announced.Add;
        app?.Dispose();
        backend.Dispose();
        browser.Dispose();
        provider.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Copies the loopback provider's addresses and client id into deployment settings; without a
    /// provider it hands over None, which is the case where the app hides its connect and share
    /// buttons.
    /// </summary>
    private DeploymentSettings Deployment(bool withProvider = true)
    {
        var options = provider.Options();
        return new DeploymentSettings
        {
            ExternalSignIn = withProvider
                ? new ExternalSignInDeployment
                {
                    AuthorizeUrl = options.AuthorizeUrl, TokenUrl = options.TokenUrl, UserInfoUrl = options.UserInfoUrl,
                    PictureUrl = options.PictureUrl, ShareUrl = options.ShareUrl, ClientId = options.ClientId,
                }
                : ExternalSignInDeployment.None,
        };
    }

    /// <summary>
    /// Replaces the app field, and Dispose closes just the app held there at the end. A test that
    /// starts a second app must therefore dispose the first one itself. The browser and the real
    /// HTTP image downloader go in before the start, so the app has them from its first frame.
    /// </summary>
    private AccountApp Start(bool withProvider = true) => app = new AccountApp(sharedBackend: backend, deployment: Deployment(withProvider), beforeStart: harness =>
    {
        harness.Ui.Host.Services.Urls = browser;
        harness.Ui.Host.Services.Images = new HttpImageDownloader();
    });

    /// <summary>
    /// Searches the log of the app now held in the field, so after a second Start it answers for
    /// the new app.
    /// </summary>
    private bool Logged(string text) => app!.App.Log.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Reuses an app that is already started, else starts one with the provider configured.
    /// </summary>
    private AccountApp ConnectFromLogin()
    {
        var a = app ?? Start();
        a.OpenLogin().Press(Login + LoginHome.Names.ConnectButton);
        return a;
    }

    [Fact]
    public void A_fresh_device_without_an_account_names_a_new_one_on_the_profile_and_its_save_registers_it_with_the_picture()
    {
        var a = ConnectFromLogin();
        // Waits for the log line as well as the screen, because the sign-in still has work to do
        // after the profile panel is shown.
        a.Until(() => a.Current == "ProfilePanel" && Logged("FB GResult error: "));

        Assert.Equal(["user-17"], announced);
        // The record already carries the external id but has a blank name, and no player key is
        // stored on the device: the account does not exist until the profile is saved.
        Assert.Equal(("user-17", ""), (a.Record!.FBid, a.Profile.currentName));
        Assert.Equal("(none)", a.Setting(CirrusMgr.PREFKEY_PLAYERID));
        Assert.NotNull(a.App.Ui.Root.GetComponentInChildren<FBMgr>()!.profileTextureAwaitingStorage);
        Assert.True(a.App.Files.Exists(FBMgr.PROFILE_IMG_NAME));

        // Saving registers the player and then uploads the picture, so the wait covers both. The
        // path is built anew at each check because the record gets its key from the registration.
        // The limit 1 << 20 is 1,048,576 bytes.
        a.Fill(AccountApp.ProfilePanel + "Name", "Ben").Press(AccountApp.ProfilePanel + "saveButton")
            .Until(() => a.Current == "HomePanel" && backend.Files.Get($"profiles/{a.Record!.key}.jpg", 1 << 20) is not null);

        var key = a.Setting(CirrusMgr.PREFKEY_PLAYERID);
        Assert.Equal(key, a.Record!.key);
        var stored = backend.Documents.Get("Users", key)!;
        Assert.Equal(("Ben", "user-17"), (stored["nm"], stored["FBid"]));
        // Verify answers the user key a token belongs to, so this proves that the stored token was
        // issued for the new account.
        Assert.Equal(key, backend.Accounts.Tokens.Verify(a.Setting(CirrusMgr.PREFKEY_PLAYERTOKEN)));
        Assert.NotNull(TextureCodec.TryDecode("uploaded", backend.Files.Get($"profiles/{key}.jpg", 1 << 20)!));
    }

    [Fact]
    public void A_fresh_device_signs_in_to_the_account_that_holds_the_id_with_its_own_token()
    {
        // Puts the account into the backend before any app starts, so the device has no stored
        // player and must find Ben through the external id alone.
        var ben = backend.Accounts.RegisterExternal(new CloudExternalRegistration("Ben"), "user-17");

        var a = ConnectFromLogin();
        a.Until(() => a.Setting(CirrusMgr.PREFKEY_PLAYERID) == ben.Key && a.Current == "HomePanel");

        Assert.Equal("Ben", a.Record!.nm);
        Assert.Equal(ben.Key, backend.Accounts.Tokens.Verify(a.Setting(CirrusMgr.PREFKEY_PLAYERTOKEN)));
        Assert.Equal(ben.Key, a.App.Embedded!.Auth.Session!.UserId);
    }

    [Fact]
    public void A_device_holding_a_player_links_a_new_id_to_it_but_an_id_another_account_holds_is_refused()
    {
        // Two players in turn use one backend: Anna links the id first, then Cleo tries to link
        // the same one.
        var a = Start().RegisterAs("Anna", "258036");
        var anna = a.Setting(CirrusMgr.PREFKEY_PLAYERID);
        // Registration lands on the profile screen.
        a.Press(AccountApp.ProfilePanel + Profile.Names.Connect)
            .Until(() => backend.Documents.Get("Users", anna)!.GetValueOrDefault("FBid") as string == "user-17");

        Assert.Equal(("Anna", anna), (a.Record!.nm, a.Setting(CirrusMgr.PREFKEY_PLAYERID)));
        a.Until(() => backend.Files.Get($"profiles/{anna}.jpg", 1 << 20) is not null);

        // Another device of another player now signs in with the same external account.
        app!.Dispose();
        // The first app is gone but the backend stays, so Anna's link still stands when the second
        // device starts. The list is cleared so that the later check counts the second login
        // alone.
        app = null;
        announced.Clear();
        var b = Start().RegisterAs("Cleo", "258036");
        var cleo = b.Setting(CirrusMgr.PREFKEY_PLAYERID);
        b.Press(AccountApp.ProfilePanel + Profile.Names.Connect).Until(() => Logged("updateFBid: the link was refused"));

        // The login event is raised even though the link is refused: the provider did vouch for
        // the user, and the refusal comes later, when the id is to be linked.
        Assert.Equal(["user-17"], announced);
        Assert.Equal(("Cleo", cleo), (b.Record!.nm, b.Setting(CirrusMgr.PREFKEY_PLAYERID)));
        // A missing field and an empty one both count as not linked.
        Assert.Equal("", backend.Documents.Get("Users", cleo)!.GetValueOrDefault("FBid") as string ?? "");
        Assert.Equal("user-17", backend.Documents.Get("Users", anna)!["FBid"]);
    }

    /// <summary>
    /// Each case breaks the login at another step: the user's consent, the redirect, the token
    /// check, or a browser that never visits the page. An empty toast text is still a toast, which
    /// is why the test waits for the count and not for the text.
    /// </summary>
    [Theory]
    [InlineData("deny", "")]
    [InlineData("wrong state", "The sign-in answer did not match this request.")]
    [InlineData("token refused", "The identity provider did not take the access token.")]
    [InlineData("walked away", "")]
    public void A_login_that_does_not_end_with_a_token_the_provider_vouches_for_raises_nothing(string how, string toast)
    {
        // The fault is set before the app starts the login. For the forged state, "state=abc"
        // becomes "state=forgedabc", so the answer no longer matches the request.
        switch (how)
        {
            case "deny": provider.ApprovedUser = null; break;
            case "wrong state": browser.TamperRedirect = url => url.Replace("state=", "state=forged", StringComparison.Ordinal); break;
            case "token refused": provider.RefuseUserInfo = true; break;
            case "walked away": browser.Visits = false; break;
        }
        var a = ConnectFromLogin();
        if (how == "walked away")
        {
            // The time-out runs on the app's clock: the login is given up once two minutes of it have passed.
            a.RunFor(119_000);
            // At 119,000 ms the login is still pending; the next 2,000 ms bring the clock to
            // 121,000 ms, past the limit of 120,000.
            Assert.Empty(a.Toasts);
            a.RunFor(2_000);
        }
        a.Until(() => a.Toasts.Count > 0);

        Assert.Equal(toast, a.LastToast);
        Assert.Empty(announced);
        Assert.Equal(("LoginPanel", null), (a.Current, a.Record));
        Assert.Equal("(none)", a.Setting(CirrusMgr.PREFKEY_PLAYERID));
    }

    [Fact]
    public void Share_opens_the_providers_share_page_with_the_apps_link_and_without_a_provider_the_buttons_hide()
    {
        var a = Start();
        a.Press(AccountApp.Home + "shareButton").Until(() => !provider.SharedLinks.IsEmpty);

        // Single also proves that one press opened the share page once.
        Assert.Equal(ConfigMgr.instance.appShareUrl, provider.SharedLinks.Single());
        Assert.True(Logged("ShareLink success!"));

        // The first app is disposed by hand because the field is about to hold the one without a
        // provider.
        app!.Dispose();
        app = Start(withProvider: false);
        app.OpenLogin();
        Assert.False(app.App.Ui.IsShown(AccountApp.Home + "shareButton"));
        Assert.False(app.App.Ui.IsShown(Login + LoginHome.Names.ConnectButton));
        Assert.False(app.App.Ui.IsShown(AccountApp.ProfilePanel + Profile.Names.Connect));
    }

    [Fact]
    public void The_second_sign_in_is_unsupported_here_its_button_hidden_and_a_deletion_sends_nothing()
    {
        var a = Start(withProvider: false).RegisterAs("Anna", "258036");
        var menu = a.App.Ui.Get<MainMenu>("Canvas/Navigator/LoginPanel");
        var button = a.App.Ui.Get<Platform.UI.Button>(Login + LoginHome.Names.AppleButton);

        Assert.False(menu.HasManager);
        Assert.False(button.Interactable);
        Assert.False(a.App.Ui.IsActive(Login + LoginHome.Names.AppleButton));

        var key = a.Setting(CirrusMgr.PREFKEY_PLAYERID);
        // Sets the id in the app's own record, so the deletion meets an account that has one; the
        // log line then shows that nothing was sent for it, while the player's document is still
        // removed.
        a.Record!.Apid = "device-user-1";
        a.Press(AccountApp.ProfilePanel + Profile.Names.Delete).Press(AccountApp.ProfilePanel + "DeleteConfirmPanel/Box/" + Profile.Names.DeleteConfirm).Settle();

        Assert.True(Logged("DeleteAppleAccount: nothing sent"));
        Assert.Null(backend.Documents.Get("Users", key));
    }
}
