/*
 * Tests signing in through the panel of an AccountApp, from the entry checks to the stored player
 * settings. StartSignIn only begins an attempt, so a test can look at the overlay while it runs;
 * SignInAs carries it through to its toast. Accounts are placed in the backend beforehand, either
 * registered with a PIN digest or written as a document holding a plain PIN. Setting returns
 * "(none)" for a setting that was not stored, which is how the tests prove that a refusal left
 * nothing behind.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Accounts;

public sealed class SignInTests
{
    private const string Loading = AccountApp.SignInPanel + "loadingScreen";
    private const string Back = AccountApp.SignInPanel + "backButton";

    [Fact]
    public void The_pin_digest_is_md5_in_upper_case_pairs()
    {
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", SignIn.md5("abc"));
        // An MD5 digest has 16 bytes: 32 hexadecimal digits and 15 dashes make 47 characters
        // whatever the PIN length.
        Assert.Equal(47, SignIn.md5("258036").Length);
    }

    /// <summary>
    /// The name is checked before the PIN, so the first two rows give the same text whether or not
    /// a PIN was entered.
    /// </summary>
    [Theory]
    [InlineData("", "", "Name is required")]
    [InlineData("", "2580", "Name is required")]
    [InlineData("Anna", "", "PIN is required")]
    [InlineData("Anna", "258", "PIN must be 4 digits")]
    public void Sign_in_refuses_at_the_first_broken_rule_without_an_attempt(string name, string pin, string toast)
    {
        using var app = new AccountApp();

        app.StartSignIn(name, pin);

        // Checked before settling: a broken rule must stop the press before the overlay appears.
        Assert.False(app.App.Ui.IsActive(Loading));
        app.Settle();
        Assert.Equal([toast], app.Toasts);
        Assert.Equal("(none)", app.Setting("dpPlayerID"));
    }

    [Fact]
    public void An_attempt_waits_eight_seconds_behind_the_overlay_then_takes_the_whole_account()
    {
        using var app = new AccountApp();
        var account = app.App.Backend!.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("258036")));

        // The name is typed in another letter case and still finds Anna. 7.8 seconds stops just
        // short of the eight-second wait, so nothing may be stored yet.
        app.StartSignIn("aNNa", "258036").RunFor(7_800);
        Assert.True(app.App.Ui.IsActive(Loading));
        Assert.False(app.App.Ui.IsActive(Back));
        Assert.Equal("(none)", app.Setting("dpPlayerID"));
        app.Settle();

        Assert.False(app.App.Ui.IsActive(Loading));
        Assert.True(app.App.Ui.IsActive(Back));
        Assert.Equal(["Loading successful"], app.Toasts);
        Assert.Equal("HomePanel", app.Current);
        // The device keeps one asterisk for each digit of the PIN, not the PIN itself; here six.
        Assert.Equal((account.Key, "******"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN")));
        // The stored token must be one the backend accepts, and it must resolve to this same
        // account.
        Assert.Equal(account.Key, app.App.Backend.Accounts.Tokens.Verify(app.Setting("dpPlayerToken")));
        Assert.Equal(("Anna", account.Key), (app.Record!.nm, app.Record.key));
        // The navigator has to share the manager's instance, as a separate copy would miss later
        // changes.
        Assert.Same(app.Record, app.App.Navigator.myRegistry);
        Assert.False(app.App.Ui.IsShown(AccountApp.SignInPanel.TrimEnd('/')));
    }

    /// <summary>
    /// An unknown name and a wrong PIN differ only by the closing full stop. The last row is the
    /// right PIN with one digit too many, which must not be cut down to a match.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "258036", "Invalid PIN / ID.")]
    [InlineData("Anna", "147036", "Invalid PIN / ID")]
    [InlineData("Anna", "2580361", "Invalid PIN / ID")]
    public void An_unknown_name_or_a_wrong_pin_is_refused_and_stores_nothing(string name, string pin, string toast)
    {
        using var app = new AccountApp();
        app.App.Backend!.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("258036")));

        app.SignInAs(name, pin);

        Assert.Equal([toast], app.Toasts);
        Assert.Equal(("(none)", "(none)", "(none)"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN"), app.Setting("dpPlayerToken")));
        Assert.Null(app.Record);
        Assert.Equal("LoginPanel", app.Current);
    }

    [Fact]
    public void A_pin_kept_the_old_way_signs_in_once_and_is_kept_as_a_hash_from_then_on()
    {
        using var app = new AccountApp();
        var users = app.App.Backend!.Documents;
        // An older form of account: the PIN lies readable in the user document, and no
        // registration is made.
        users.Set("Users", "old1", new Dictionary<string, object?> { ["nm"] = "Olga", ["uNm"] = "OLGA", ["pin"] = "2580" }, merge: false);

        app.SignInAs("Olga", "2580");
        Assert.Equal(["Loading successful"], app.Toasts);
        Assert.Equal(("old1", "****"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN")));
        // The first successful sign-in removes the readable PIN from the document.
        Assert.False(users.Get("Users", "old1")!.ContainsKey("pin"));

        app.LogOut().Toasts.Clear();
        // With the plain field gone, this success must rest on the hash; the wrong PIN below shows
        // that the hash is really compared.
        app.SignInAs("Olga", "2580");
        Assert.Equal(["Loading successful"], app.Toasts);
        app.LogOut().Toasts.Clear();
        app.SignInAs("Olga", "1111");
        Assert.Equal(["Invalid PIN / ID"], app.Toasts);
    }

    [Fact]
    public void After_five_wrong_pins_the_name_is_locked_for_five_minutes_with_the_same_text()
    {
        // The cloud's clock is set by the test, so the lock can be outlasted without running the
        // app for five minutes.
        var time = new SettableTime();
        using var app = new AccountApp(cloudTime: time);
        app.App.Backend!.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("258036")));

        for (var i = 0; i < 5; i++)
            app.SignInAs("Anna", "147036");
        // The sixth attempt has the right PIN and is still refused with the same text, hence six
        // equal toasts.
        app.SignInAs("Anna", "258036");
        Assert.Equal(Enumerable.Repeat("Invalid PIN / ID", 6), app.Toasts);
        Assert.Equal("(none)", app.Setting("dpPlayerID"));

        // Exactly five minutes is enough to lift the lock.
        time.Now += TimeSpan.FromMinutes(5);
        app.SignInAs("Anna", "258036");
        Assert.Equal("Loading successful", app.LastToast);
    }

    [Fact]
    public void A_press_while_an_attempt_runs_is_ignored_and_a_failed_attempt_stores_nothing()
    {
        FaultyCloud? faulty = null;
        // The wrapper is created while AccountApp is being constructed, so faulty is set only once
        // this line has finished.
        using var app = new AccountApp(wrap: (cloud, _) => faulty = new FaultyCloud(cloud));
        app.App.Backend!.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("258036")));
        // Switched on after the account exists, so the sign-in attempt is what meets the failure.
        faulty!.FailAccounts = true;

        app.StartSignIn("Anna", "258036").RunFor(1_000);
        // Calls signin one second into the running attempt; a single account call at the end shows
        // that this second press did nothing.
        app.App.Ui.Host.Invoke(() => app.App.Ui.Get<SignIn>(AccountApp.SignInPanel.TrimEnd('/')).signin());
        app.Settle();

        Assert.Equal(1, faulty.AccountCalls);
        // A failing cloud is not reported as a wrong PIN: the player gets no toast, and the cause
        // goes to the log.
        Assert.Empty(app.Toasts);
        Assert.Equal(("(none)", "(none)"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerToken")));
        Assert.Contains(app.App.Log, e => e.Message.StartsWith("SignIn: the attempt failed", StringComparison.Ordinal));
    }
}
