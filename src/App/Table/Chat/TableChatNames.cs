namespace Cardroom.App.Table.Chat;

/// <summary>The child-object names of a table's chat and emoji controls, shared by the scene builder and the screens.</summary>
public static class TableChatNames
{
    /// <summary>The chat button, the chat line, the log view and its label.</summary>
    public const string ChatButton = TableScreenNames.ChatButton, ChatInput = TableScreenNames.ChatInput,
        ChatScrollView = TableScreenNames.ChatScrollView, MsgBox = "msgbox";

    /// <summary>The chat line's send button and the log's close button.</summary>
    public const string ChatSend = "chatSend", ChatClose = "chatClose";

    /// <summary>The emoji button and its picker panel.</summary>
    public const string EmojiButton = TableScreenNames.EmojiButton, EmojiPicker = "emojiPicker";
}
