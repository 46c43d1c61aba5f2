/*
 * Creates the objects of the pre-game room screen and connects their buttons to the components
 * that act on them. Build makes four seat boxes through SeatBox, hands them to a new LobbyRoom,
 * then adds the texts, options and buttons whose clicks call that screen. Each seat box carries
 * its own RoomPlayerBox, which later shows and hides the children by name or through the
 * references set here, so both names and references must match. BuildRejoinPopup is separate: it
 * returns a parentless, hidden prompt whose buttons are wired by RejoinGamePopupMgr.
 */
using System.Numerics;
using Cardroom.App.Voice;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using BoxNames = Cardroom.App.Lobby.RoomPlayerBox.Names;
using Names = Cardroom.App.Lobby.LobbyRoom.Names;

namespace Cardroom.App.Lobby;

/// <summary>
/// Builds the pre-game room screen into the lobby's room panel with the names <see cref="LobbyRoom"/> and
/// <see cref="RoomPlayerBox"/> look up: the four seat boxes, the options, the start and exit buttons, the message line
/// and the take-a-seat notice; and the detached template of the rejoin prompt.
/// </summary>
internal static class RoomPanelView
{
    private static readonly Color Green = new(0.20f, 0.66f, 0.36f), Red = new(0.80f, 0.22f, 0.22f);
    private static readonly Color BoxFace = new(0.10f, 0.27f, 0.18f), Muted = new(0.80f, 0.84f, 0.80f);
    /// <summary>
    /// Build advances 436 per seat, so a width of 390 leaves a gap of 46 between boxes; their
    /// centres are at x = -654, -218, 218 and 654. A wider box needs a wider step.
    /// </summary>
    private static readonly Vector2 SeatSize = new(390, 330);

    /// <summary>Fills <paramref name="room"/> and adds its <see cref="LobbyRoom"/>.</summary>
    public static LobbyRoom Build(GameObject room)
    {
        // Seats 1 and 3 are one side, 2 and 4 the other; the row reads in play order.
        var boxes = Enumerable.Range(1, 4).Select(seat => SeatBox(room, seat, seat % 2 == 1, new Vector2(-654 + (seat - 1) * 436, -24))).ToArray();
        // Created before the controls below because their handlers are methods of this instance.
        var screen = room.AddComponent(new LobbyRoom { player1 = boxes[0], player2 = boxes[1], player3 = boxes[2], player4 = boxes[3] });

        Text(room, Names.Message, "", Top, new Vector2(0, -380), new Vector2(1200, 56), 36, Gold, bold: true);
        Text(room, Names.TakeSeatMsg, "Take a free seat to play", Top, new Vector2(0, -430), new Vector2(1200, 44), 28, Cream).GameObject.SetActive(false);

        // Four options, each 400 wide, stand 420 apart at x = -630 to 630, so together they span
        // 1660 of the 1700 given here.
        var options = new GameObject("options", room, ui: true);
        options.Rect!.Place(Bottom, new Vector2(1700, 90), new Vector2(0, 120));
        // The "turn off" handler comes first, because it belongs to the ON face: tapping ON
        // disables the option, tapping OFF enables it.
        Option(options, "SpecOption", "Spectators see cards", -630, Names.SpecOn, Names.SpecOff, screen.disableSpec, screen.enableSpec);
        Option(options, "VoiceOption", "Voice chat", -210, Names.VoiceOn, Names.VoiceOff, screen.disableVoiceChat, screen.enableVoiceChat);
        Option(options, Names.DealerFirstOption, "Dealer first", 210, Names.DealerFirstOn, Names.DealerFirstOff, screen.disableDealerFirst, screen.enableDealerFirst).SetActive(false);
        Option(options, Names.PrivateRoomOption, "Private game", 630, Names.PrivateRoomOn, Names.PrivateRoomOff, screen.disablePrivateRoomOption, screen.enablePrivateRoomOption).SetActive(false);

        var start = Button(room, Names.StartButton, "Start game", Bottom, new Vector2(170, 24), new Vector2(300, 72), screen.startGame, Gold, Ink, 32);
        // A child of the start button, so it can be seen only while the button is active too. It
        // reaches 8 units beyond the button on each side and takes no hits, leaving the tap to the
        // button.
        var fx = Box(start.GameObject, Names.StartFX, Centre, Vector2.Zero, new Vector2(316, 88), new Color(1, 0.9f, 0.4f, 0.35f), takesHits: false);
        fx.SetActive(false);
        start.GameObject.SetActive(false);
        Button(room, Names.ExitButton, "Leave room", Bottom, new Vector2(-170, 24), new Vector2(300, 72), screen.leaveRoom, Cream, Ink, 32);
        return screen;
    }

