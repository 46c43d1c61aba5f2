using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Common;

/// <summary>
/// The buttons that the keyboard presses for a dialog on its object: <see cref="Confirm"/> for Return, and
/// <see cref="Cancel"/> for Escape where the dialog has a way back. The <see cref="DialogKeyRouter"/> hands a key
/// to the open dialog drawn on top; a button that is hidden or cannot be pressed takes no key.
/// </summary>
public sealed class DialogKeys : Component
{
    /// <summary>The button that Return presses; none when the dialog has no single answer.</summary>
    public Button? Confirm { get; set; }

    /// <summary>The button that Escape presses; none when the dialog has no way back.</summary>
    public Button? Cancel { get; set; }

    /// <summary>Presses the confirming (Return) or cancelling (Escape) button when it can be pressed; returns whether it was.</summary>
    public bool Press(bool confirm)
    {
        if ((confirm ? Confirm : Cancel) is not { Interactable: true } button || !button.GameObject.ShownInHierarchy)
            return false;
        button.OnPointerClick(new PointerEventData());
        return true;
    }

    /// <summary>Gives <paramref name="dialog"/> its keys.</summary>
    public static DialogKeys On(GameObject dialog, Button? confirm, Button? cancel)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        return dialog.AddComponent(new DialogKeys { Confirm = confirm, Cancel = cancel });
    }
}
