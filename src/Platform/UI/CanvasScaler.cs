using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>Maps the UI's reference size (1792 x 828 design units) to a window of any size and aspect.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The design size of the UI.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1792, 828);

    /// <summary>How the reference size is fitted to the window; the app uses <see cref="ScreenMatchMode.Expand"/>.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>For <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return 1;
        var byWidth = screen.X / ReferenceResolution.X;
        var byHeight = screen.Y / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => Math.Max(byWidth, byHeight),
            _ => MathF.Exp(float.Lerp(MathF.Log(byWidth), MathF.Log(byHeight), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }
}