    // One option: its caption and an ON/OFF pair, each face turning the option to the other state.
    private static GameObject Option(GameObject parent, string name, string caption, float x, string on, string off, Action<bool> turnOff, Action<bool> turnOn)
    {
        var option = new GameObject(name, parent, ui: true);
        option.Rect!.Place(Centre, new Vector2(400, 90), new Vector2(x, 0));
        Text(option, "caption", caption, Left(), new Vector2(0, 0), new Vector2(250, 60), 26, Cream, alignment: TextAlignment.Left);
        // Both faces occupy the same place, so just one should be active at a time; hiding OFF
        // makes the option start as ON.
        Button(option, on, "ON", Right(), new Vector2(0, 0), new Vector2(130, 60), () => turnOff(true), Gold, Ink, 28);
        Button(option, off, "OFF", Right(), new Vector2(0, 0), new Vector2(130, 60), () => turnOn(true), Muted, Ink, 28).GameObject.SetActive(false);
        return option;
    }

    private static Vector2 Left() => new(0, 0.5f);

    private static Vector2 Right() => new(1, 0.5f);

    private static GameObject SeatBox(GameObject room, int seat, bool green, Vector2 at)
    {
        var box = Box(room, "player" + seat, Top, at, SeatSize, BoxFace);
        // Both team bars exist in every box because RoomPlayerBox.Start sets the pair again by
        // name from isTeamGreen. Seat 1 begins with the green bar, seat 2 with the red one.
        Box(box, BoxNames.RedBox, Top, Vector2.Zero, new Vector2(SeatSize.X, 10), Red, takesHits: false).SetActive(!green);
        Box(box, BoxNames.GreenBox, Top, Vector2.Zero, new Vector2(SeatSize.X, 10), Green, takesHits: false).SetActive(green);
        Text(box, "seat", "Seat " + seat, TopLeft, new Vector2(14, -18), new Vector2(150, 34), 24, Muted, alignment: TextAlignment.Left);

        // The picture in its team frame; the generic icon until a picture comes.
        var profile = new GameObject(BoxNames.Profile, box, ui: true);
        profile.Rect!.Place(Top, new Vector2(150, 150), new Vector2(0, -50));
        var frame = new GameObject("frame", profile, ui: true);
        frame.Rect!.Stretch();
        // Both frames are 150 wide around a picture of 136, which leaves a ring of 7; the
        // component added below is told the seat's team.
        Box(frame, playerImageCircleMgr.RedFrame, Centre, Vector2.Zero, new Vector2(150, 150), Red, takesHits: false);
        Box(frame, playerImageCircleMgr.GreenFrame, Centre, Vector2.Zero, new Vector2(150, 150), Green, takesHits: false);
        frame.AddComponent(new playerImageCircleMgr { isGreen = green });
        var icon = Box(profile, BoxNames.Player, Centre, Vector2.Zero, new Vector2(136, 136), new Color(0.55f, 0.60f, 0.64f), takesHits: false);
        Text(icon, "person", "?", Centre, Vector2.Zero, new Vector2(136, 136), 64, Cream, bold: true);
        // The picture sits in a holder of its own: profileImageLoaded turns on holder and picture
        // and turns off the "?" icon when a texture comes, and without one hides the holder and
        // shows the icon again.
        var pictureFrame = new GameObject(BoxNames.PlayerProfile, profile, ui: true);
        pictureFrame.Rect!.Place(Centre, new Vector2(136, 136), Vector2.Zero);
        var picture = UiFactory.CreateImage(pictureFrame, BoxNames.Character, new Vector2(136, 136));
        picture.Rect!.Place(Centre, new Vector2(136, 136), Vector2.Zero);
        // Lets a tap on the picture through to the button on the box itself, which opens the
        // occupant's card.
        picture.GetComponent<Image>()!.RaycastTarget = false;
        picture.SetActive(false);

        Text(box, BoxNames.Name, "", Top, new Vector2(0, -210), new Vector2(360, 48), 34, Cream, bold: true);
        Text(box, BoxNames.Rating, "", Top, new Vector2(0, -256), new Vector2(360, 36), 28, Gold);
        // Stays hidden until the occupant's record gives a quit rate above the configured minimum
        // percent.
        var quit = Text(box, BoxNames.QuitRate, "", TopRight, new Vector2(-14, -18), new Vector2(110, 34), 24, Red, bold: true, alignment: TextAlignment.Right);
        quit.GameObject.SetActive(false);
        // Switched by speachDetected when the speaking user's name equals the seat's playerName.
        var speak = Box(box, BoxNames.Speak, TopLeft, new Vector2(40, -110), new Vector2(26, 26), Gold, takesHits: false);
        speak.SetActive(false);
        var muted = Box(box, BoxNames.VoiceMuted, TopLeft, new Vector2(40, -150), new Vector2(26, 26), Red, takesHits: false);
        // getVoiceMuteIcon searches inactive children too and compares the object's name, so the
        // icon is found while hidden but must stay on the object named VoiceMuted.
        muted.AddComponent<VoiceMuteIcon>();
        muted.SetActive(false);

        // The component goes on this holder and not on the badge, so hiding the badge leaves the
        // object that RoomPlayerBox calls for setLatency active.
        var badgeHolder = new GameObject("latency", box, ui: true);
        badgeHolder.Rect!.Place(TopRight, new Vector2(40, 40), new Vector2(-20, -60));
        var badge = Box(badgeHolder, Multiplayer.ConnectionStatus.Badge, Centre, Vector2.Zero, new Vector2(34, 34), Cream, takesHits: false);
        foreach (var (name, colour) in new[] { (Multiplayer.ConnectionStatus.Orange, Gold), (Multiplayer.ConnectionStatus.Red, Red) })
            Box(badge, name, Centre, Vector2.Zero, new Vector2(34, 34), colour, takesHits: false).SetActive(false);
        badge.SetActive(false);
        badgeHolder.AddComponent<Multiplayer.ConnectionStatus>();

        // The script is made before its buttons, whose handlers call it, and attached to the box
        // only after the button references have been filled in.
        var script = new RoomPlayerBox { index = seat, isTeamGreen = green, pImage = picture, ConnectionStatus = badgeHolder, speakIcon = speak };
        // Lies across the middle of the box, over the picture and name; showSitButton hides those
        // whenever it shows this button.
        var sit = Button(box, BoxNames.SitButton, "Sit here", Centre, new Vector2(0, -10), new Vector2(240, 80), script.sitHere, Gold, Ink, 32);
        sit.GameObject.SetActive(false);
        var kick = Button(box, BoxNames.KickButton, "Kick", Bottom, new Vector2(0, 14), new Vector2(150, 46), script.kick, Red, Cream, 26);
        kick.GameObject.SetActive(false);
        // Kick and the two computer faces share one spot. setPlayerName offers the toggle on free
        // or computer seats and the kick button on other players' seats, so it turns on one kind
        // at most. Each face passes the opposite state: tapping "Computer: off" calls setAI(true),
        // which in debug mode swaps the faces to "Computer: on".
        var aiOn = Button(box, BoxNames.AIOn, "Computer: on", Bottom, new Vector2(0, 14), new Vector2(220, 46), () => script.setAI(false), Gold, Ink, 24);
        var aiOff = Button(box, BoxNames.AIOff, "Computer: off", Bottom, new Vector2(0, 14), new Vector2(220, 46), () => script.setAI(true), Muted, Ink, 24);
        aiOn.GameObject.SetActive(false);
        aiOff.GameObject.SetActive(false);
        (script.sitButton, script.kickButton, script.aiOn, script.aiOff) = (sit.GameObject, kick.GameObject, aiOn.GameObject, aiOff.GameObject);
        // A tap anywhere else on the box opens the occupant's card.
        box.AddComponent<Button>().Clicked += script.playerSelected;
        box.AddComponent(script);
        return box;
    }

