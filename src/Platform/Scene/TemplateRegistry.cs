namespace Cardroom.Platform.Scene;

/// <summary>
/// Object templates by resource path: detached object subtrees that the scene builder registers once and the
/// screens copy with <see cref="Instantiate"/>.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers <paramref name="template"/> (an object outside any scene) under <paramref name="path"/>.</summary>
    public void Register(string path, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(template);
        if (template.Parent is not null || template.OwnScene is not null)
            throw new ArgumentException("A template must be a detached object.", nameof(template));
        templates[path] = template;
    }

    /// <summary>The template at <paramref name="path"/> (letter case ignored), or null.</summary>
    public GameObject? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return templates.GetValueOrDefault(path);
    }

    /// <summary>A live copy of the template at <paramref name="path"/> under <paramref name="parent"/>, or null when there is no such template.</summary>
    public GameObject? Instantiate(string path, GameObject? parent) => Load(path)?.Instantiate(parent);
}
