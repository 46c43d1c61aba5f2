using System.Numerics;
using Cardroom.App.Table.Emoji;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using static Cardroom.App.Table.Chat.TableChatNames;

namespace Cardroom.App.Table.Chat;

/// <summary>
/// Builds a table's chat and emoji controls, all hidden until an online set-up shows them: the chat button and the
/// emoji button in the bottom right corner, clear of the hand; the chat log under the menu button, with the chat
/// line and its send button below it; and the emoji picker above the buttons. The <see cref="GameChatMgr"/> lives
/// on the table panel, the <see cref="EmojiMgr"/> on its button, whose parent (the panel) holds the seat boxes.
/// </summary>
internal static class TableChatView
{
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 ButtonSize = new(84, 84);
    private static readonly Vector2 LogSize = new(520, 160);
    private static readonly Vector2 PickerSize = new(600, 160);
    private static readonly Color LogBack = new(0, 0, 0, 0.55f);

    public static void Build(GameObject panel)
    {
        var chat = panel.AddComponent<GameChatMgr>();
        Log(panel, chat);
        Line(panel, chat);
        var chatButton = Button(panel, ChatButton, "Chat", BottomRight, new Vector2(-24, 124), ButtonSize, chat.startGameChat, Cream, Ink, 24);
        Table.TableView.Round(chatButton.GameObject);
        chatButton.GameObject.SetActive(false);
        Emoji(panel);
    }

    private static void Log(GameObject panel, GameChatMgr chat)
    {
        var scroll = UiFactory.CreateScrollView(panel, ChatScrollView, LogSize);
        scroll.Rect!.Place(TopRight, LogSize, new Vector2(-24, -96));
        scroll.Find("Viewport")!.GetComponent<Image>()!.Color = LogBack;
        var content = scroll.GetComponent<ScrollView>()!.Content!;
        var msg = UiFactory.CreateLabel(content, MsgBox, "", new Vector2(LogSize.X - 56, LogSize.Y), 24);
        var label = msg.GetComponent<Label>()!;
        label.Alignment = TextAlignment.TopLeft;
        label.Color = Cream;
        label.RaycastTarget = false;
        Button(scroll, ChatClose, "x", TopRight, new Vector2(-4, -4), new Vector2(40, 40), chat.cancelGameChat, Slate, Cream, 24);
        chat.chatScrollView = scroll;
        scroll.SetActive(false);
    }

    private static void Line(GameObject panel, GameChatMgr chat)
    {
        var size = new Vector2(LogSize.X - 120, 56);
        var input = UiFactory.CreateInputField(panel, ChatInput, size, "Say something", 256);
        input.Rect!.Place(TopRight, size, new Vector2(-144, -262));
        input.GetComponent<Image>()!.Color = Cream;
        var field = input.GetComponent<InputField>()!;
        field.Color = Ink;
        field.FontSize = 26;
        // The send button comes and goes with the line it sends.
        var send = Button(input, ChatSend, "Send", new Vector2(1, 0.5f), new Vector2(120, 0), new Vector2(110, 56), chat.sendGameChat, Gold, Ink, 24);
        send.GameObject.Rect!.Pivot = new Vector2(1, 0.5f);
        chat.gameChatInput = field;
        input.SetActive(false);
    }

    private static void Emoji(GameObject panel)
    {
        var button = UiFactory.CreateImage(panel, EmojiButton, ButtonSize, new Color(0.98f, 0.80f, 0.20f),
            panel.Scene?.Sprites.Load(EmojiTemplates.PicturePath(EmojiTemplates.Names[0])));
        button.Rect!.Place(BottomRight, ButtonSize, new Vector2(-24, 24));
        if (button.GetComponent<Image>()!.Sprite is not null)
            button.GetComponent<Image>()!.Color = Color.White;
        var emoji = button.AddComponent<EmojiMgr>();
        button.SetActive(false);

        // The picker opens at its open place from this spot, which puts it above the buttons, left of them.
        var spot = new GameObject("emojiPickerSpot", panel, ui: true);
        spot.Rect!.Place(BottomRight, Vector2.Zero, new Vector2(-24 - ButtonSize.X - 10 - PickerSize.X / 2 - EmojiMgr.PickerOpenAt.X, 24 + ButtonSize.Y + 20));
        var picker = Box(spot, EmojiPicker, Centre, Vector2.Zero, PickerSize, LogBack);
        picker.Rect!.Pivot = Centre;
        Table.TableView.Round(picker);
        picker.SetActive(false);
        emoji.picker = picker;
    }
}