    /// <summary>The detached template of the rejoin prompt.</summary>
    public static GameObject BuildRejoinPopup()
    {
        var size = new Vector2(1000, 300);
        var popup = new GameObject("RejoinGamePopup", null, ui: true);
        popup.Rect!.Stretch();
        // Stretched over the whole parent, so the dimming covers everything around the box.
        popup.AddComponent(new Image { Color = Dimmer });
        var box = Box(popup, "Box", Centre, Vector2.Zero, size, FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(size.X, 8), Gold, takesHits: false);
        var info = Text(box, RejoinGamePopupMgr.InfoText, "", Top, new Vector2(0, -36), new Vector2(940, 130), 34, Cream, bold: true);
        // The question contains the game's name, so its length varies and it may need more than
        // one line of the 940-wide label.
        info.WordWrap = true;
        // No handler is given to either button: RejoinGamePopupMgr.Awake looks both up by name and
        // subscribes its own answers, so renaming a button would leave it without effect.
        Button(box, RejoinGamePopupMgr.YesButton, "Yes", Bottom, new Vector2(-140, 30), new Vector2(240, 76), null, Gold, Ink, 32);
        Button(box, RejoinGamePopupMgr.NoButton, "No", Bottom, new Vector2(140, 30), new Vector2(240, 76), null, Cream, Ink, 32);
        popup.SetActive(false);
        // Last, so that it finds its buttons when it wakes.
        popup.AddComponent<RejoinGamePopupMgr>();
        return popup;
    }
}
