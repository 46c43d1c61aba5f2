namespace Cardroom.App.Table;

/// <summary>
/// The child-object names the Vusk and Gral table screens look up beyond the shared ones of
/// <see cref="TableScreenNames"/>; the scene builders of the two panels create them with exactly these names.
/// </summary>
public static class TrumpTableNames
{
    /// <summary>The declarer's raise button (Vusk).</summary>
    public const string BidUpButton = "bidUpButton";
    /// <summary>The play hint shown while the local seat must play.</summary>
    public const string PlayCardHandler = "PlayCardHandler";
    /// <summary>The trump badge.</summary>
    public const string TrumpBadge = "trumpBadge";
    /// <summary>The slow-drop badge.</summary>
    public const string CardPlayedSlowImg = "cardPlayedSlowImg";
    /// <summary>The top and drop hold buttons.</summary>
    public const string TopButtonName = "topButton", DropButtonName = "dropButton";
    /// <summary>The raise popup and the raise-answer popup (Vusk).</summary>
    public const string VuskBidUpPanel = "vuskBidUpPanel", VuskBidUpAcceptPanel = "vuskBidUpAcceptPanel";
    /// <summary>The swap popup of the third game (the button variant of the swap dialog).</summary>
    public const string GralSwapCanvas = "GralSwapCanvas";
}
