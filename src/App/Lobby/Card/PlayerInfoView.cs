/*
 * Assembles the other-player card in code as one parentless object tree, which Register stores
 * under PlayerInfoMgr.TemplatePath. Build lays a dimmer over the full area and a box on it, then
 * fills the box with the picture, name, statistics, chat and buttons, using Statistic and Chat for
 * the repeated or larger pieces. The manager reaches its controls by the names in
 * PlayerInfoMgr.Names, so the names given here must match that list. No press handler is attached
 * here: the two scripts wire the buttons in their Awake, once per copy.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using Names = Cardroom.App.Lobby.Card.PlayerInfoMgr.Names;

namespace Cardroom.App.Lobby.Card;

/// <summary>Builds the detached template of the other-player card with the names <see cref="PlayerInfoMgr"/> looks up.</summary>
internal static class PlayerInfoView
{
    private static readonly Vector2 BoxSize = new(1300, 720);
    private static readonly Vector2 LeftMiddle = new(0, 0.5f);
    private static readonly Color Muted = new(0.80f, 0.82f, 0.80f);
    private static readonly Color Warning = new(0.62f, 0.16f, 0.16f);
    private static readonly Color PictureBack = new(0.55f, 0.60f, 0.64f);
    /// <summary>
    /// Shared by the scroll view, its text and the input row, so that they change width together.
    /// </summary>
    private const float ChatWidth = 520;

    /// <summary>Registers the card's template in <paramref name="templates"/>.</summary>
    public static void Register(TemplateRegistry templates) => templates.Register(PlayerInfoMgr.TemplatePath, Build());

    public static GameObject Build()
    {
        var card = new GameObject("PlayerInfo", null, ui: true);
        card.Rect!.Stretch();
        // The dimmer keeps presses from what lies behind the card.
        card.AddComponent(new Image { Color = Dimmer });
        var box = Box(card, "Box", Centre, Vector2.Zero, BoxSize, FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(BoxSize.X, 8), Gold, takesHits: false);
        Button(box, Names.Back, "X", TopRight, new Vector2(-20, -20), new Vector2(64, 64), null, Cream, Ink, 32);

        // The picture: a stand-in figure, covered by the player's picture once it is loaded.
        var frame = new Vector2(200, 200);
        var standIn = Box(box, "noPicture", TopLeft, new Vector2(50, -50), frame, PictureBack, takesHits: false);
        standIn.Rect!.Pivot = TopLeft;
        Text(standIn, "figure", "?", Centre, Vector2.Zero, frame, 90, Cream, bold: true);
        var profile = Box(box, Names.Profile, TopLeft, new Vector2(50, -50), frame, Ink, takesHits: false);
        profile.Rect!.Pivot = TopLeft;
        var picture = UiFactory.CreateImage(profile, Names.Picture, frame);
        picture.Rect!.Stretch();
        profile.SetActive(false);

        var nameSize = new Vector2(380, 70);
        // The name is an input field because setName writes it through setInputCompText; it is
        // made non-interactable with a clear background, so it reads as a plain heading.
        var name = UiFactory.CreateInputField(box, Names.PlayerName, nameSize);
        name.Rect!.Place(TopLeft, nameSize, new Vector2(280, -50), TopLeft);
        name.GetComponent<Image>()!.Color = Color.Clear;
        var nameField = name.GetComponent<InputField>()!;
        nameField.Interactable = false;
        nameField.Color = Gold;
        nameField.FontSize = 44;

        // Rows are 85 apart and 70 high, which leaves a gap of 15.
        Statistic(box, Names.Score, "Rank points", -140);
        Statistic(box, Names.Wins, "Wins", -225);
        Statistic(box, Names.Ratio, "Win rate", -310);
        Statistic(box, Names.QuitRatio, "Quit rate", -395);

        Chat(box);

        var switchSize = new Vector2(64, 64);
        var friend = Button(box, Names.FriendsSwitch, "", BottomLeft, new Vector2(50, 40), switchSize, null, Cream, Ink).GameObject;
        friend.Rect!.Pivot = BottomLeft;
        // Starts inactive, which means "off": the toggle script keeps no flag and reads its state
        // from whether this child is active.
        Box(friend, FriendButtonToggleScript.IconSelected, Centre, Vector2.Zero, new Vector2(40, 40), Gold, takesHits: false).SetActive(false);
        // Must sit on the button's own object, since its Awake looks for the Button there and the
        // manager fetches the script from the friend switch.
        friend.AddComponent<FriendButtonToggleScript>();
        Text(friend, "caption", "Friend", LeftMiddle, new Vector2(84, 0), new Vector2(160, 64), 32, Cream, alignment: TextAlignment.Left)
            .GameObject.Rect!.Pivot = LeftMiddle;

        // Starts hidden; setName shows it only when its caller enables joining.
        Button(box, Names.Invite, "Invite to my room", Bottom, new Vector2(0, 40), new Vector2(340, 72), null, Gold, Ink, 30).GameObject.SetActive(false);
        Button(box, Names.Report, "Report", BottomRight, new Vector2(-50, 40), new Vector2(200, 72), null, Warning, Cream, 30)
            .GameObject.Rect!.Pivot = BottomRight;

        // Last, so that it finds the controls above when it wakes.
        card.AddComponent<PlayerInfoMgr>();
        return card;
    }

    private static readonly Vector2 BottomLeft = new(0, 0);
    private static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>
    /// Adds a fixed caption and an empty value at height y. Only the value carries the bare name,
    /// because the manager writes its text by that name; the caption gets a suffix. The value stays
    /// blank if the zone is not a known game.
    /// </summary>
    private static void Statistic(GameObject box, string name, string caption, float y)
    {
        Text(box, name + "Caption", caption, TopLeft, new Vector2(280, y), new Vector2(170, 70), 28, Muted, alignment: TextAlignment.Left)
            .GameObject.Rect!.Pivot = TopLeft;
        Text(box, name, "", TopLeft, new Vector2(460, y), new Vector2(250, 70), 48, Cream, bold: true, alignment: TextAlignment.Left)
            .GameObject.Rect!.Pivot = TopLeft;
    }

    private static void Chat(GameObject box)
    {
        var viewSize = new Vector2(ChatWidth, 380);
        var scroll = UiFactory.CreateScrollView(box, Names.ChatScrollView, viewSize);
        scroll.Rect!.Place(TopRight, viewSize, new Vector2(-50, -110), TopRight);
        var content = scroll.GetComponent<ScrollView>()!.Content!;
        // Starts as high as the view and 20 narrower; addMsgToChatWindow later passes it to
        // ChatLogLayout.Fit with the conversation.
        var msg = UiFactory.CreateLabel(content, Names.MsgBox, "", new Vector2(ChatWidth - 20, viewSize.Y), 28);
        var label = msg.GetComponent<Label>()!;
        label.Alignment = TextAlignment.TopLeft;
        label.Color = Cream;
        label.RaycastTarget = false;

        // The 150 is the send button's 130 plus a gap of 20: the input is 370 wide and ends 200
        // from the right edge, so its left side lines up with the view's, at 570.
        var inputSize = new Vector2(ChatWidth - 150, 64);
        var input = UiFactory.CreateInputField(box, Names.ChatInput, inputSize, "Message", 200);
        input.Rect!.Place(TopRight, inputSize, new Vector2(-200, -505), TopRight);
        input.GetComponent<Image>()!.Color = Cream;
        var field = input.GetComponent<InputField>()!;
        field.Color = Ink;
        field.FontSize = 30;
        Button(box, Names.Send, "Send", TopRight, new Vector2(-50, -505), new Vector2(130, 64), null, Gold, Ink, 28)
            .GameObject.Rect!.Pivot = TopRight;
    }
}
