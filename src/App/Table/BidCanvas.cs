using System.Globalization;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// The bid dialog: the player picks a bid with the slider and confirms it with OK. It does not talk to the game;
/// it raises <see cref="bidMade"/>, which the table screen and the table sounds hear. The popup manager opens and
/// closes it through <see cref="setActive"/>.
/// </summary>
public class BidCanvas : Component
{
    /// <summary>The label that shows the chosen bid.</summary>
    public const string BidNumName = "BidNum";

    /// <summary>The visible dialog; holds the label "BidNum".</summary>
    public GameObject? canvas;

    /// <summary>The bid chooser, in whole-number steps.</summary>
    public Slider? bidSlider;

    /// <summary>The bid last confirmed with this dialog; -1 from the opening until a bid is confirmed.</summary>
    public int bidSet = -1;

    /// <summary>A bid was confirmed.</summary>
    public static event Action<int>? bidMade;

    private Slider? hooked;

    /// <inheritdoc />
    protected override void Start() => Hook();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (hooked is not null)
            hooked.ValueChanged -= setBid;
        hooked = null;
    }

    /// <summary>Opens or closes the dialog; the slider's range ends at <paramref name="maxBid"/>.</summary>
    public void setActive(bool active, int maxBid)
    {
        Hook();
        bidSet = -1;
        if (bidSlider is { } slider)
        {
            slider.MaxValue = maxBid;
            // A new range may clamp the value; the label always shows what OK would send.
            setBid(slider.Value);
        }
        canvas?.SetActive(active);
    }

    /// <summary>The slider moved: the label shows its value as a whole number (the argument is not read).</summary>
    public void setBid(float b)
    {
        if (bidSlider is { } slider)
            Ui?.setTextForChildUnderCmp(canvas, BidNumName, ((int)slider.Value).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>OK: sends the number the player sees, kept within the slider's range.</summary>
    public void bidOkd()
    {
        var text = Ui?.getTextForChildUnderCmp(canvas, BidNumName);
        if (!short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
            shown = (short)(bidSlider?.Value ?? 0);
        var bid = (int)shown;
        if (bidSlider is { } slider)
            bid = (int)Math.Clamp(bid, Math.Min(slider.MinValue, slider.MaxValue), Math.Max(slider.MinValue, slider.MaxValue));
        callBidMade(bid);
    }

    /// <summary>Records <paramref name="b"/> as the confirmed bid and reports it.</summary>
    public void callBidMade(int b)
    {
        bidSet = b;
        bidMade?.Invoke(b);
    }

    private static Utilities? Ui => Utilities.inst;

    private void Hook()
    {
        if (hooked == bidSlider)
            return;
        if (hooked is not null)
            hooked.ValueChanged -= setBid;
        hooked = bidSlider;
        if (hooked is not null)
            hooked.ValueChanged += setBid;
    }
}
