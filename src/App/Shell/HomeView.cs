/*
 * Builds the home panel's objects in code and ties their buttons to methods of Home, the launcher
 * and the Navigator. Build adds the Home component first, then lays out the texts, the game tiles
 * and the bottom row, and ends with the two dialogs, which stay hidden until asked for. Home holds
 * no references to these objects: it finds them again by name, so a name changed on one side only
 * breaks the link.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Shell;

/// <summary>Builds the home panel with the names <see cref="Home"/> looks up: the three game tiles, the bottom bar, the feedback form and the launcher.</summary>
internal static class HomeView
{
    /// <summary>
    /// The order counts: Build pairs each entry with the launcher method at the same index and
    /// derives the tile's place from it. Game is both the heading and the start of the tile's
    /// object name, as in "DorvelTile".
    /// </summary>
    private static readonly (string Game, string Button, string About, Color Tile)[] Games =
    [
        ("Dorvel", "DorvelButton", "Bid your tricks.\nSpades are always trump.\nThe dealer accepts or rejects.", new Color(0.13f, 0.25f, 0.52f)),
        ("Vusk", "VuskButton", "Bid from 8 to 13\nor \"Double 13\".\nThe first lead sets trump.", new Color(0.55f, 0.13f, 0.20f)),
        ("Gral", "GralButton", "No bidding.\nThe first off-suit card\nsets trump.", new Color(0.36f, 0.20f, 0.50f)),
    ];

    public static GameObject Build(GameObject parent, Navigator navigator)
    {
        var panel = UiFactory.CreatePanel(parent, "HomePanel", Felt);
        // Added before any button is made, because the buttons take this instance's methods as
        // their click handlers.
        var home = panel.AddComponent<Home>();

        Text(panel, "appTitle", "Cardroom", Top, new Vector2(0, -40), new Vector2(900, 110), 84, Gold, bold: true);
        Text(panel, "appSubtitle", "Partnership trick-taking card games", Top, new Vector2(0, -140), new Vector2(1000, 44), 30);
        // Empty here; Home.Start writes the version into it, "V.90" for version 90.
        Text(panel, Home.Names.VersionText, "", TopRight, new Vector2(-24, -20), new Vector2(200, 36), 24, alignment: TextAlignment.TopRight);
        Button(panel, "termsButton", "Terms of use", TopLeft, new Vector2(20, -20), new Vector2(190, 44), home.OpenTermsOfUse, Slate, Cream, 22);
        Button(panel, "privacyButton", "Privacy", TopLeft, new Vector2(220, -20), new Vector2(140, 44), home.OpenPrivacyPolicy, Slate, Cream, 22);
        Text(panel, Home.Names.Tos, "By playing you accept the terms of use.", TopLeft, new Vector2(20, -72), new Vector2(520, 30), 20, alignment: TextAlignment.Left);

        // Must keep the order of Games, or a tile would open the launcher of another game.
        Action[] launchers = [home.startDorvelLauncher, home.startVuskLauncher, home.startGralLauncher];
        for (var i = 0; i < Games.Length; i++)
        {
            var (game, buttonName, about, colour) = Games[i];
            // Index 0, 1 and 2 give x = -480, 0 and 480, so the row is centred for three tiles; at
            // 420 wide, 60 units stay free between neighbours.
            var tile = Box(panel, game + "Tile", Centre, new Vector2((i - 1) * 480, 10), new Vector2(420, 390), colour);
            Box(tile, "band", Top, Vector2.Zero, new Vector2(420, 10), Gold, takesHits: false);
            Text(tile, "name", game, Top, new Vector2(0, -40), new Vector2(380, 70), 58, Cream, bold: true);
            Text(tile, "about", about, Centre, new Vector2(0, 20), new Vector2(380, 140), 26);
            Button(tile, buttonName, "Play", Bottom, new Vector2(0, 36), new Vector2(260, 76), launchers[i], Gold, Ink, 34);
        }

        // The row's buttons are centred by the home screen, which knows which of them show.
        var bar = new Dictionary<string, (string Text, Action Click, bool Cloud)>
        {
            // Cloud is true for the buttons that Home switches on and off with the cloud. Each
            // name in BottomBar needs an entry here, since the lookup in the loop throws on a
            // missing key.
            [Home.Names.OnlineButton] = ("Play Online", home.startMulti, true),
            [Home.Names.ProfileButton] = ("Profile", () => navigator.gotoProfile(false), true),
            ["rankingButton"] = ("Ranking", navigator.gotoRanking, false),
            [Home.Names.FeedbackButton] = ("Feedback", home.giveFeedback, true),
            ["helpButton"] = ("Help", home.showHelp, false),
            ["shareButton"] = ("Share", home.FacebookShare, false),
            [Home.Names.LogButton] = ("Log", navigator.showLog, false),
        };
        foreach (var name in Home.Names.BottomBar)
        {
            var (text, click, cloud) = bar[name];
            var face = name == Home.Names.OnlineButton ? Gold : Cream;
            // All start at x = 0, on top of one another, until LayOutBar spreads them; 206 wide at
            // a step of 226 leaves gaps of 20.
            var button = Button(panel, name, text, Bottom, new Vector2(0, Home.BarY), new Vector2(206, 72), click, face, Ink, 28);
            // Usable only once the cloud has answered.
            button.Interactable = !cloud;
        }
        // Has to follow the loop, as it finds the buttons by name. With all seven showing, they
        // run from x = -678 to 678; Home repeats the layout after hiding some.
        home.LayOutBar();

        BuildFeedback(panel, home);
        BuildLauncher(panel);
        return panel;
    }

    private static void BuildFeedback(GameObject panel, Home home)
    {
        var (modal, box) = Dialog(panel, Home.Names.FeedbackPanel, new Vector2(860, 480));
        Text(box, "title", "Tell us what you think", Top, new Vector2(0, -36), new Vector2(760, 60), 42, Gold, bold: true);
        var input = UiFactory.CreateInputField(box, Home.Names.FeedbackInput, new Vector2(760, 200), "Your feedback", 1000);
        input.Rect!.Place(Centre, new Vector2(760, 200), new Vector2(0, 10));
        var send = Button(box, "sendButton", "Send", Bottom, new Vector2(-150, 40), new Vector2(240, 72), home.sendFeedback, Gold, Ink);
        var cancel = Button(box, "cancelButton", "Cancel", Bottom, new Vector2(150, 40), new Vector2(240, 72), home.feedbackCencel, Cream, Ink);
        DialogKeys.On(modal, send, cancel);
        // Hidden until Home.giveFeedback shows it; Send and Cancel both end in feedbackCencel,
        // which empties and hides it again.
        modal.SetActive(false);
    }

    private static void BuildLauncher(GameObject panel)
    {
        var (modal, box) = Dialog(panel, "GameLaunchPanel", new Vector2(720, 440));
        // The component sits on the dialog's own root, so its setActive and setInactive show and
        // hide the whole dialog.
        var launcher = modal.AddComponent<GameLaunchPanel>();
        Text(box, "title", "Start", Top, new Vector2(0, -40), new Vector2(640, 70), 54, Gold, bold: true);
        var single = Button(box, "singleButton", "Play alone", Centre, new Vector2(0, 30), new Vector2(420, 84), launcher.startSingle, Gold, Ink, 34);
        Button(box, "multiButton", "Play online", Centre, new Vector2(0, -75), new Vector2(420, 84), launcher.startMulti, Cream, Ink, 34);
        var close = Button(box, "closeButton", "Close", Bottom, new Vector2(0, 28), new Vector2(200, 60), launcher.setInactive, Slate, Cream, 26);
        DialogKeys.On(modal, single, close);
        // Home still finds the launcher while it is hidden, because its search includes inactive
        // objects.
        modal.SetActive(false);
    }
}
