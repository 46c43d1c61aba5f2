/*
 * Builds the lobby's object tree in code and hands the live parts to the components that run it.
 * Build is the entry point: it makes the panel, calls one builder per section, then creates the
 * Lobby component from the objects those builders return and connects the buttons to it. Sections
 * pass their results back as tuples, while other code finds children by the name constants used
 * here, so names and nesting matter as much as positions. Column, List and StretchDown do the
 * shared layout. The two row builders make inactive objects with no parent, which the lobby
 * receives as templates.
 */
using System.Numerics;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using RoomRow = Cardroom.App.Lobby.LobbyRoomRowScript.Names;
using PlayerRow = Cardroom.App.Lobby.LobbyPlayerRowScript.Names;

namespace Cardroom.App.Lobby;

/// <summary>
/// Builds the lobby panel with the names <see cref="Lobby"/> and its rows look up: the top bar, the room list with
/// its create buttons, the player list with its switch, the chat box, the spectate list, the room panel, and the two
/// row templates.
/// </summary>
internal static class LobbyView
{
    /// <summary>
    /// Each height sizes its row template, and the room height also sizes the highlight laid over
    /// the row.
    /// </summary>
    public const float RoomRowHeight = 96, PlayerRowHeight = 84;

    /// <summary>
    /// Anchors at the middle of a side edge, so a y offset of 0 centres a row's part vertically
    /// whatever the row's height.
    /// </summary>
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Color RowFace = new(0.12f, 0.30f, 0.20f);
    private static readonly Color Muted = new(0.80f, 0.84f, 0.80f);
    /// <summary>
    /// Each game's colour is used twice, on its create button and on its icon in the room rows, so
    /// the two stay matched.
    /// </summary>
    private static readonly Color DorvelColour = new(0.13f, 0.25f, 0.52f), VuskColour = new(0.55f, 0.13f, 0.20f), GralColour = new(0.36f, 0.20f, 0.50f);

    // The columns: rooms and chat at the left, players at the right, under a bar of 100 units.
    private const float BarHeight = 100, Margin = 24, LeftWidth = 1080, RoomsHeight = 430, RightWidth = 640;

