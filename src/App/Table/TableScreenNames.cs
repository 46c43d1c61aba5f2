namespace Cardroom.App.Table;

/// <summary>
/// The child-object names a table screen looks up. The scene builder creates its table panels with exactly
/// these names, and the screens find their controls by them; a missing one is skipped.
/// </summary>
public static class TableScreenNames
{
    /// <summary>The seat box at the bottom (the local seat).</summary>
    public const string SeatBox1 = "thePlayer";
    /// <summary>The seat box on the right.</summary>
    public const string SeatBox2 = "right";
    /// <summary>The seat box at the top (the partner).</summary>
    public const string SeatBox3 = "partner";
    /// <summary>The seat box on the left.</summary>
    public const string SeatBox4 = "left";

    /// <summary>The status box and its text.</summary>
    public const string StatusMsgBox = "statusMsgBox", StatusMsg = "statusMsg";
    /// <summary>The in-game menu window.</summary>
    public const string MenuCanvas = "MenuCanvas";
    /// <summary>The exit question and its text.</summary>
    public const string PauseCanvas = "PauseCanvas", TextExitInfo = "Text_ExitInfo";
    /// <summary>The set-end panel and its texts.</summary>
    public const string SetOverPanel = "setOverPanel", SetOverTitle = "setOverTitle", T1HandsWon = "t1HandsWon", T2HandsWon = "t2HandsWon";
    /// <summary>The top-play badge.</summary>
    public const string CardPlayedTopImg = "cardPlayedTopImg";
    /// <summary>The team game points, set points, series and game-point sliders.</summary>
    public const string T1GamePoints = "t1GamePoints", T2GamePoints = "t2GamePoints", T1SetPoints = "t1SetPoints", T2SetPoints = "t2SetPoints",
        T1Series = "t1Series", T2Series = "t2Series", T1Slider = "t1Slider", T2Slider = "t2Slider";
    /// <summary>The dealer chip; its four spots are "p" + the viewer-relative seat + "DealerLoc".</summary>
    public const string DealerChip = "dealerChip";
    /// <summary>The latency warning, the dimmer, the set-end and table decorations.</summary>
    public const string GameDelayStatus = "gameDelayStatus", BlackShade = "blackShade", SetOverBG = "setOverBG", DorvelBG = "dorvelBG";
    /// <summary>The chat, voice, emoji and room-option markers (online only).</summary>
    public const string ChatButton = "chatButton", MicButton = "micButton", EmojiButton = "emojiButton", NoGameChat = "noGameChat",
        NoSpectate = "noSpectate", ChatInput = "chatInput", ChatScrollView = "chatScrollView";
    /// <summary>The dealer-first marker and the replay controls.</summary>
    public const string DealerFirst = "dealerFirst", ReplayGameControls = "ReplayGameControls";
    /// <summary>The popup panels.</summary>
    public const string BidPanel = "bidPanel", BidAcceptPanel = "bidAcceptPanel", SwapTimmerPanel = "swapTimmerPanel", SwapPanel = "swapPanel",
        GameEndSummary = "gameEndSummary";

    /// <summary>The spot of the dealer chip for viewer-relative seat <paramref name="spot"/> (1 to 4).</summary>
    public static string DealerLoc(int spot) => "p" + spot + "DealerLoc";
}
