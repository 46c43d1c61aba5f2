using System.Globalization;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The dealer's dialog: accept or reject the rest of the bid that the other three seats left. It raises
/// <see cref="bidAccepted"/>, which the table screen and the table sounds hear.
/// </summary>
public class BidAcceptCanvas : Component
{
    /// <summary>The visible dialog; holds the label "BidNum" and the button "Reject".</summary>
    public GameObject? canvas;

    /// <summary>The rest of the bid shown, sent back with the answer.</summary>
    public int remainingBids;

    /// <summary>The dealer answered: the rest of the bid and whether it was accepted.</summary>
    public static event Action<int, bool>? bidAccepted;

    /// <summary>Opens or closes the dialog for <paramref name="remainingBid"/>; a rest of 0 can only be accepted.</summary>
    public void setActive(bool active, int remainingBid)
    {
        var ui = Utilities.inst;
        ui?.setTextForChildUnderCmp(canvas, "BidNum", remainingBid.ToString(CultureInfo.InvariantCulture));
        remainingBids = remainingBid;
        ui?.showObj(canvas, "Reject", remainingBid != 0);
        canvas?.SetActive(active);
    }

    /// <summary>The accept button.</summary>
    public void bidAccept() => bidAccepted?.Invoke(remainingBids, true);

    /// <summary>The reject button.</summary>
    public void bidReject() => bidAccepted?.Invoke(remainingBids, false);
}
