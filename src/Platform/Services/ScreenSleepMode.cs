namespace Cardroom.Platform.Services;

/// <summary>Whether the screen may dim and sleep.</summary>
public enum ScreenSleepMode
{
    /// <summary>The system's own time-out applies.</summary>
    SystemSetting,

    /// <summary>The screen stays on.</summary>
    NeverSleep,
}
