using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell;

/// <summary>The log viewer window: its label "msgbox" shows the captured log, newest first, as it was when the window opened.</summary>
public sealed class LogViewHelper : Component
{
    /// <inheritdoc />
    protected override void Start() => refreshLog();

    /// <summary>Fills "msgbox" from the log capture among the window's ancestors.</summary>
    public void refreshLog()
    {
        if (GetComponentInParent<LoggingManager>() is { } logs)
            Utilities.inst?.setTextForChildUnderCmp(GameObject, "msgbox", logs.GetAllLogsAsString());
    }

    /// <summary>Destroys the window.</summary>
    public void closeWindow() => GameObject.Scene?.Destroy(GameObject);
}
