using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>The swap countdown dialog. Its event exists now so that the table sounds can subscribe; the dialog comes with the table screens.</summary>
public class SwapCanvas : Component
{
#pragma warning disable CS0067 // raised by the dialog
    /// <summary>The swap countdown began.</summary>
    public static event Action? swapBegin;
#pragma warning restore CS0067
}
