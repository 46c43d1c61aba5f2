/*
 * Lays out two message surfaces with empty texts and returns their root objects inactive, so
 * whoever shows one must set its texts and activate it.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Shell;

/// <summary>Builds the toast box and the error box of <see cref="Utilities"/>, both hidden at rest.</summary>
internal static class MessageSurfacesView
{
    public static GameObject BuildToast(GameObject canvas)
    {
        var box = Box(canvas, "PopupBox", Bottom, new Vector2(0, 150), new Vector2(1100, 96), ToastBack, takesHits: false);
        // Centred in the 1100 by 96 box, the text keeps margins of 20 at the sides and 6 above and
        // below.
        Text(box, "message", "", Centre, Vector2.Zero, new Vector2(1060, 84), 32);
        box.SetActive(false);
        return box;
    }

    public static GameObject BuildErrorBox(GameObject canvas, Utilities utilities)
    {
        var (modal, box) = Dialog(canvas, "ErrorMsgBox", new Vector2(900, 380));
        Text(box, "Text_Message1", "", Top, new Vector2(0, -40), new Vector2(820, 70), 46, Gold, bold: true);
        Text(box, "Text_Message2", "", Centre, new Vector2(0, 10), new Vector2(820, 120), 32);
        var ok = Button(box, "closeButton", "OK", Bottom, new Vector2(0, 36), new Vector2(220, 72), utilities.hideErrorMsg, Gold, Ink);
        // OK is the only button added here, so it fills both button arguments.
        DialogKeys.On(modal, ok, ok);
        // The modal, not the inner box, is hidden and returned, so callers toggle the whole
        // dialog.
        modal.SetActive(false);
        return modal;
    }
}
