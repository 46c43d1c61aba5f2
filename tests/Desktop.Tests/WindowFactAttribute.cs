namespace Cardroom.Desktop.Tests;

/// <summary>A test that needs a display for a child process; skipped, with the reason shown, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.WhySkipped is { } reason)
            Skip = reason;
    }
}
