/*
 * Checks what the profile screen shows for a stored record and what its controls change at once,
 * without a save. WithPlayer writes player p1 into the backend before the app starts, so the
 * values travel the normal way from document to record to screen. The tests then open the profile,
 * press buttons and read texts, active markers, images and settings back. Pictures are followed
 * further, from a synthetic camera to the local file and the uploaded copy.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Accounts;

public sealed class ProfileTests
{
    private const string P = AccountApp.ProfilePanel;

    /// <summary>
    /// The player is stored first and then updated, so entries in more replace what AddStoredPlayer
    /// or the sort argument set under the same field name.
    /// </summary>
    private static AccountApp WithPlayer(string sort = "SHCD", Dictionary<string, object?>? more = null) => new(beforeStart: app =>
    {
        app.AddStoredPlayer("p1", "Anna", admin: 0);
        var fields = new Dictionary<string, object?> { ["sort"] = sort };
        foreach (var (k, v) in more ?? [])
            fields[k] = v;
        app.Backend!.Documents.Update("Users", "p1", fields);
    });

    /// <summary>
    /// Reads the order off the active markers: for "CDSH" these are c1 in slot 1, d2 in slot 2, s3
    /// in slot 3 and h4 in slot 4. A slot with no marker or with two gives a string of the wrong
    /// length, so the comparison catches that too.
    /// </summary>
    private static string Order(AccountApp app) => string.Concat(Enumerable.Range(1, 4).Select(n =>
        string.Concat("shcd".Where(letter => app.App.Ui.IsActive($"{P}sortSlot{n}/{letter}{n}")).Select(char.ToUpperInvariant))));

    /// <summary>
    /// Stepping wraps at both ends: next from index 7 gives SHCD at 0, and prev from 0 gives DHSC
    /// at 7. An order that is not in the list gets index 0: HSCD is shown as stored but steps back
    /// to DHSC, and an empty one shows DCHS yet steps on to SDCH, the entry after SHCD.
    /// </summary>
    [Theory]
    [InlineData("CDSH", 5, "CDSH", "next", "HCDS")]
    [InlineData("SHCD", 0, "SHCD", "prev", "DHSC")]
    [InlineData("DHSC", 7, "DHSC", "next", "SHCD")]
    [InlineData("", 0, "DCHS", "next", "SDCH")]
    [InlineData("HSCD", 0, "HSCD", "prev", "DHSC")]
    public void The_suit_markers_show_the_records_order_and_step_through_the_eight(string sort, int index, string shown, string step, string after)
    {
        using var app = WithPlayer(sort);
        app.OpenProfile();

        Assert.Equal((shown, index), (Order(app), app.Profile.currSortInd));
        app.Press(P + (step == "next" ? "nextButton" : "prevButton"));
        Assert.Equal(after, Order(app));
    }

    [Fact]
    public void The_statistics_admin_mark_and_pin_row_come_from_the_record()
    {
        // The rating is stored as text and the counters as numbers, so both forms have to be
        // readable.
        using var app = WithPlayer(more: new() { ["dRnk"] = "2150", ["dWon"] = 2L, ["dPly"] = 3L, ["dCmp"] = 10L, ["dQut"] = 5L, ["ADM"] = 1L });
        app.OpenProfile();

        // Percentages are cut, not rounded: 2 wins of 3 give 66. The quit ratio fits 5 quits out
        // of 10 + 5 games, which is 33; 5 out of 10 would be 50.
        Assert.Equal(("Anna", "2150", "2 <size=38>of</size> 3", "66 <size=38>%</size> ", "33 <size=38>%</size> "),
            (app.App.Ui.Text(P + "Name"), app.App.Ui.Text(P + "Text_Score"), app.App.Ui.Text(P + "Text_Wins"), app.App.Ui.Text(P + "Text_Ratio"), app.App.Ui.Text(P + "Text_QuitRatio")));
        Assert.True(app.App.Ui.IsActive(P + "Admin"));
        Assert.True(app.App.Ui.IsActive(P + "PIN/PIN_Num"));
        Assert.False(app.App.Ui.IsActive(P + "FB_Connected") || app.App.Ui.IsActive(P + "AP_Connected"));
        Assert.Equal("", app.App.Ui.Text(P + "PIN/PIN_Num"));
    }

    [Fact]
    public void A_new_external_account_without_a_name_shows_its_own_statistics_and_back_drops_it()
    {
        using var app = WithPlayer(more: new() { ["dRnk"] = "2150", ["ADM"] = 1L });
        // Anna's profile is shown once first, so that her rating of 2150 and her admin mark would
        // still be visible if the screen failed to refresh for the next account.
        app.OpenProfile().Press(P + "backButton");
        var registry = app.App.Ui.Root.GetComponentInChildren<RegistryMgr>()!;
        app.App.Ui.Host.Invoke(() =>
        {
            // Stands in for an external sign-in: the record has an external id and a key but no
            // name, and nothing is stored for it in the cloud.
            registry.setRegistry(new Registry(app.App.Ui.Clock) { FBid = "fb-7", key = "k7" });
            app.App.Navigator.gotoProfile(true);
        });
        app.Settle();

        Assert.Equal(("", "2000"), (app.App.Ui.Text(P + "Name"), app.App.Ui.Text(P + "Text_Score")));
        Assert.False(app.App.Ui.IsActive(P + "Admin") || app.App.Ui.IsActive(P + "PIN"));
        Assert.True(app.App.Ui.IsActive(P + "FB_Connected"));
        // With the name still empty, back counts as giving up the registration, so record and
        // stored key are dropped.
        app.Press(P + "backButton").Settle();

        Assert.Equal(["Registration was cancelled, Try again."], app.Toasts);
        Assert.Equal(("HomePanel", "(none)"), (app.Current, app.Setting("dpPlayerID")));
        Assert.Null(app.Record);
        Assert.Null(app.App.Navigator.myRegistry);
    }

    [Fact]
    public void A_picture_taken_with_the_camera_shows_becomes_the_own_picture_and_is_uploaded()
    {
        using var app = WithPlayer();
        // The camera has to be in place before the button is pressed; without one the screen
        // answers "Camera Not Available".
        app.App.Ui.Host.Services.Camera = new Cardroom.Platform.Cameras.SyntheticCamera(640, 480);
        app.OpenProfile().Press(P + "cameraButton");
        app.App.Ui.Frame(2);
        Assert.True(app.App.Ui.IsActive(P + "camereCapture"));

        app.Press(P + "camereCapture/takePictureButton").Settle();
        app.App.RunUntil(() =>
        {
            // The upload may finish some time after the picture appears. Until then Files.Get
            // throws, and turning that into false keeps RunUntil polling, up to its limit of
            // 5,000.
            try
            {
                return app.App.Backend!.Files.Get("profiles/p1.jpg", ProfileImgMgr.maxAllowedSize).Length > 0;
            }
            catch (CloudNotFoundException)
            {
                return false;
            }
        }, 5_000);

        var shown = app.App.Ui.Get<Image>(P + "pictureFrame/profileImage").Sprite!.Texture!;
        // The 640 by 480 camera image ends up as a square with the length of its shorter side.
        Assert.Equal((480, 480), (shown.Width, shown.Height));
        Assert.False(app.App.Ui.IsActive(P + "camereCapture") || app.App.Ui.IsActive(P + "pictureFrame/profileImage/noPicture"));
        Assert.Same(shown, ProfileImgMgr.inst!.ownTexture);
        Assert.Equal(app.App.Files.ReadAllBytes("profile_img.jpg"), app.App.Backend!.Files.Get("profiles/p1.jpg", ProfileImgMgr.maxAllowedSize));
    }

    [Fact]
    public void Back_with_an_emptied_name_forgets_the_account_and_the_camera_is_not_available()
    {
        using var app = WithPlayer();
        app.OpenProfile().Press(P + "cameraButton");
        Assert.Equal("Camera Not Available", app.Toast);
        Assert.False(app.App.Ui.IsActive(P + "camereCapture"));

        // Emptying the name of an existing account has the same effect as cancelling a new one:
        // the device forgets it. The document p1 remains in the cloud, as the last assertion
        // shows.
        app.Fill(P + "Name", "").Press(P + "backButton").Settle();

        Assert.Equal(["Camera Not Available", "Registration was cancelled, Try again."], app.Toasts);
        Assert.Equal(("HomePanel", "(none)", "(none)"), (app.Current, app.Setting("dpPlayerID"), app.Setting("dpPlayerPIN")));
        Assert.Null(app.App.Navigator.myRegistry);
        Assert.NotNull(app.App.Backend!.Documents.Get("Users", "p1"));
    }

    [Fact]
    public void The_card_faces_are_chosen_at_once_with_the_chosen_one_tinted()
    {
        using var app = WithPlayer();
        app.OpenProfile();
        Color Tint(string face) => app.App.Ui.Get<Image>(P + face).Color;

        // No choice has been stored yet, so this also fixes the default: the old faces.
        Assert.Equal((Profile.ChosenFaceTint, Color.White), (Tint("oldFace"), Tint("newFace")));
        app.Press(P + "newFace");
        Assert.Equal(("F", Color.White, Profile.ChosenFaceTint), (app.Setting("dpOldCardFaces"), Tint("oldFace"), Tint("newFace")));
        // Left by the back button and not by saving, so the tint seen after reopening proves that
        // the choice was stored at the press.
        app.Press(P + "backButton").OpenProfile();
        Assert.Equal(Profile.ChosenFaceTint, Tint("newFace"));
        app.Press(P + "oldFace");
        Assert.Equal("T", app.Setting("dpOldCardFaces"));
    }
}
