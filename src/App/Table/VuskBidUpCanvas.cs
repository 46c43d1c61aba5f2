using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The declarer's raise popup: the buttons "bid8" to "bid13", usable for raises above the highest call and not
/// above what the opponents' tricks still allow, and a cancel control. The choice (0 for cancel) is reported
/// through <see cref="bidUpMade"/>.
/// </summary>
public sealed class VuskBidUpCanvas : Component
{
    private static readonly string[] Numbers = [VuskBidCanvas.Bid8, VuskBidCanvas.Bid9, VuskBidCanvas.Bid10, VuskBidCanvas.Bid11, VuskBidCanvas.Bid12, VuskBidCanvas.Bid13];

    /// <summary>The popup holding the raise buttons.</summary>
    public GameObject? canvas;

    /// <summary>The start of the raise range, as last passed to <see cref="updateBidButtons"/>.</summary>
    public int currentMax;

    /// <summary>-1 while the popup is open without a choice; the chosen raise after one.</summary>
    public int bidSet = -1;

    /// <summary>The declarer chose a raise; 0 is the cancel.</summary>
    public static event Action<int>? bidUpMade;

    /// <summary>Opens or closes the popup for raises above <paramref name="startBid"/> up to <paramref name="maxBidAllowed"/>.</summary>
    public void setActive(bool active, int startBid, int maxBidAllowed)
    {
        bidSet = -1;
        canvas?.SetActive(active);
        updateBidButtons(startBid, maxBidAllowed);
    }

    /// <summary>Makes usable the raises N with <paramref name="currentMaxBid"/> &lt; N ≤ <paramref name="maxBidAllowed"/>;
    /// none once the highest call is 13 or more (or below a contract).</summary>
    public void updateBidButtons(int currentMaxBid, int maxBidAllowed)
    {
        currentMax = currentMaxBid;
        var ui = Utilities.inst;
        for (var n = 8; n <= 13; n++)
            ui?.setButtonteractable(canvas, Numbers[n - 8], n <= maxBidAllowed);
        var lastClosed = currentMaxBid is >= 8 and <= 12 ? currentMaxBid : 13;
        for (var n = 8; n <= lastClosed; n++)
            ui?.setButtonteractable(canvas, Numbers[n - 8], false);
    }

    /// <summary>A raise button: records and reports <paramref name="b"/>.</summary>
    public void callBidUpMade(int b)
    {
        bidSet = b;
        bidUpMade?.Invoke(b);
    }

    /// <summary>The cancel control: reports 0 and leaves <see cref="bidSet"/> as it is.</summary>
    public void cancelBidUp() => bidUpMade?.Invoke(0);
}
