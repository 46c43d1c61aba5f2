using Cardroom.App.Common;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The second game's auction dialog: one button per call (8 to 13, "Double 13", Pass, Full Pass), only those
/// allowed above the highest call so far usable. A call is reported through the base dialog's
/// <see cref="BidCanvas.bidMade"/>, which the Vusk table screen hears.
/// </summary>
public sealed class VuskBidCanvas : BidCanvas
{
    /// <summary>The call buttons, by the names the dialog gives them.</summary>
    public const string Bid8 = "bid8", Bid9 = "bid9", Bid10 = "bid10", Bid11 = "bid11", Bid12 = "bid12", Bid13 = "bid13",
        BidD13 = "bidD13", BidPass = "bidPass", BidFullPass = "bidFullPass";

    private static readonly string[] Numbers = [Bid8, Bid9, Bid10, Bid11, Bid12, Bid13];

    /// <summary>The dialog holding the call buttons.</summary>
    public GameObject? vuskCanvas;

    /// <summary>The highest call so far, as last passed to <see cref="updateBidButtons"/>.</summary>
    public int currentMax;

    /// <summary>Opens or closes the dialog for a bidder who is not the last.</summary>
    public new void setActive(bool active, int currentMax) => setActive(active, currentMax, false);

    /// <summary>Opens or closes the dialog; <paramref name="isLastPlayer"/> is the dealer's closing call.</summary>
    public void setActive(bool active, int currentMax, bool isLastPlayer)
    {
        vuskCanvas?.SetActive(active);
        updateBidButtons(currentMax, isLastPlayer);
    }

    /// <summary>Makes usable exactly the calls allowed above <paramref name="currentMaxBid"/>; the last bidder may
    /// not pass while nobody has called a contract.</summary>
    public void updateBidButtons(int currentMaxBid, bool isLastPlayer)
    {
        currentMax = currentMaxBid;
        var passAllowed = !isLastPlayer || currentMaxBid >= VuskServer.VUSK_BID_MIN;
        var ui = Utilities.inst;
        foreach (var name in Numbers)
            ui?.setButtonteractable(vuskCanvas, name, true);
        ui?.setButtonteractable(vuskCanvas, BidD13, false);
        ui?.setButtonteractable(vuskCanvas, BidPass, passAllowed);
        ui?.setButtonteractable(vuskCanvas, BidFullPass, passAllowed);
        if (currentMaxBid is >= 8 and <= 12)
        {
            for (var n = 8; n <= currentMaxBid; n++)
                ui?.setButtonteractable(vuskCanvas, Numbers[n - 8], false);
        }
        else if (currentMaxBid is 13 or VuskServer.VUSK_BID_DOUBLE13)
        {
            foreach (var name in Numbers)
                ui?.setButtonteractable(vuskCanvas, name, false);
            ui?.setButtonteractable(vuskCanvas, BidD13, true);
        }
    }

    /// <summary>A call button: reports <paramref name="bid"/>.</summary>
    public void setBid(int bid)
    {
        Host.Log.Log("setBid:" + bid);
        callBidMade(bid);
    }
}
