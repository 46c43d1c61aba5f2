/*
 * Plays the profile screen from the outside: presses buttons and fills fields through AccountApp,
 * then compares toasts, the stored "Users" document, the device settings and the in-memory record.
 * Most tests begin with Registered, which leaves Anna signed in on her profile, and take keys,
 * tokens or documents before the action because the action may erase them. Toasts are compared as
 * a whole list, so tests clear them first. Failures and overlapping presses come from a
 * FaultyCloud put around the cloud client, switched on after registration has gone through.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Accounts;

public sealed class ProfileSaveTests
{
    /// <summary>
    /// Joined directly to child names, as in P + "nextButton", so the constant has to bring its own
    /// trailing separator.
    /// </summary>
    private const string P = AccountApp.ProfilePanel;

    // Anna registered on this device and stands on her profile; Boris is another player.
    private static AccountApp Registered(Func<ICloudClient, Cardroom.Platform.Runtime.HostContext, ICloudClient>? wrap = null)
    {
        // The wrapper surrounds the app's cloud client, while Boris goes straight to the backend.
        // That makes his name taken without touching this device's settings or screens.
        var app = new AccountApp(wrap: wrap);
        app.App.Backend!.Accounts.Register(new CloudRegistration("Boris", PinDigest.Of("147036")));
        app.RegisterAs("Anna", "258036");
        Assert.Equal("ProfilePanel", app.Current);
        return app;
    }

    /// <summary>
    /// Rows follow the order of the checks. "Computer" with an empty PIN reports the name, so name
    /// rules run before PIN rules, and an empty PIN counts as a wrong length. Anna's own unchanged
    /// name gets through to the PIN checks, but "ANNA" is refused as taken, just as "boris" is.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // name, PIN, toast
        { "", "369258", "Name is required" },
        { "Computer", "", "This name is not allowed" },
        { "Annas Room", "369258", "This name is not allowed" },
        { "__Anna", "369258", "This name is not allowed" },
        { "Anna", "", "The PIN must be 6 digits long." },
        { "Anna", "36925a", "The PIN must be numeric." },
        { "Anna", "000000", "The PIN is too easy to guess" },
        { "DELETEUSER", "369258", "This name is not allowed, try another" },
        { "ANNA", "369258", "Name already taken, try another" },
        { "boris", "369258", "Name already taken, try another" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_save_refuses_at_the_first_broken_rule_and_changes_nothing(string name, string pin, string toast)
    {
        using var app = Registered();
        var key = app.Setting("dpPlayerID");
        var before = app.App.Backend!.Documents.Get("Users", key);
        app.Toasts.Clear();

        // The press moves the suit order on from SHCD before the refused save, so the later check
        // on sort also proves that an unsaved choice stays out of the record.
        app.Press(P + "nextButton").SaveProfile(name, pin);

        Assert.Equal([toast], app.Toasts);
        Assert.Equal(before, app.App.Backend.Documents.Get("Users", key));
        Assert.Equal(("Anna", "SHCD"), (app.Record!.nm, app.Record.sort));
        Assert.Equal("ProfilePanel", app.Current);
    }

    [Fact]
    public void A_save_writes_the_screen_into_the_own_document_and_a_new_pin_fails_the_old_one()
    {
        using var app = Registered();
        var key = app.Setting("dpPlayerID");
        // Taken before the save as a lower bound. The later comparison accepts an equal stamp,
        // since both writes may fall on the same clock reading.
        var stamp = (CloudTimestamp)app.App.Backend!.Documents.Get("Users", key)!["luTS"]!;
        app.Toasts.Clear();

        // Two steps lead from SHCD over SDCH to SCHD, the order expected in the document below.
        app.Press(P + "nextButton").Press(P + "nextButton").Press(P + "newFace");
        // 1.5 is exact both as float and as double, so the document's double and the record's
        // float can be compared without a tolerance.
        app.App.Ui.Get<Cardroom.Platform.UI.Slider>(P + "zoomSlider").Value = 1.5f;
        app.SaveProfile("Annie", "369258");

        var document = app.App.Backend.Documents.Get("Users", key)!;
        // uNm has to change together with nm: it holds the upper-case name, and a stale value
        // would leave the account under its former name.
        Assert.Equal(("Annie", "ANNIE", "SCHD", 1.5), ((string)document["nm"]!, (string)document["uNm"]!, (string)document["sort"]!, (double)document["iZoom"]!));
        Assert.False(document.ContainsKey("pin"));
        Assert.True(((CloudTimestamp)document["luTS"]!).CompareTo(stamp) >= 0);
        Assert.Equal(("Annie", "SCHD", 1.5f), (app.Record!.nm, app.Record.sort, app.Record.zoom));
        // The setting holds six stars in place of the PIN, so reading it back cannot reveal which
        // PIN was saved. The sign-ins below prove that instead.
        Assert.Equal(("HomePanel", "******", "F"), (app.Current, app.Setting("dpPlayerPIN"), app.Setting("dpOldCardFaces")));
        Assert.Empty(app.Toasts);

        // Logging out wipes the local state, so what the next sign-in shows has to come from the
        // cloud.
        app.LogOut().Toasts.Clear();
        app.SignInAs("Annie", "258036");
        Assert.Equal("Invalid PIN / ID", app.LastToast);
        // Lower case on purpose: the name is matched without regard to case and must lead to the
        // same key as before the rename.
        app.SignInAs("annie", "369258");
        Assert.Equal(("Loading successful", key), (app.LastToast, app.Setting("dpPlayerID")));
        Assert.Equal("SCHD", app.Record!.sort);
    }

    [Fact]
    public void A_failed_save_changes_neither_the_record_nor_the_settings()
    {
        FaultyCloud? faulty = null;
        // The lambda runs while the app is being built and hands the wrapper out through the
        // captured variable, hence the null-forgiving use afterwards.
        using var app = Registered(wrap: (cloud, _) => faulty = new FaultyCloud(cloud));
        var key = app.Setting("dpPlayerID");
        var before = app.App.Backend!.Documents.Get("Users", key);
        app.Toasts.Clear();
        // Switched on after Registered returns; earlier it could disturb the registration that the
        // test starts from.
        faulty!.FailWrites = true;

        // Four digits break a PIN rule, so this save ends before any write and gives the first
        // toast. The next one passes the rules and fails at the cloud, giving the second.
        app.Press(P + "nextButton").SaveProfile("Annie", "3692");
        app.SaveProfile("Annie", "369258");

        Assert.Equal(["The PIN must be 6 digits long.", "Error, try again later"], app.Toasts);
        Assert.Equal(before, app.App.Backend.Documents.Get("Users", key));
        Assert.Equal(("Anna", "ANNA", "SHCD"), (app.Record!.nm, app.Record.uNm, app.Record.sort));
        Assert.Equal(("******", "ProfilePanel"), (app.Setting("dpPlayerPIN"), app.Current));
    }

    [Fact]
    public void A_press_of_save_while_one_runs_is_ignored()
    {
        FaultyCloud? faulty = null;
        using var app = Registered(wrap: (cloud, _) => faulty = new FaultyCloud(cloud));
        // Set after registration, so the save is the first call to wait on it.
        faulty!.Hold = new TaskCompletionSource();

        // RunFor advances a fixed time; waiting for the app to settle would make no sense while
        // the save is held open.
        app.Fill(P + "Name", "Annie").Fill(P + "PIN/PIN_Num", "369258").Press(P + "saveButton").Press(P + "saveButton").RunFor(500);
        Assert.True(app.Profile.IsBusy);
        // Deletion is pressed during the save as well. Had it been accepted, Annie's document
        // would be missing from the checks below.
        app.Press(P + "deleteButton").Press(P + "DeleteConfirmPanel/Box/deleteConfirmButton");
        faulty.Hold.SetResult();
        app.Settle();

        Assert.Equal("Annie", app.Record!.nm);
        Assert.Single(app.UsersNamed("Annie"));
        Assert.Equal("HomePanel", app.Current);
    }

    [Fact]
    public void Logout_ends_the_session_and_deletes_every_setting()
    {
        using var app = Registered();
        // Read before logging out, because the setting is gone afterwards and the token could no
        // longer be checked against the backend.
        var token = app.Setting("dpPlayerToken");
        // Two settings unrelated to the account show that logout clears the device's preferences
        // too, beyond the sign-in data.
        app.App.Settings.SetInt("dpSFXOn", 0);
        app.App.Settings.SetString("dpOldCardFaces", "F");
        app.Press(P + "backButton");

        app.LogOut();

        Assert.Null(app.App.Backend!.Accounts.Tokens.Verify(token));
        Assert.False(app.App.Settings.HasKey("dpSFXOn") || app.App.Settings.HasKey("dpOldCardFaces") || app.App.Settings.HasKey("dpPlayerID") || app.App.Settings.HasKey("dpPlayerToken"));
        Assert.Null(app.Record);
        Assert.Null(app.App.Navigator.myRegistry);
        Assert.Equal("HomePanel", app.Current);
        // Logout forgets the account on the device but leaves its document in the cloud.
        Assert.Single(app.UsersNamed("Anna"));
        app.Press(AccountApp.Home + "Button_Lobby_Multi (1)");
        Assert.Equal(("Registration is required for multiplayer", "LoginPanel"), (app.Toast, app.Current));
    }

    [Fact]
    public void Deletion_removes_the_document_and_its_tokens_and_the_name_registers_again()
    {
        using var app = Registered();
        var key = app.Setting("dpPlayerID");
        var token = app.Setting("dpPlayerToken");
        app.App.Settings.SetInt("dpSFXOn", 0);

        app.Press(P + "deleteButton");
        Assert.True(app.App.Ui.IsActive(P + "DeleteConfirmPanel"));
        app.Press(P + "DeleteConfirmPanel/Box/deleteConfirmButton").Settle();

        Assert.Null(app.App.Backend!.Documents.Get("Users", key));
        Assert.Null(app.App.Backend.Accounts.Tokens.Verify(token));
        Assert.False(app.App.Settings.HasKey("dpSFXOn") || app.App.Settings.HasKey("dpPlayerID"));
        Assert.Equal("HomePanel", app.Current);
        Assert.Null(app.App.Navigator.myRegistry);

        // Registering the same name again proves that deletion released it. The new account must
        // get a fresh key.
        app.RegisterAs("Anna", "258036");
        Assert.Equal("ProfilePanel", app.Current);
        // Assert.Single returns the element it found, so one statement checks both that there is a
        // single Anna and that her key is new.
        Assert.NotEqual(key, Assert.Single(app.UsersNamed("Anna")).Id);
    }

    [Fact]
    public void Deleting_an_account_that_has_no_stored_key_forgets_it_and_goes_home()
    {
        using var app = Registered();
        // Without the key the screen cannot tell which document to delete. It still clears the
        // local state and goes home, and Anna's document stays in the cloud, as the last assertion
        // shows.
        app.App.Settings.DeleteKey("dpPlayerID");

        app.Press(P + "deleteButton").Press(P + "DeleteConfirmPanel/Box/deleteConfirmButton").Settle();

        Assert.False(app.App.Ui.IsActive(P + "DeleteConfirmPanel"));
        Assert.Equal("HomePanel", app.Current);
        Assert.Null(app.Record);
        Assert.Single(app.UsersNamed("Anna"));
    }

    [Fact]
    public void A_failed_deletion_keeps_the_confirmation_open_and_the_account()
    {
        FaultyCloud? faulty = null;
        using var app = Registered(wrap: (cloud, _) => faulty = new FaultyCloud(cloud));
        faulty!.FailWrites = true;

        app.Press(P + "deleteButton").Press(P + "DeleteConfirmPanel/Box/deleteConfirmButton").Settle();

        // The open confirmation lets the player press again, and record and document are both
        // still there for that second try.
        Assert.True(app.App.Ui.IsActive(P + "DeleteConfirmPanel"));
        Assert.Equal(("ProfilePanel", "Anna"), (app.Current, app.Record!.nm));
        Assert.Single(app.UsersNamed("Anna"));
    }

    /// <summary>
    /// The two rows lie on either side of the limit: after 29 days the token still loads Anna,
    /// after 31 days nobody is loaded. Exactly 30 days is not covered.
    /// </summary>
    [Theory]
    [InlineData(29, "Anna")]
    [InlineData(31, null)]
    public void A_token_unused_for_thirty_days_leaves_the_app_without_an_account(int days, string? player)
    {
        var time = new SettableTime();
        using var app = new AccountApp(cloudTime: time, beforeStart: h =>
        {
            var account = h.Backend!.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("258036")));
            h.Settings.SetString("dpPlayerID", account.Key);
            h.Settings.SetString("dpPlayerToken", account.Token);
            h.Settings.SetString("dpPlayerPIN", "******");
            // The clock moves after the token was issued and before the app starts, so the app
            // meets a token that is already this many days old. Moving it before Register would
            // leave the token fresh.
            time.Now += TimeSpan.FromDays(days);
        });

        // Gives "registryLoaded:Anna:True" or "registryLoaded:none:True": loading is reported as
        // finished even when no account came out of it.
        Assert.Contains($"registryLoaded:{player ?? "none"}:True", app.App.Journal);
        Assert.Equal(player, app.App.Navigator.myRegistry?.nm);
        app.Press(AccountApp.Home + "Button_Lobby_Multi (1)");
        if (player is null)
        {
            Assert.Equal(("(none)", "(none)", "LoginPanel"), (app.Setting("dpPlayerToken"), app.Setting("dpPlayerID"), app.Current));
            Assert.Contains(app.App.Log, e => e.Message.Contains("stored token is no longer valid", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("Lobby", app.Current);
        }
    }
}
