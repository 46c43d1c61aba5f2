using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Shell;

/// <summary>The log viewer window: its label "msgbox" shows the captured log, newest first, as it was when the window opened.</summary>
public sealed class LogViewHelper : Component
{
    /// <summary>The text size of the log lines.</summary>
    public const float FontSize = 20;

    /// <inheritdoc />
    protected override void Start()
    {
        if (Utilities.getCanvasComponent<Button>(GameObject, "closeButton") is { } close)
            close.Clicked += closeWindow;
        refreshLog();
    }

    /// <summary>Fills "msgbox" from the log capture among the window's ancestors.</summary>
    public void refreshLog()
    {
        if (GetComponentInParent<LoggingManager>() is not { } logs)
            return;
        var text = logs.GetAllLogsAsString();
        Utilities.inst?.setTextForChildUnderCmp(GameObject, "msgbox", text);
        // The scroll view's content grows with the text so every line can be scrolled to.
        if (Utilities.findChild(GameObject, "msgbox")?.Rect is { } rect)
        {
            var lines = text.Length == 0 ? 1 : text.Count(c => c == '\n') + 1;
            rect.Size = new Vector2(rect.Size.X, Math.Max(rect.Size.Y, lines * FontSize * 1.25f));
        }
    }

    /// <summary>Destroys the window.</summary>
    public void closeWindow() => GameObject.Scene?.Destroy(GameObject);
}
