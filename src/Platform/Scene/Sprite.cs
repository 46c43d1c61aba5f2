using System.Numerics;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Scene;

/// <summary>
/// A picture the renderer can draw, named by its resource path ("cards/club_2"). Our drawing code knows how
/// to paint each id; a sprite made from a <see cref="Texture"/> draws that texture instead.
/// </summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite named <paramref name="id"/> of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public Sprite(string id, float width, float height, Vector2? pivot = null, float pixelsPerUnit = 100, Texture? texture = null)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
        Texture = texture;
    }

    /// <summary>A sprite showing the whole of <paramref name="texture"/>, with the pivot at <paramref name="pivot"/> (fractions).</summary>
    public static Sprite FromTexture(Texture texture, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Id, texture.Width, texture.Height, pivot, texture: texture);
    }

    /// <summary>The resource path or texture id; what the renderer draws.</summary>
    public string Id { get; }

    /// <summary>Native width in pixels.</summary>
    public float Width { get; }

    /// <summary>Native height in pixels.</summary>
    public float Height { get; }

    /// <summary>The point (fractions of the size) placed at the object's position.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many pixels make one world unit when the sprite is drawn in the world.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The run-time picture behind the sprite, or null for a sprite our drawing code paints.</summary>
    public Texture? Texture { get; }

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <inheritdoc />
    public override string ToString() => Id;
}
