using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>The bid dialog. Its event exists now so that the table sounds can subscribe; the dialog comes with the table screens.</summary>
public class BidCanvas : Component
{
#pragma warning disable CS0067 // raised by the dialog
    /// <summary>The player chose a bid.</summary>
    public static event Action<int>? bidMade;
#pragma warning restore CS0067
}
