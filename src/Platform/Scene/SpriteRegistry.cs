namespace Cardroom.Platform.Scene;

/// <summary>
/// The sprites of one scene by resource path, as the screens load them. The drawing code fills it, either
/// sprite by sprite or with a <see cref="Resolver"/> that makes sprites for the paths it can paint.
/// </summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Makes a sprite for a path that was not registered, or null when the path is unknown.</summary>
    public Func<string, Sprite?>? Resolver { get; set; }

    /// <summary>Registers <paramref name="sprite"/> under its id.</summary>
    public void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[sprite.Id] = sprite;
    }

    /// <summary>The sprite at <paramref name="path"/> (letter case ignored), or null when there is none.</summary>
    public Sprite? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (sprites.TryGetValue(path, out var sprite))
            return sprite;
        if (Resolver?.Invoke(path) is not { } made)
            return null;
        sprites[path] = made;
        return made;
    }
}
