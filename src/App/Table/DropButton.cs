using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// The drop hold button of the trump games' tables: while it is held, a card played from the hand is dropped
/// slowly. It shows its child "selected" while pressed and reports the press and the release through
/// <see cref="dropButtonDown"/>.
/// </summary>
public sealed class DropButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button went down (true) or came up (false).</summary>
    public static event Action<bool>? dropButtonDown;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        Utilities.inst?.showObj(GameObject, TopButton.SelectedName, true);
        dropButtonDown?.Invoke(true);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData)
    {
        dropButtonDown?.Invoke(false);
        Utilities.inst?.showObj(GameObject, TopButton.SelectedName, false);
    }
}