    /// <summary>
    /// Returns the finished panel with the spectate list and the room panel hidden. A null
    /// serverNote adds no label at all.
    /// </summary>
    public static GameObject Build(GameObject parent, string? serverNote)
    {
        var panel = UiFactory.CreatePanel(parent, Lobby.Names.Panel, Felt);
        // The components wake at once: the children they wire come first, the lobby last.
        var helper = panel.AddComponent<LobbyHelper>();

        Text(panel, Lobby.Names.Title, "Lobby", Top, new Vector2(0, -20), new Vector2(1000, 60), 44, Gold, bold: true);
        var back = Button(panel, Lobby.Names.BackButton, "Back", TopLeft, new Vector2(Margin, -20), new Vector2(160, 60), null, Cream, Ink);
        var spectate = Button(panel, Lobby.Names.SpectateButton, "Watch", TopRight, new Vector2(-Margin, -20), new Vector2(180, 60), null, Gold, Ink);
        // The bar's right-hand buttons step by 200 units and are 180 wide, which leaves 20 between
        // neighbours: -24, -224, -424.
        var replay = Button(panel, Lobby.Names.ReplayButton, "Replays", TopRight, new Vector2(-Margin - 200, -20), new Vector2(180, 60), null, Cream, Ink);
        var quickStart = Button(panel, Lobby.Names.QuickStartButton, "Quick start", TopRight, new Vector2(-Margin - 400, -20), new Vector2(180, 60), null, Cream, Ink);
        // Hidden from the start, but its click is still connected below, so it responds once
        // something activates it.
        quickStart.GameObject.SetActive(false);
        if (serverNote is not null)
            Text(panel, "serverNote", serverNote, Top, new Vector2(0, -78), new Vector2(1400, 30), 22, Muted);

        var (roomContent, create) = BuildRooms(panel);
        var (chatBox, chatScroll, chatInput, send) = BuildChat(panel);
        var (playerContent, friendsSwitch) = BuildPlayers(panel);
        var (spectateCanvas, spectateContent) = BuildSpectate(panel);
        var roomPanel = BuildRoomPanel(panel);

        // The initializer fills the fields before AddComponent receives the object, so they are
        // already set when the lobby wakes. The dimmer template is null when the parent belongs to
        // no scene.
        var lobby = panel.AddComponent(new Lobby
        {
            roomRowTemplate = BuildRoomRow(),
            playerRowTemplate = BuildPlayerRow(),
            roomContent = roomContent,
            playerContent = playerContent,
            spectateContent = spectateContent,
            friendsSwitch = friendsSwitch,
            lobbyChatBox = chatBox,
            chatScrollView = chatScroll,
            roomPanel = roomPanel,
            rejoinPopupTemplate = RoomPanelView.BuildRejoinPopup(),
            adLoadDimmerTemplate = parent.Scene?.Templates.Load(Shell.Ads.InterstitialAds.DimmerTemplatePath),
            joinWaitPopupTemplate = Join.JoinView.WaitPopup(),
        });
        // The helper joined the panel before either list existed, so its references can only be
        // set now; nothing it does on waking can rely on them.
        helper.playerContent = playerContent;
        helper.roomContent = roomContent;
        back.Clicked += lobby.goBack;
        spectate.Clicked += lobby.showSpectatorRoomList;
        replay.Clicked += lobby.showReplayList;
        // The navigator is looked up at each click, not while building, so the panel need not be
        // under one yet. Without one the click does nothing.
        quickStart.Clicked += () => lobby.GetComponentInParent<Shell.Navigator>()?.gotoQuickstart();
        // The indexes follow the order of the buttons array in BuildRooms; reordering that array
        // without these lines would create rooms of the wrong game.
        create[0].Clicked += () => lobby.createNewRoom("dorvel");
        create[1].Clicked += () => lobby.createNewRoom("vusk");
        create[2].Clicked += () => lobby.createNewRoom("gral");
        // Return in the chat input sends, as the on-screen keyboard's done key would; a click elsewhere does not.
        chatInput.Submitted += _ => lobby.LockInput();
        send.Clicked += lobby.sendMessage;
        spectateCanvas.SetActive(false);
        roomPanel.SetActive(false);
        return panel;
    }

    // A column of the panel from its top offset down to the panel's bottom (less the margin), whatever the window's height.
    private static GameObject Column(GameObject panel, string name, float x, float top, float width, bool fromRight = false, float? height = null)
    {
        // x is measured from the chosen side, so a right-hand column passes a negative value. The
        // height of 100 is only a placeholder when none is given, since the stretch below replaces
        // it.
        var column = Box(panel, name, fromRight ? TopRight : TopLeft, new Vector2(x, -top), new Vector2(width, height ?? 100), FeltDark, takesHits: false);
        if (height is null)
            StretchDown(column.Rect!, fromRight ? 1 : 0, top, Margin);
        return column;
    }

    // A list inside a column, from its top offset down to the column's bottom.
    private static GameObject List(GameObject parent, string name, float top, float width, float bottom = 12, float spacing = 6)
    {
        var scroll = UiFactory.CreateScrollView(parent, name, new Vector2(width, 100), spacing);
        // Place must come before StretchDown, which keeps the width and x it finds and replaces
        // only the vertical layout.
        scroll.Rect!.Place(Top, new Vector2(width, 100), new Vector2(0, -top));
        StretchDown(scroll.Rect, 0.5f, top, bottom);
        return scroll;
    }

