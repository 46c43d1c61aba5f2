using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>The dealer's accept dialog. Its event exists now so that the table sounds can subscribe; the dialog comes with the table screens.</summary>
public class BidAcceptCanvas : Component
{
#pragma warning disable CS0067 // raised by the dialog
    /// <summary>The dealer answered the rest of the bid: the bid and whether it was accepted.</summary>
    public static event Action<int, bool>? bidAccepted;
#pragma warning restore CS0067
}
