namespace Cardroom.Platform.Services;

/// <summary>The screen-sleep setting. The desktop does not dim its window, so the value is only kept (tests read it).</summary>
public sealed class ScreenSleepSetting
{
    /// <summary>The current mode.</summary>
    public ScreenSleepMode Mode { get; set; } = ScreenSleepMode.SystemSetting;
}
