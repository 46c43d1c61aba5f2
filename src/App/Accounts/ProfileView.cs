/*
 * Assembles the profile panel as a tree of UI objects and wires its controls to one Profile
 * component. Build creates the panel and that component first, then passes both to helpers that
 * each lay out one area at fixed offsets. Controls are tied to Profile in two ways: most carry a
 * name from Profile.Names, while the picture, the zoom slider and the camera view are also stored
 * in its fields. The camera view and the delete dialog come last and are left inactive. No state
 * is kept between calls, so each call yields a separate panel.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the profile panel with the names <see cref="Profile"/> looks up.</summary>
internal static class ProfileView
{
    /// <summary>
    /// Each suit pairs the letter used in marker names with the symbol and colour drawn.
    /// BuildSuitOrder creates every entry once in each of its four slots, so the order here sets
    /// only the creation order, not the player's suit order.
    /// </summary>
    private static readonly (char Letter, string Symbol, Color Colour)[] Suits =
    [
        ('s', "\u2660", Ink), ('h', "\u2665", new Color(0.80f, 0.10f, 0.15f)),
        ('c', "\u2663", Ink), ('d', "\u2666", new Color(0.80f, 0.10f, 0.15f)),
    ];

    public static GameObject Build(GameObject parent)
    {
        var panel = UiFactory.CreatePanel(parent, "ProfilePanel", Slate);
        // Added before any control, because the buttons below bind methods of this very instance
        // as their click actions.
        var profile = panel.AddComponent<Profile>();
        Text(panel, "title", "Profile", Top, new Vector2(0, -40), new Vector2(1000, 90), 64, Gold, bold: true);
        Button(panel, Profile.Names.Back, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), profile.goBack, Cream, Ink);

        BuildPicture(panel, profile);
        BuildIdentity(panel);
        BuildStatistics(panel);
        BuildSuitOrder(panel, profile);
        BuildCardFaces(panel, profile);

        Button(panel, Profile.Names.Save, "Save", Bottom, new Vector2(-300, 40), new Vector2(260, 80), profile.save, Gold, Ink, 34);
        Button(panel, Profile.Names.Logout, "Log out", Bottom, new Vector2(0, 40), new Vector2(260, 80), profile.logout, Cream, Ink, 34);
        Button(panel, Profile.Names.Delete, "Delete account", Bottom, new Vector2(300, 40), new Vector2(260, 80), profile.deleteAccount, new Color(0.62f, 0.16f, 0.16f), Cream, 30);

        BuildCamera(panel, profile);
        BuildDeleteConfirm(panel, profile);
        return panel;
    }

    // The camera view over the screen: the square preview and its three buttons.
    private static void BuildCamera(GameObject panel, Profile profile)
    {
        // Offsets inside the view count from its own centre: the 480-high preview at y 60 reaches
        // down to -180, and the 70-high buttons at y -260 start at -225, which leaves a gap of 45.
        var view = Box(panel, Profile.Names.CameraView, Centre, new Vector2(0, 20), new Vector2(560, 700), FeltDark);
        var display = Box(view, Profile.Names.CameraDisplay, Centre, new Vector2(0, 60), new Vector2(480, 480), Color.White, takesHits: false);
        // The capture component sits on the view itself, so it is switched off and on together
        // with the preview and buttons. It needs its display assigned here, as it is not given one
        // otherwise.
        var camera = view.AddComponent<CameraCapture>();
        camera.imgDisplay = display;
        Button(view, Profile.Names.NextCamera, "Next camera", Centre, new Vector2(-180, -260), new Vector2(160, 70), camera.nextCam, Cream, Ink, 24);
        Button(view, Profile.Names.TakePicture, "Take", Centre, new Vector2(0, -260), new Vector2(160, 70), camera.takePic, Gold, Ink, 28);
        Button(view, Profile.Names.CancelCamera, "Cancel", Centre, new Vector2(180, -260), new Vector2(160, 70), camera.cancel, Cream, Ink, 24);
        // Stored as a reference so that Profile can reach the view without a lookup by name while
        // it is inactive.
        profile.cameraCapturePanel = view;
        view.SetActive(false);
    }

    private static void BuildPicture(GameObject panel, Profile profile)
    {
        // The mask clips the picture to this 260 x 260 frame, so one drawn larger does not spill
        // over the zoom caption and slider below.
        var frame = Box(panel, "pictureFrame", Centre, new Vector2(-640, 90), new Vector2(260, 260), FeltDark);
        frame.AddComponent<RectMask>();
        // White, so that a picture shows in its own colours (an image tints its picture by its colour).
        var picture = Box(frame, Profile.Names.Picture, Centre, Vector2.Zero, new Vector2(240, 240), Color.White, takesHits: false);
        // Stands in for the player's picture until one is shown.
        var none = Box(picture, Profile.Names.NoPicture, Centre, Vector2.Zero, new Vector2(240, 240), new Color(0.55f, 0.60f, 0.64f), takesHits: false);
        // A child of the placeholder, so hiding the placeholder hides the caption too.
        Text(none, "caption", "No picture", Centre, Vector2.Zero, new Vector2(240, 60), 30, Cream);
        profile.profileImage = picture;
        Text(panel, "zoomCaption", "Picture zoom", Centre, new Vector2(-640, -70), new Vector2(300, 40), 26);
        // The range 0.5 to 2 leaves out 0, which ProfileImgMgr takes in a record as no zoom set
        // and replaces with 1.
        var slider = UiFactory.CreateSlider(panel, Profile.Names.ZoomSlider, new Vector2(260, 30), 0.5f, 2f);
        slider.Rect!.Place(Centre, new Vector2(260, 30), new Vector2(-640, -110));
        profile.zoomSlider = slider.GetComponent<Slider>();
        Button(panel, Profile.Names.Camera, "Take picture", Centre, new Vector2(-640, -175), new Vector2(260, 64), profile.captureImage, Cream, Ink, 26);
        Button(panel, Profile.Names.Connect, "Connect", Centre, new Vector2(-640, -250), new Vector2(260, 64), profile.connectToFB, Cream, Ink, 26);
    }

    private static void BuildIdentity(GameObject panel)
    {
        Text(panel, "nameCaption", "Name", Centre, new Vector2(-400, 180), new Vector2(160, 50), 32, alignment: TextAlignment.Right);
        AccountFields.Input(panel, Profile.Names.Name, "Choose a name", new Vector2(-20, 180), PlayerNames.MaxLength, masked: false);
        // Groups the PIN caption and input so that one switch shows or hides both. The web account
        // mark below is centred at the same height, y 90, and would overlap the row if both were
        // visible.
        var pinRow = new GameObject(Profile.Names.PinRow, panel, ui: true);
        // The children's offsets count from the row's centre at x -100: the caption lands at -100
        // - 300 = -400 and the input at -100 + 80 = -20, in line with the name caption and input
        // above.
        pinRow.Rect!.Place(Centre, new Vector2(760, 80), new Vector2(-100, 90));
        Text(pinRow, "pinCaption", "PIN", Centre, new Vector2(-300, 0), new Vector2(160, 50), 32, alignment: TextAlignment.Right);
        AccountFields.Input(pinRow, Profile.Names.Pin, "Your 6-digit PIN, to save", new Vector2(80, 0), 6, masked: true);
        Text(panel, Profile.Names.FacebookMark, "Web account connected", Centre, new Vector2(-20, 90), new Vector2(560, 50), 30, Gold);
        Text(panel, Profile.Names.AppleMark, "Device account connected", Centre, new Vector2(-20, 40), new Vector2(560, 50), 30, Gold);
        Text(panel, Profile.Names.Admin, "Administrator", Top, new Vector2(0, -120), new Vector2(400, 40), 28, Gold, bold: true);
    }

    private static void BuildStatistics(GameObject panel)
    {
        (string Name, string Caption)[] stats =
        [
            (Profile.Names.Score, "Rank points"), (Profile.Names.Wins, "Wins"), (Profile.Names.Ratio, "Win rate"), (Profile.Names.QuitRatio, "Quit rate"),
        ];
        Text(panel, "statsCaption", "Dorvel", Centre, new Vector2(-100, 10), new Vector2(600, 44), 30, Gold, bold: true);
        for (var i = 0; i < stats.Length; i++)
        {
            // Centres fall at -370, -190, -10 and 170. With a width of 180 the columns touch
            // without overlapping and span -460 to 260, centred under the heading at -100.
            var x = -370 + i * 180;
            Text(panel, stats[i].Name, "", Centre, new Vector2(x, -50), new Vector2(180, 60), 44, Cream, bold: true);
            // Spaces in the caption become underscores in the object name: "Rank points" gives
            // "Rank_pointsCaption".
            Text(panel, stats[i].Caption.Replace(' ', '_') + "Caption", stats[i].Caption, Centre, new Vector2(x, -100), new Vector2(180, 36), 24);
        }
    }

    private static void BuildSuitOrder(GameObject panel, Profile profile)
    {
        Text(panel, "sortCaption", "Suit order in your hand", Centre, new Vector2(560, 200), new Vector2(520, 44), 30, Gold, bold: true);
        Button(panel, Profile.Names.PrevSort, "<", Centre, new Vector2(330, 130), new Vector2(64, 84), profile.prev, Cream, Ink, 40);
        for (var n = 1; n <= 4; n++)
        {
            // Slots are numbered from 1 and centred at x 410, 510, 610 and 710, between the arrows
            // at 330 and 790. Each receives all four suit symbols on the same spot, 16 markers in
            // total, told apart by letter and slot number. None is hidden here, so a slot reads
            // properly only once a single marker is left showing.
            var slot = Box(panel, "sortSlot" + n, Centre, new Vector2(410 + (n - 1) * 100, 130), new Vector2(86, 100), Cream, takesHits: false);
            foreach (var (letter, symbol, colour) in Suits)
                Text(slot, Profile.Names.Marker(letter, n), symbol, Centre, Vector2.Zero, new Vector2(86, 100), 72, colour);
        }
        Button(panel, Profile.Names.NextSort, ">", Centre, new Vector2(790, 130), new Vector2(64, 84), profile.next, Cream, Ink, 40);
    }

    private static void BuildCardFaces(GameObject panel, Profile profile)
    {
        Text(panel, "facesCaption", "Card faces", Centre, new Vector2(560, 40), new Vector2(520, 44), 30, Gold, bold: true);
        (string Name, string Caption, string Sprite, Action Choose, float X)[] faces =
        [
            (Profile.Names.OldFace, "Original", CardTemplates.OldFaceSpritePath('S', "A"), profile.setOldCardFaces, 460),
            (Profile.Names.NewFace, "New", CardTemplates.NewFaceSpritePath('S', "A"), profile.setNewCardsFaces, 660),
        ];
        foreach (var (name, caption, sprite, choose, x) in faces)
        {
            // The button has no text of its own; the ace of spades laid on it shows the face, with
            // 8 units of white left on each side.
            var frame = Button(panel, name, "", Centre, new Vector2(x, -90), new Vector2(136, 196), choose, Color.White);
            var card = UiFactory.CreateImage(frame.GameObject, "card", new Vector2(120, 180), Color.White, CardTemplates.CardSprite(panel.Scene?.Sprites, sprite));
            // The card covers most of the button, so it must not take hits itself, or clicks on it
            // would miss the button.
            card.GetComponent<Image>()!.RaycastTarget = false;
            Text(panel, name + "Caption", caption, Centre, new Vector2(x, -210), new Vector2(180, 36), 26);
        }
    }

    private static void BuildDeleteConfirm(GameObject panel, Profile profile)
    {
        var (modal, box) = Dialog(panel, Profile.Names.DeleteConfirmPanel, new Vector2(900, 380));
        Text(box, "title", "Delete your account?", Top, new Vector2(0, -40), new Vector2(820, 70), 46, Gold, bold: true);
        Text(box, "note", "Your name, statistics and rank go for good.", Centre, new Vector2(0, 10), new Vector2(820, 80), 32);
        // Deletion returns a task, unlike the other buttons' actions, so it is handed to the host
        // to observe. The lambda reads the host at the click, not while the panel is being built.
        Button(box, Profile.Names.DeleteConfirm, "Delete", Bottom, new Vector2(-150, 36), new Vector2(240, 72), () => profile.Host.Observe(profile.deleteCofirm()), new Color(0.62f, 0.16f, 0.16f), Cream);
        Button(box, Profile.Names.DeleteCancel, "Cancel", Bottom, new Vector2(150, 36), new Vector2(240, 72), profile.deleteCancel, Cream, Ink);
        modal.SetActive(false);
    }
}
