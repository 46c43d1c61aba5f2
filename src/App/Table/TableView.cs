using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using static Cardroom.App.Table.TableArt;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// Builds the parts every table panel shares, with the names of <see cref="TableScreenNames"/>: the seat boxes,
/// the score board, the status box, the dealer chip and its spots, the set-end panel, the exit question, the
/// dealer's accept dialog and the game-end summary. The panel itself is see-through, so the table world with its
/// cloth and cards shows beneath it. Plates, glows, icons, chip and badges show the scene's painted pictures by their
/// resource paths; a scene without them (headless) shows the same parts as plain coloured shapes.
/// </summary>
internal static class TableView
{
    public static readonly Color Green = new(0.16f, 0.55f, 0.30f);
    public static readonly Color Red = new(0.66f, 0.17f, 0.17f);
    public static readonly Color GreenGlow = new(0.55f, 1f, 0.55f);
    public static readonly Color RedGlow = new(1f, 0.55f, 0.45f);
    public static readonly Color Board = new(0, 0, 0, 0.45f);

    private static readonly Vector2 BoxSize = new(290, 104);

    // How far a seat box's turn glow reaches beyond the box on each side.
    private const float GlowReach = 12;
    private static readonly Vector2 BottomLeft = new(0, 0);
    private static readonly Vector2 LeftMiddle = new(0, 0.5f);
    private static readonly Vector2 RightMiddle = new(1, 0.5f);

    /// <summary>The scene's painted picture at <paramref name="path"/>; none when the scene has no such picture.</summary>
    public static Sprite? Art(GameObject near, string path) => near.Scene?.Sprites.Load(path);

    /// <summary>
    /// Shows the painted picture at <paramref name="path"/> on <paramref name="obj"/>'s image, untinted (or in
    /// <paramref name="tint"/> for a shape painted in the image's colour). Without the picture the image keeps its
    /// plain colour. Returns whether the picture was found.
    /// </summary>
    public static bool Paint(GameObject obj, string path, Color? tint = null)
    {
        if (obj.GetComponent<Image>() is not { } image || Art(obj, path) is not { } sprite)
            return false;
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        return true;
    }

    /// <summary>Rounds the corners of <paramref name="obj"/>'s image, keeping its colour, where the scene paints the shape.</summary>
    public static void Round(GameObject obj)
    {
        if (obj.GetComponent<Image>() is { } image)
            Paint(obj, RoundedArt, image.Color);
    }

