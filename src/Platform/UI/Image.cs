using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>A sprite drawn in its object's rectangle, tinted, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    /// <summary>The picture; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the fill amount cuts the picture.</summary>
    public ImageFillMethod FillMethod { get; set; }

    /// <summary>The part drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0, 1);
    }

    /// <summary>Whether the picture keeps its aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's native pixels (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s && GameObject.Rect is { } rect)
            rect.Size = new System.Numerics.Vector2(s.Width, s.Height);
    }
}
