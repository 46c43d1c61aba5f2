namespace Cardroom.Platform.Services;

/// <summary>The frame rate the app asks for; the desktop's frame loop reads it each frame.</summary>
public sealed class FrameRateSetting
{
    private int target = 60;

    /// <summary>Frames per second, at least 1.</summary>
    public int TargetFrameRate
    {
        get => target;
        set => target = Math.Max(1, value);
    }
}