    /// <summary>A slider drawn as a pill track and fill with a round handle, where the scene paints those shapes.</summary>
    public static void RoundSlider(GameObject slider)
    {
        foreach (var part in new[] { "Background", "Fill" })
            if (slider.Find(part) is { } bar)
                Paint(bar, PillArt, bar.GetComponent<Image>()!.Color);
        if (slider.Find("Handle") is { } handle)
            Paint(handle, CircleArt, handle.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The see-through table panel. It takes no hits itself, so a press on the table reaches the cards, while every
    /// control and every dialog's dimmer on it keeps the press from the cards beneath.
    /// </summary>
    public static GameObject Panel(GameObject parent, string name)
    {
        var panel = UiFactory.CreatePanel(parent, name, Color.Clear);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        return panel;
    }

    /// <summary>The four seat boxes with a dealer spot beside each.</summary>
    public static void SeatBoxes(GameObject panel)
    {
        // The dealer's spot sits on each box's edge towards the table, so it follows the box on any window shape.
        (string Name, Vector2 Anchor, Vector2 At, Vector2 Edge, Vector2 Chip)[] seats =
        [
            (SeatBox1, BottomLeft, new Vector2(20, 236), RightMiddle, new Vector2(34, 0)),
            (SeatBox2, RightMiddle, new Vector2(-20, 40), Bottom, new Vector2(0, -34)),
            (SeatBox3, Top, new Vector2(0, -18), RightMiddle, new Vector2(34, 0)),
            (SeatBox4, LeftMiddle, new Vector2(20, 40), Bottom, new Vector2(0, -34)),
        ];
        for (var i = 0; i < seats.Length; i++)
        {
            var (name, anchor, at, edge, chip) = seats[i];
            var box = SeatBox(panel, name, anchor, at);
            // The own box sits at the bottom, beside the hand.
            if (i == 0)
                box.AddComponent(new TableClearance { Below = GlowReach });
            var spot = new GameObject(DealerLoc(i + 1), box, ui: true);
            spot.Rect!.Place(edge, new Vector2(44, 44), chip, new Vector2(0.5f, 0.5f));
        }
        var dealerChip = Box(panel, DealerChip, BottomLeft, new Vector2(0, 0), new Vector2(52, 52), Gold, takesHits: false);
        dealerChip.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        // The painted chip carries its own letter.
        if (!Paint(dealerChip, DealerChipArt))
            Text(dealerChip, "D", "D", Centre, Vector2.Zero, new Vector2(52, 52), 28, Ink, bold: true);
        dealerChip.SetActive(false);
    }

    private static GameObject SeatBox(GameObject panel, string name, Vector2 anchor, Vector2 at)
    {
        var box = new GameObject(name, panel, ui: true);
        box.Rect!.Place(anchor, BoxSize, at);
        Glow(box, "greenBoxGlow", GreenGlow, GreenBoxGlowArt);
        Glow(box, "redBoxGlow", RedGlow, RedBoxGlowArt);
        var painted = Paint(Box(box, "greenBox", Centre, Vector2.Zero, BoxSize, Green, takesHits: false), GreenBoxArt);
        var red = Box(box, "redBox", Centre, Vector2.Zero, BoxSize, Red, takesHits: false);
        painted &= Paint(red, RedBoxArt);
        red.SetActive(false);
        // The painted plates have their own dark face; a plain plate gets one.
        if (!painted)
            Box(box, "shade", Centre, Vector2.Zero, BoxSize - new Vector2(8, 8), new Color(0, 0, 0, 0.35f), takesHits: false);

        // The seat's icon: a person or a computer; a profile picture replaces both.
        SeatIcon(box, "player", PlayerIconArt, PersonShape);
        SeatIcon(box, "computer", ComputerIconArt, ComputerShape).SetActive(false);
        var picture = UiFactory.CreateImage(box, "playerProfile", new Vector2(72, 72));
        picture.Rect!.Place(LeftMiddle, new Vector2(72, 72), new Vector2(14, 0));
        picture.SetActive(false);

        Text(box, "name", "", LeftMiddle, new Vector2(100, 20), new Vector2(180, 40), 28, Cream, bold: true, alignment: TextAlignment.Left);
        Pulse(Text(box, "score", "", LeftMiddle, new Vector2(100, -22), new Vector2(120, 40), 30, Gold, bold: true, alignment: TextAlignment.Left).GameObject,
            "playerScoreUpdated", 1.25f);
        var swapped = Box(box, "swapped", RightMiddle, new Vector2(-12, -24), new Vector2(40, 40), Gold, takesHits: false);
        if (!Paint(swapped, SwappedIconArt))
        {
            swapped.Rect!.SizeDelta = new Vector2(64, 30);
            Text(swapped, "label", "SWAP", Centre, Vector2.Zero, new Vector2(64, 30), 18, Ink, bold: true);
        }
        swapped.SetActive(false);
        Marker(box, "speak", SpeakIconArt, new Vector2(-12, -10));
        Marker(box, "voiceMuted", VoiceMutedIconArt, new Vector2(-12, -10));
        LatencyBadge(box);
        var spectators = new GameObject("spectators", box, ui: true);
        spectators.Rect!.Place(Bottom, new Vector2(BoxSize.X, 30), new Vector2(0, -30));
        var watchIcon = Box(spectators, "spectatorIcon", LeftMiddle, new Vector2(8, 0), new Vector2(30, 30), Cream, takesHits: false);
        Paint(watchIcon, SpectatorsIconArt);
        Text(spectators, "spectatorNames", "", LeftMiddle, new Vector2(44, 0), new Vector2(BoxSize.X - 50, 30), 20, Cream, alignment: TextAlignment.Left);
        spectators.SetActive(false);

        var seatBox = box.AddComponent<GamePlayerBox>();
        box.AddComponent<Voice.VoiceMuteIcon>();
        // A spectator taps the marker to watch this seat.
        spectators.AddComponent(new Image { Color = Color.Clear });
        spectators.AddComponent<Button>().Clicked += seatBox.spectatorButtonClick;
        seatBox.pImage = picture;
        // A tap on the box opens the seated player's card.
        box.AddComponent(new Image { Color = Color.Clear });
        box.AddComponent<Button>().Clicked += seatBox.showPlayerProfileAsync;
        return box;
    }

    // The person or computer icon: the painted picture, or the same figure in plain shapes.
    private static GameObject SeatIcon(GameObject box, string name, string path, Action<GameObject> shape)
    {
        var icon = Box(box, name, LeftMiddle, new Vector2(14, 0), new Vector2(72, 72), Color.Clear, takesHits: false);
        if (!Paint(icon, path))
            shape(icon);
        return icon;
    }

    private static void PersonShape(GameObject person)
    {
        Box(person, "head", Top, new Vector2(0, -6), new Vector2(30, 30), Cream, takesHits: false);
        Box(person, "body", Bottom, new Vector2(0, 6), new Vector2(56, 28), Cream, takesHits: false);
    }

    private static void ComputerShape(GameObject computer)
    {
        var screen = Box(computer, "screen", Top, new Vector2(0, -6), new Vector2(64, 44), Cream, takesHits: false);
        Box(screen, "glass", Centre, Vector2.Zero, new Vector2(54, 34), new Color(0.25f, 0.45f, 0.70f), takesHits: false);
        Box(computer, "stand", Bottom, new Vector2(0, 6), new Vector2(30, 10), Cream, takesHits: false);
    }

    // A small hidden icon in the box's top right corner.
    // The latency badge: a plain signal, with its orange and red layers over it.
    private static void LatencyBadge(GameObject box)
    {
        var badge = Box(box, Multiplayer.ConnectionStatus.Badge, TopRight, new Vector2(-52, -10), new Vector2(34, 34), Cream, takesHits: false);
        foreach (var (name, path) in new[] { (Multiplayer.ConnectionStatus.Orange, LatencyOrangeArt), (Multiplayer.ConnectionStatus.Red, LatencyRedArt) })
        {
            var layer = Box(badge, name, Centre, Vector2.Zero, new Vector2(34, 34), name == Multiplayer.ConnectionStatus.Red ? new Color(0.92f, 0.2f, 0.2f) : Gold, takesHits: false);
            Paint(layer, path);
            layer.SetActive(false);
        }
        badge.SetActive(false);
        box.AddComponent<Multiplayer.ConnectionStatus>();
    }

    private static void Marker(GameObject box, string name, string path, Vector2 at)
    {
        var marker = Box(box, name, TopRight, at, new Vector2(34, 34), Cream, takesHits: false);
        Paint(marker, path);
        marker.SetActive(false);
    }

    // A turn glow: a wide halo round the box that pulses while "startFlashing" is set, and a bright solid ring on
    // the plate's edge, so whose turn it is shows plainly at any window size.
    private static void Glow(GameObject box, string name, Color color, string path)
    {
        var glow = Box(box, name, Centre, Vector2.Zero, BoxSize + new Vector2(2 * GlowReach, 2 * GlowReach), color, takesHits: false);
        var image = glow.GetComponent<Image>()!;
        // The painted glow fades out towards its edge, so it reaches further round the plate.
        if (Paint(glow, path))
        {
            glow.Rect!.SizeDelta = BoxSize + new Vector2(2 * GlowReach, 2 * GlowReach);
            color = Color.White;
        }
        else
        {
            Round(glow);
        }
        var ring = Box(glow, "ring", Centre, Vector2.Zero, BoxSize + new Vector2(14, 14), RingOf(name == "greenBoxGlow" ? GreenGlow : RedGlow), takesHits: false);
        Round(ring);
        var animator = glow.AddComponent<Animator>();
        animator.AddState(new AnimatorState("idle", 0, (o, _) => SetAlpha(o, 1)));
        animator.AddState(new AnimatorState("flash", FlashMs, (o, t) => SetAlpha(o, FlashAlpha(t)), Next: "flash"));
        animator.AddTransition(new AnimatorTransition(null, "flash", GamePlayerBox.StartFlashing, true));
        animator.AddTransition(new AnimatorTransition(null, "idle", GamePlayerBox.StartFlashing, false));
        image.Color = color;
        glow.SetActive(false);
    }

    // One pulse of the turn glow, and the looks it steps through: few enough that most frames of the player's turn
    // are the same as the last and need not be drawn again, enough to read as a pulse.
    private const float FlashMs = 900;
    private const int FlashSteps = 12;

    /// <summary>The turn glow's strength at <paramref name="t"/> (0 to 1) through a pulse, held for a step at a time.</summary>
    public static float FlashAlpha(float t)
    {
        var step = MathF.Floor(Math.Clamp(t, 0, 1) * FlashSteps) / FlashSteps;
        return 0.55f + 0.45f * MathF.Abs(MathF.Cos(step * MathF.PI));
    }

    // The ring is the glow's colour at full strength, a little lighter.
    private static Color RingOf(Color glow) => new(Math.Min(1, glow.R + 0.15f), Math.Min(1, glow.G + 0.15f), Math.Min(1, glow.B + 0.15f));

    private static void SetAlpha(GameObject obj, float alpha)
    {
        if (obj.GetComponent<Image>() is { } image)
            image.Color = image.Color with { A = alpha };
    }

    /// <summary>
    /// The board of the two sides' game points, set points and series, top left under the exit button; the bars are
    /// full at the game's end score <paramref name="endScore"/>.
    /// </summary>
    public static void ScoreBoard(GameObject panel, int endScore)
    {
        var board = Box(panel, "scoreBoard", TopLeft, new Vector2(20, -100), new Vector2(360, 178), Board, takesHits: false);
        Round(board);
        (string Side, Color Colour, string Game, string Set, string Series, string Slider, float Y)[] rows =
        [
            ("Us", Green, T1GamePoints, T1SetPoints, T1Series, T1Slider, -14),
            ("Them", Red, T2GamePoints, T2SetPoints, T2Series, T2Slider, -92),
        ];
        foreach (var (side, colour, game, set, series, slider, y) in rows)
        {
            Box(board, side + "Mark", TopLeft, new Vector2(12, y - 6), new Vector2(10, 60), colour, takesHits: false);
            Text(board, side + "Label", side, TopLeft, new Vector2(30, y), new Vector2(90, 34), 26, Cream, bold: true, alignment: TextAlignment.Left);
            Pulse(Text(board, game, "", TopLeft, new Vector2(120, y), new Vector2(80, 34), 32, Gold, bold: true, alignment: TextAlignment.Left).GameObject, "scoreUpdated", 1.3f);
            Pulse(Text(board, set, "", TopLeft, new Vector2(200, y), new Vector2(150, 34), 26, Cream, alignment: TextAlignment.Left).GameObject, "scoreUpdSmall", 1.15f);
            Text(board, series, "", TopLeft, new Vector2(30, y - 36), new Vector2(40, 26), 20, Cream, alignment: TextAlignment.Left);
            var bar = UiFactory.CreateSlider(board, slider, new Vector2(270, 12), 0, endScore, wholeNumbers: true);
            bar.Rect!.Place(TopLeft, new Vector2(270, 12), new Vector2(76, y - 44));
            bar.GetComponent<Slider>()!.Interactable = false;
            bar.Find("Fill")!.GetComponent<Image>()!.Color = colour;
            bar.Find("Handle")!.SetActive(false);
            RoundSlider(bar);
        }
    }

    /// <summary>The status box in the middle of the table.</summary>
    public static void StatusBox(GameObject panel)
    {
        var box = Box(panel, StatusMsgBox, Centre, new Vector2(0, 40), new Vector2(640, 180), new Color(0, 0, 0, 0.65f), takesHits: false);
        Round(box);
        Text(box, StatusMsg, "", Centre, Vector2.Zero, new Vector2(600, 160), 32, Cream);
        box.SetActive(false);
    }

    /// <summary>The dimmer, the set-end backdrop and the set-end panel.</summary>
    public static GameObject SetOver(GameObject panel)
    {
        var shade = Box(panel, BlackShade, Centre, Vector2.Zero, new Vector2(4000, 4000), new Color(0, 0, 0, 0.5f), takesHits: false);
        shade.SetActive(false);
        // The backdrop frames the set-end panel; the hands of the set-end show lie clear of both.
        var backdrop = Box(panel, SetOverBG, Centre, new Vector2(0, 40), new Vector2(760, 300), new Color(0, 0, 0, 0.35f), takesHits: false);
        Round(backdrop);
        backdrop.SetActive(false);
        var over = Box(panel, SetOverPanel, Centre, new Vector2(0, 40), new Vector2(620, 230), FeltDark, takesHits: false);
        Box(over, "edge", Top, Vector2.Zero, new Vector2(620, 8), Gold, takesHits: false);
        Text(over, SetOverTitle, "Set Over", Top, new Vector2(0, -22), new Vector2(580, 70), 56, Gold, bold: true);
        Text(over, "usLabel", "Us", Centre, new Vector2(-150, -10), new Vector2(200, 40), 28, Cream);
        Text(over, "themLabel", "Them", Centre, new Vector2(150, -10), new Vector2(200, 40), 28, Cream);
        Text(over, T1HandsWon, "", Centre, new Vector2(-150, -62), new Vector2(200, 60), 50, GreenGlow, bold: true);
        Text(over, T2HandsWon, "", Centre, new Vector2(150, -62), new Vector2(200, 60), 50, RedGlow, bold: true);
        var animator = over.AddComponent<Animator>();
        animator.AddState(new AnimatorState("setOverShow", 400, (o, t) =>
        {
            var s = 1 + 0.08f * MathF.Sin(t * MathF.PI);
            o.Transform.LocalScale = new Vector3(s, s, 1);
        }));
        over.SetActive(false);
        return over;
    }

    /// <summary>The top-play badge.</summary>
    public static GameObject TopBadge(GameObject panel)
    {
        var badge = Box(panel, CardPlayedTopImg, Centre, new Vector2(330, 40), new Vector2(190, 95), Gold, takesHits: false);
        // The painted badge carries its own word.
        if (!Paint(badge, TopBadgeArt))
            Text(badge, "label", "TOP!", Centre, Vector2.Zero, new Vector2(190, 95), 40, Ink, bold: true);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The table's own controls, built after the game's dialogs so that they are drawn above them: the Exit and Menu
    /// buttons stay usable while a game's question is open (a player can always leave or change a setting), and the
    /// exit question and the menu window, built last, cover everything.
    /// </summary>
    public static void Controls(GameObject panel, TableScreen screen)
    {
        Round(Button(panel, "backButton", "Exit", TopLeft, new Vector2(20, -20), new Vector2(160, 64), screen.showPauseScreen, Cream, Ink).GameObject);
        GameMenuView.MenuButton(panel, screen);
        Chat.TableChatView.Build(panel);
        Voice.VoiceControlsView.Build(panel);
        PauseQuestion(panel, () => screen.exitGame(false), screen.cancelPauseScreen);
        GameMenuView.Build(panel, screen);
    }

    /// <summary>The exit question.</summary>
    public static void PauseQuestion(GameObject panel, Action leave, Action stay)
    {
        var (modal, box) = Dialog(panel, PauseCanvas, new Vector2(860, 400));
        Text(box, TextExitInfo, "Are you sure?", Top, new Vector2(0, -40), new Vector2(800, 220), 44, Gold, bold: true);
        var yes = Button(box, "yesButton", "Leave", Bottom, new Vector2(-150, 36), new Vector2(240, 72), leave, Gold, Ink);
        var no = Button(box, "noButton", "Stay", Bottom, new Vector2(150, 36), new Vector2(240, 72), stay, Cream, Ink);
        DialogKeys.On(modal, yes, no);
        modal.SetActive(false);
    }

    /// <summary>The dealer's accept dialog.</summary>
    public static GameObject AcceptDialog(GameObject panel)
    {
        var (modal, box) = Popup(panel, BidAcceptPanel, new Vector2(700, 400));
        var dialog = modal.AddComponent<BidAcceptCanvas>();
        dialog.canvas = modal;
        Text(box, "title", "You are the dealer", Top, new Vector2(0, -30), new Vector2(640, 60), 42, Gold, bold: true);
        Text(box, "question", "The rest of the bid is", Top, new Vector2(0, -100), new Vector2(640, 44), 30);
        Text(box, "BidNum", "0", Centre, new Vector2(0, 0), new Vector2(200, 90), 80, Cream, bold: true);
        var accept = Button(box, "Accept", "Accept", Bottom, new Vector2(-140, 36), new Vector2(240, 72), dialog.bidAccept, Gold, Ink);
        Button(box, "Reject", "Reject", Bottom, new Vector2(140, 36), new Vector2(240, 72), dialog.bidReject, Cream, Ink);
        DialogKeys.On(modal, accept, null);
        modal.SetActive(false);
        return modal;
    }

    /// <summary>The game-end summary with its exit and play-again buttons; its bars are full at <paramref name="endScore"/>.</summary>
    public static GameObject Summary(GameObject panel, Action exit, Action restart, int endScore)
    {
        var (modal, box) = Popup(panel, GameEndSummary, new Vector2(900, 600));
        modal.AddComponent<GameEndSummaryCanvas>();
        (string Name, string Text, Color Colour)[] banners =
        [
            ("wonImage", "YOU WON", Gold), ("lostImage", "YOU LOST", new Color(0.75f, 0.30f, 0.30f)),
            ("endImage", "GAME ENDED", Cream), ("gameendImage", "GAME OVER", Cream),
        ];
        foreach (var (name, text, colour) in banners)
        {
            var banner = Box(box, name, Top, new Vector2(0, -30), new Vector2(620, 110), new Color(0, 0, 0, 0.3f), takesHits: false);
            Text(banner, "label", text, Centre, Vector2.Zero, new Vector2(600, 100), 76, colour, bold: true);
            banner.SetActive(false);
        }
        (string Side, string Score, string Slider, Color Colour, float Y)[] rows =
        [
            ("Us", "t1Score", T1Slider, Green, -190), ("Them", "t2Score", T2Slider, Red, -270),
        ];
        foreach (var (side, score, slider, colour, y) in rows)
        {
            Text(box, side + "Label", side, Top, new Vector2(-300, y), new Vector2(160, 50), 34, Cream, bold: true, alignment: TextAlignment.Left);
            var bar = UiFactory.CreateSlider(box, slider, new Vector2(420, 20), 0, endScore, wholeNumbers: true);
            bar.Rect!.Place(Top, new Vector2(420, 20), new Vector2(20, y - 15));
            bar.GetComponent<Slider>()!.Interactable = false;
            bar.Find("Fill")!.GetComponent<Image>()!.Color = colour;
            bar.Find("Handle")!.SetActive(false);
            Text(box, score, "", Top, new Vector2(320, y), new Vector2(150, 50), 36, Gold, bold: true);
        }
        Text(box, "RewardText", "POINTS", Top, new Vector2(-100, -350), new Vector2(360, 44), 28, Cream);
        Text(box, "pointsLLabel", "pts", Top, new Vector2(200, -350), new Vector2(80, 44), 28, Cream);
        Text(box, "pointsGained", "", Top, new Vector2(110, -350), new Vector2(120, 44), 32, Gold, bold: true);
        Text(box, "endReason", "", Top, new Vector2(0, -410), new Vector2(820, 44), 26, Cream);
        var leave = Button(box, "exitButton", "Exit", Bottom, new Vector2(0, 36), new Vector2(260, 76), exit, Gold, Ink, 34);
        DialogKeys.On(modal, leave, null);
        Button(box, "restartButton", "Play again", Bottom, new Vector2(300, 36), new Vector2(260, 76), restart, Cream, Ink, 34);
        modal.SetActive(false);
        return modal;
    }

    /// <summary>A modal popup whose box pops up and down with the popup manager's animator states.</summary>
    public static (GameObject Modal, GameObject Box) Popup(GameObject panel, string name, Vector2 size)
    {
        var (modal, box) = Dialog(panel, name, size);
        modal.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.35f);
        var animator = modal.AddComponent<Animator>();
        animator.AddState(new AnimatorState(GamePopupMgr.PopupState, 180, (o, t) => Scale(o, 0.85f + 0.15f * t)));
        animator.AddState(new AnimatorState(GamePopupMgr.PopdownState, GamePopupMgr.CloseDelayMs, (o, t) => Scale(o, 1 - 0.15f * t)));
        return (modal, box);
    }

    private static void Scale(GameObject modal, float s)
    {
        if (modal.Find("Box") is { } box)
            box.Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Gives a label an animator state <paramref name="state"/> that briefly swells it.</summary>
    public static void Pulse(GameObject label, string state, float size)
    {
        label.AddComponent<Animator>().AddState(new AnimatorState(state, 350, (o, t) =>
        {
            var s = 1 + (size - 1) * MathF.Sin(t * MathF.PI);
            o.Transform.LocalScale = new Vector3(s, s, 1);
        }));
    }
}
