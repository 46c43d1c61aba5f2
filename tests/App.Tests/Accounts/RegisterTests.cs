/*
 * Tests registration from the form to the stored account: which rule refuses first, what is
 * written to the cloud and to the device, and what happens when names collide, presses overlap or
 * the cloud fails. Most tests build a fresh AccountApp and register through the screen, then look
 * at toasts, settings, the "Users" documents and the current panel. The test of two simultaneous
 * registrations calls createRegistry directly, since the form could not start both at once.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Tests.Accounts;

public sealed class RegisterTests
{
    /// <summary>
    /// Missing input is reported before forbidden input, so "Computer" without a PIN asks for the
    /// PIN. Name rules come before the PIN's form: "Anna " with four digits reports the name. Outer
    /// spaces are refused, not trimmed. Rising, falling and repeated digits all count as easy to
    /// guess.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // name, PIN, toast: the first rule broken, in the screen's order
        { "", "", "Name is required" },
        { "", "258036", "Name is required" },
        { "Anna", "", "PIN is required" },
        { "Computer", "", "PIN is required" },
        { "Computer", "258036", "This name is not allowed" },
        { "DELETEUSER", "258036", "This name is not allowed, try another" },
        { "*Moderator*", "258036", "This name is not allowed" },
        { "__Anna", "258036", "This name is not allowed" },
        { "Annas Room", "258036", "This name is not allowed" },
        { "An\u0007na", "258036", "This name is not allowed" },
        { " Anna", "258036", "This name is not allowed" },
        { "Anna ", "2580", "This name is not allowed" },
        { "Anna", "2580", "The PIN must be 6 digits long." },
        { "Anna", "25803a", "The PIN must be numeric." },
        { "Anna", "234567", "The PIN is too easy to guess" },
        { "Anna", "876543", "The PIN is too easy to guess" },
        { "Anna", "444444", "The PIN is too easy to guess" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Registration_refuses_at_the_first_broken_rule_and_stores_nothing(string name, string pin, string toast)
    {
        using var app = new AccountApp();

        app.RegisterAs(name, pin);

        Assert.Equal([toast], app.Toasts);
        Assert.Equal(("(none)", "(none)", "(none)"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN"), app.Setting("dpPlayerToken")));
        // A query without conditions returns whatever "Users" holds, so an account stored under an
        // unexpected name would be noticed too.
        Assert.Empty(app.App.Backend!.Documents.Query(new QuerySpec("Users", [], [], null)));
        Assert.Equal("LoginPanel", app.Current);
    }

    [Fact]
    public void Registration_makes_the_account_in_the_cloud_then_remembers_it_and_opens_the_profile()
    {
        using var app = new AccountApp();

        app.RegisterAs("Anna", "258036");

        // Looked up in lower case although registered as "Anna", so the search by name has to
        // ignore case.
        var document = Assert.Single(app.UsersNamed("anna"));
        var key = document.Id;
        var fields = document.Fields;
        Assert.Equal(("Anna", "ANNA", "SHCD", 1.0), ((string)fields["nm"]!, (string)fields["uNm"]!, (string)fields["sort"]!, (double)fields["iZoom"]!));
        // The field must exist and hold null. Checking the value alone would not separate that
        // from a missing field, which is what the next line demands for Apid.
        Assert.True(fields.ContainsKey("FBid") && fields["FBid"] is null);
        Assert.False(fields.ContainsKey("Apid") || fields.ContainsKey("pin"));
        Assert.IsType<CloudTimestamp>(fields["ts"]);
        Assert.IsType<CloudTimestamp>(fields["luTS"]);
        Assert.Equal((key, "******"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN")));
        var token = app.Setting("dpPlayerToken");
        // Verify turns a token back into its account key, which proves that the device stored a
        // working token for this very account.
        Assert.Equal(key, app.App.Backend!.Accounts.Tokens.Verify(token));
        Assert.Equal(key, app.App.Embedded!.Auth.Session!.UserId);
        Assert.Equal("ProfilePanel", app.Current);
        Assert.Equal(("Anna", key), (app.Record!.nm, app.Record.key));
        // Screen and navigator have to share one object, or a change to one record would not show
        // in the other.
        Assert.Same(app.Record, app.App.Navigator.myRegistry);
        // Assert.Single also fails on a second entry, so the record may be announced just once per
        // registration.
        Assert.Single(app.App.Journal, e => e.StartsWith("registryLoaded:Anna", StringComparison.Ordinal));
        Assert.Contains(app.App.Log, e => e.Message == "Registration completed: " + key);
        // The token signs the device in, so it must not appear in any log message.
        Assert.DoesNotContain(app.App.Log, e => e.Message.Contains(token, StringComparison.Ordinal));
        Assert.Equal("Anna", app.App.Ui.Text(AccountApp.ProfilePanel + "Name"));
    }

    [Fact]
    public void The_name_field_takes_twenty_characters_and_the_pin_field_shows_stars()
    {
        using var app = new AccountApp();
        app.OpenLogin().Press(AccountApp.Login + "registerButton");

        // 26 letters are typed and 20 kept; of the seven PIN digits below, six are kept. Surplus
        // characters are cut off and the rest stays.
        app.App.Ui.Type(AccountApp.RegisterPanel + "Name", "Abcdefghijklmnopqrstuvwxyz");
        app.App.Ui.Type(AccountApp.RegisterPanel + "PIN", "2580361");

        Assert.Equal("Abcdefghijklmnopqrst", app.App.Ui.Text(AccountApp.RegisterPanel + "Name"));
        var pin = app.App.Ui.Get<Cardroom.Platform.UI.InputField>(AccountApp.RegisterPanel + "PIN");
        // The stars belong to the display alone; Text keeps the digits, which registration needs.
        Assert.Equal(("258036", "******"), (pin.Text, pin.DisplayText));
    }

    [Theory]
    [InlineData("ANNA")]
    [InlineData("anna")]
    public void A_name_another_player_has_in_another_case_is_taken(string name)
    {
        using var app = new AccountApp();
        // Registered on the backend directly, so the device has no account of its own and the name
        // belongs to somebody else.
        app.App.Backend!.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("258036")));

        app.RegisterAs(name, "258036");

        Assert.Equal(["Name already taken"], app.Toasts);
        Assert.Equal("(none)", app.Setting("dpPlayerID"));
        Assert.Single(app.UsersNamed("ANNA"));
    }

    /// <summary>
    /// Reserved names are compared with case: "Computer" is refused, "computer" is not. Taken
    /// names, by contrast, are compared without case.
    /// </summary>
    [Fact]
    public void The_reserved_names_in_another_case_pass()
    {
        using var app = new AccountApp();

        app.RegisterAs("computer", "258036");

        Assert.Empty(app.Toasts);
        Assert.Equal("ProfilePanel", app.Current);
        Assert.Single(app.UsersNamed("COMPUTER"));
    }

    [Fact]
    public void Two_registrations_of_one_name_at_once_make_one_account_and_the_device_keeps_it()
    {
        using var app = new AccountApp();
        // The panel constant ends in a slash for joining child names, but here the panel itself is
        // looked up, so the slash has to go.
        var register = app.App.Ui.Get<Register>(AccountApp.RegisterPanel.TrimEnd('/'));

        // Both pass the screen's look-up before either is made; the cloud's transaction decides.
        app.App.Ui.Host.Invoke(() =>
        {
            // Both calls start inside one Invoke, so the second begins before the app can carry on
            // with the first. The names differ in case and the PINs differ, so the stored document
            // shows which call won.
            app.App.Ui.Host.Observe(register.createRegistry("Boris", "258036"));
            app.App.Ui.Host.Observe(register.createRegistry("BORIS", "147036"));
        });
        app.Settle();

        var document = Assert.Single(app.UsersNamed("boris"));
        Assert.Equal("Boris", document.Fields["nm"]);
        Assert.Equal(["Name already taken"], app.Toasts);
        // The losing call must not overwrite the winner's key on the device, although both ran in
        // the same app.
        Assert.Equal(document.Id, app.Setting("dpPlayerID"));
        Assert.Equal("Boris", app.Record!.nm);
    }

    [Fact]
    public void A_press_while_a_registration_runs_is_ignored_and_a_failed_one_stores_nothing()
    {
        FaultyCloud? faulty = null;
        using var app = new AccountApp(wrap: (cloud, _) => faulty = new FaultyCloud(cloud));
        // Hold keeps the call open so that the second press falls within it; FailAccounts makes
        // the same call fail once it is released.
        faulty!.Hold = new TaskCompletionSource();
        faulty.FailAccounts = true;

        // StartRegistration leaves the call running, and RunFor gives a wrongly accepted second
        // press time to reach the cloud, where AccountCalls would count it.
        app.StartRegistration("Anna", "258036").Press(AccountApp.RegisterPanel + "registerButton").RunFor(500);
        Assert.Equal(1, faulty.AccountCalls);
        faulty.Hold.SetResult();
        app.Settle();

        Assert.Equal(["Unable to Register, Try again later"], app.Toasts);
        // Settings may be written after the cloud has confirmed the account, not before; otherwise
        // a failure would leave a key or token for an account that does not exist.
        Assert.Equal(("(none)", "(none)", "(none)"), (app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN"), app.Setting("dpPlayerToken")));
        Assert.Null(app.Record);
        Assert.Empty(app.UsersNamed("Anna"));
        Assert.DoesNotContain(app.App.Journal, e => e.StartsWith("registryLoaded:Anna", StringComparison.Ordinal));
        Assert.Equal("LoginPanel", app.Current);
    }
}
