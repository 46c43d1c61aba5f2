namespace Cardroom.Platform.Scene;

/// <summary>
/// Draws a sprite in the table world at its object's transform, tinted by <see cref="Color"/>. A one-sided
/// sprite shows only while it faces the viewer, which is how a card shows its front or its back: the back faces
/// the viewer at rotation (0, 0, 0), and the front, turned 180° about y on its own child, once the card is turned.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The picture, or null to draw nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint, white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the sprite shows from both sides; one-sided sprites hide while turned away.</summary>
    public bool TwoSided { get; set; }

    /// <summary>Whether the sprite's face points at the viewer (its forward axis points into the screen).</summary>
    public bool FacesViewer => Transform.Forward.Z > 0;

    /// <summary>Whether the renderer draws it now: shown in the hierarchy, with a sprite, and facing the viewer unless two-sided.</summary>
    public bool IsVisible => Sprite is not null && IsActiveAndEnabled && GameObject.ShownInHierarchy && (TwoSided || FacesViewer);
}