    /// <summary>
    /// Ties a rect to its parent's full height, less a gap at each end. The width and horizontal
    /// offset must already be set, and anchorX must match the side they were measured from: 0 left,
    /// 0.5 centre, 1 right.
    /// </summary>
    private static void StretchDown(RectTransform rect, float anchorX, float top, float bottom)
    {
        rect.AnchorMin = new Vector2(anchorX, 0);
        rect.AnchorMax = new Vector2(anchorX, 1);
        rect.Pivot = new Vector2(anchorX, 1);
        // With the anchors at 0 and 1 the size is relative to the parent, hence the negative
        // value. In the 430-high room column, top 70 and bottom 12 give -82, so the list is 348
        // high.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, -(top + bottom));
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -top);
    }

    private static (GameObject Content, Button[] Create) BuildRooms(GameObject panel)
    {
        // This column has a fixed height because the chat box starts right below it; the other
        // columns stretch to the panel's bottom.
        var canvas = Column(panel, Lobby.Names.RoomCanvas, Margin, BarHeight, LeftWidth, height: RoomsHeight);
        Text(canvas, "roomsCaption", "ROOMS", TopLeft, new Vector2(20, -12), new Vector2(300, 44), 30, Gold, bold: true, alignment: TextAlignment.Left);
        (string Name, string Caption, Color Face, float X)[] buttons =
        [
            (Lobby.Names.AddDorvel, "+ Dorvel", DorvelColour, -20),
            (Lobby.Names.AddVusk, "+ Vusk", VuskColour, -220),
            (Lobby.Names.AddGral, "+ Gral", GralColour, -420),
        ];
        // ToArray runs the lazy Select once, here. Left as a query, it would make new buttons each
        // time it was enumerated.
        var create = buttons.Select(b => Button(canvas, b.Name, b.Caption, TopRight, new Vector2(b.X, -8), new Vector2(180, 52), null, b.Face, Cream, 26)).ToArray();
        var scroll = List(canvas, "roomScroll", 70, LeftWidth - 24);
        // Returns the scroll view's content, not the scroll object: rows have to go under the
        // content to be laid out and scrolled.
        return (scroll.GetComponent<ScrollView>()!.Content!, create);
    }

    private static (GameObject Box, GameObject Scroll, InputField Input, Button Send) BuildChat(GameObject panel)
    {
        // 100 + 430 + 16 = 546, which puts the chat 16 units below the room column and follows any
        // change to either height.
        var top = BarHeight + RoomsHeight + 16;
        var box = Column(panel, Lobby.Names.ChatBox, Margin, top, LeftWidth);
        var image = UiFactory.CreateImage(box, Lobby.Names.WelcomeImage, new Vector2(180, 180));
        image.Rect!.Place(TopRight, new Vector2(180, 180), new Vector2(-12, -12));
        image.SetActive(false);
        // 860 wide from x 12, the view ends at 872; the welcome image starts at 1080 - 12 - 180 =
        // 888, so the two never overlap. The input and the send button share the bottom edge with
        // the same split.
        var scroll = UiFactory.CreateScrollView(box, "chatScrollView", new Vector2(LeftWidth - 220, 100));
        scroll.Rect!.Place(TopLeft, new Vector2(LeftWidth - 220, 100), new Vector2(12, -12));
        // The bottom gap of 80 clears the input, which reaches 12 + 56 = 68, and leaves 12 units
        // between them.
        StretchDown(scroll.Rect, 0, 12, 80);
        var content = scroll.GetComponent<ScrollView>()!.Content!;
        var msg = Text(content, Lobby.Names.MsgBox, "", TopLeft, Vector2.Zero, new Vector2(LeftWidth - 240, 40), 28, Cream, alignment: TextAlignment.TopLeft);
        // The label is narrower than its view, and wrapping keeps long messages within that width.
        msg.WordWrap = true;
        var input = UiFactory.CreateInputField(box, Lobby.Names.ChatInput, new Vector2(LeftWidth - 220, 56), "Say something to the lobby", 256);
        input.Rect!.Place(new Vector2(0, 0), new Vector2(LeftWidth - 220, 56), new Vector2(12, 12));
        var send = Button(box, "sendButton", "Send", new Vector2(1, 0), new Vector2(-12, 12), new Vector2(180, 56), null, Gold, Ink);
        return (box, scroll, input.GetComponent<InputField>()!, send);
    }

    private static (GameObject Content, GameObject Switch) BuildPlayers(GameObject panel)
    {
        var canvas = Column(panel, Lobby.Names.PlayerCanvas, -Margin, BarHeight, RightWidth, fromRight: true);
        Text(canvas, Lobby.Names.TextPlayers, "ALL PLAYERS", TopLeft, new Vector2(20, -12), new Vector2(300, 44), 30, Gold, bold: true, alignment: TextAlignment.Left);
        var switchButton = Button(canvas, Lobby.Names.FriendsSwitch, "Friends", TopRight, new Vector2(-12, -8), new Vector2(200, 52), null, Cream, Ink, 26).GameObject;
        var mark = Box(switchButton, FriendButtonToggleScript.IconSelected, Left, new Vector2(10, 0), new Vector2(28, 28), Gold, takesHits: false);
        Text(mark, "tick", "✓", Centre, Vector2.Zero, new Vector2(28, 28), 24, Ink, bold: true);
        mark.SetActive(false);
        // Added after the mark exists, because a component wakes as it is added and the mark
        // carries the name the toggle script defines.
        switchButton.AddComponent<FriendButtonToggleScript>();
        var scroll = List(canvas, "playerScroll", 70, RightWidth - 24);
        return (scroll.GetComponent<ScrollView>()!.Content!, switchButton);
    }

    private static (GameObject Canvas, GameObject Content) BuildSpectate(GameObject panel)
    {
        // 1792 - 48 = 1744, the same as the room column, a 24 gap and the player column together
        // (1080 + 24 + 640).
        const float width = 1792 - 2 * Margin;
        var canvas = Column(panel, Lobby.Names.SpectateCanvas, Margin, BarHeight, width);
        Text(canvas, "spectateCaption", "GAMES TO WATCH", TopLeft, new Vector2(20, -12), new Vector2(600, 44), 30, Gold, bold: true, alignment: TextAlignment.Left);
        var scroll = List(canvas, "spectateScroll", 70, width - 24);
        return (canvas, scroll.GetComponent<ScrollView>()!.Content!);
    }

    private static GameObject BuildRoomPanel(GameObject panel)
    {
        var room = Column(panel, Lobby.Names.RoomPanel, Margin, BarHeight, 1792 - 2 * Margin);
        // Column makes a background that lets taps through. This panel lies over the area of the
        // lists, so its background takes the taps that miss its own controls.
        room.GetComponent<Image>()!.RaycastTarget = true;
        RoomPanelView.Build(room);
        return room;
    }

    /// <summary>
    /// One template carries the parts for both the room list and the spectate list; the row
    /// script's setSpectatorMode chooses which set shows.
    /// </summary>
    private static GameObject BuildRoomRow()
    {
        var row = new GameObject("RoomRow", null, ui: true);
        row.Rect!.Place(Centre, new Vector2(LeftWidth - 24, RoomRowHeight), Vector2.Zero);
        row.AddComponent(new Image { Color = RowFace });
        // The row script looks for this button once, when it wakes, and connects its tap there, so
        // the button has to be present before the script.
        row.AddComponent<Button>();
        // The row stays inactive as a template. A row made from it needs setActive(true), and the
        // script ignores room details while its row is inactive.
        row.SetActive(false);
        Box(row, RoomRow.Highlight, Centre, Vector2.Zero, new Vector2(LeftWidth - 24, RoomRowHeight), new Color(1, 1, 1, 0.15f), takesHits: false).SetActive(false);
        GameIcon(row, RoomRow.DorvelIcon, "D", DorvelColour);
        GameIcon(row, RoomRow.VuskIcon, "V", VuskColour);
        GameIcon(row, RoomRow.GralIcon, "G", GralColour);
        var lockMark = Box(row, RoomRow.PrivateIcon, Left, new Vector2(88, 26), new Vector2(30, 30), Gold, takesHits: false);
        Text(lockMark, "p", "P", Centre, Vector2.Zero, new Vector2(30, 30), 22, Ink, bold: true);
        lockMark.SetActive(false);
        Text(row, RoomRow.NameText, "", Left, new Vector2(124, 0), new Vector2(380, 60), 32, Cream, bold: true, alignment: TextAlignment.Left);
        // Two columns by two rows: 0 at (520, 20), 1 at (710, 20), 2 at (520, -20), 3 at (710,
        // -20). The names "players0" to "players3" are the ones fillInPlayerName writes to, so the
        // count here must match its loop.
        for (var i = 0; i < 4; i++)
            Text(row, RoomRow.Players + i, "", Left, new Vector2(520 + (i % 2) * 190, i < 2 ? 20 : -20), new Vector2(180, 36), 24, Muted, alignment: TextAlignment.Left);
        Text(row, RoomRow.PlayerSpec1, "", Left, new Vector2(900, 0), new Vector2(170, 90), 20, Muted, alignment: TextAlignment.Left).GameObject.SetActive(false);
        Text(row, RoomRow.PlayerSpec2, "", Left, new Vector2(1080, 0), new Vector2(170, 90), 20, Muted, alignment: TextAlignment.Left).GameObject.SetActive(false);
        // Both captions share one spot, and only "players" starts visible; setSpectatorMode swaps
        // them.
        Caption(row, RoomRow.Image, "players", Right, -150);
        Caption(row, RoomRow.ImageSpec, "watching", Right, -150).SetActive(false);
        var eye = Box(row, RoomRow.SpectatorIcon, Right, new Vector2(-110, 0), new Vector2(16, 16), Gold, takesHits: false);
        eye.SetActive(false);
        Text(row, RoomRow.StatusText, "", Right, new Vector2(-16, 0), new Vector2(90, 60), 36, Gold, bold: true);
        // Must be last: on waking, the script looks up the label, icon and highlight children by
        // name and keeps what it finds. A child added later would leave its field null, and the
        // script's null checks would skip it silently.
        row.AddComponent<LobbyRoomRowScript>();
        return row;
    }

    /// <summary>
    /// The three game icons occupy the same place and start hidden. setType activates the one that
    /// matches, so a type it does not know leaves the spot empty.
    /// </summary>
    private static void GameIcon(GameObject row, string name, string letter, Color face)
    {
        var icon = Box(row, name, Left, new Vector2(16, 0), new Vector2(64, 64), face, takesHits: false);
        Text(icon, "letter", letter, Centre, Vector2.Zero, new Vector2(64, 64), 40, Cream, bold: true);
        icon.SetActive(false);
    }

    /// <summary>
    /// Returns the object rather than the label, so that the caller can hide it directly.
    /// </summary>
    private static GameObject Caption(GameObject row, string name, string text, Vector2 anchor, float x) =>
        Text(row, name, text, anchor, new Vector2(x, 0), new Vector2(120, 30), 20, Muted).GameObject;

    private static GameObject BuildPlayerRow()
    {
        var width = RightWidth - 24;
        var row = new GameObject("PlayerRow", null, ui: true);
        row.Rect!.Place(Centre, new Vector2(width, PlayerRowHeight), Vector2.Zero);
        row.AddComponent(new Image { Color = RowFace });
        row.AddComponent<Button>();
        row.SetActive(false);
        // The framed picture and the placeholder below share one spot. The frame starts hidden and
        // the placeholder visible, so a row without a picture still shows something.
        var frame = Box(row, PlayerRow.Profile, Left, new Vector2(12, 0), new Vector2(68, 68), Cream, takesHits: false);
        var picture = UiFactory.CreateImage(frame, PlayerRow.Picture, new Vector2(64, 64));
        // An offset of 2 centres the 64-unit picture in the 68-unit frame, leaving a 2-unit border
        // of the frame's colour.
        picture.Rect!.Place(new Vector2(0, 0), new Vector2(64, 64), new Vector2(2, 2));
        // Lets a tap on the picture through to the row's button.
        picture.GetComponent<Image>()!.RaycastTarget = false;
        frame.SetActive(false);
        var placeholder = Box(row, PlayerRow.Image, Left, new Vector2(12, 0), new Vector2(68, 68), new Color(0.55f, 0.60f, 0.64f), takesHits: false);
        Text(placeholder, "noPicture", "?", Centre, Vector2.Zero, new Vector2(68, 68), 36, Cream, bold: true);
        Text(row, PlayerRow.NameText, "", Left, new Vector2(96, 0), new Vector2(330, 60), 32, Cream, alignment: TextAlignment.Left);
        // In the 616-wide row the ranking begins at 616 - 16 - 170 = 430, just past the name's end
        // at 96 + 330 = 426; widening either makes them overlap.
        Text(row, PlayerRow.RankingText, "", Right, new Vector2(-16, 0), new Vector2(170, 60), 30, Gold, bold: true, alignment: TextAlignment.Right);
        // Added once the button and the named children are in place, as in the room row, because
        // the script wakes on being added.
        row.AddComponent<LobbyPlayerRowScript>();
        return row;
    }
}
