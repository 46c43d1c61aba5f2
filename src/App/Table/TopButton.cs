using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// The top hold button of the trump games' tables: while it is held, a card played from the hand counts as a top
/// play. It shows its child "selected" while pressed and reports the press and the release through
/// <see cref="topButtonDown"/>.
/// </summary>
public sealed class TopButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The child that gives the pressed look.</summary>
    public const string SelectedName = "selected";

    /// <summary>The button went down (true) or came up (false).</summary>
    public static event Action<bool>? topButtonDown;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        Utilities.inst?.showObj(GameObject, SelectedName, true);
        topButtonDown?.Invoke(true);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData)
    {
        Utilities.inst?.showObj(GameObject, SelectedName, false);
        topButtonDown?.Invoke(false);
    }
}
