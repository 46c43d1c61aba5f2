namespace Cardroom.Platform.Scene;

/// <summary>
/// Object templates by resource path: detached object subtrees that the scene builder registers once and the
/// screens copy with <see cref="Instantiate"/>.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> order = new();

    /// <summary>Registers <paramref name="template"/> (an object outside any scene) under <paramref name="path"/>.</summary>
    public void Register(string path, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(template);
        if (template.Parent is not null || template.OwnScene is not null)
            throw new ArgumentException("A template must be a detached object.", nameof(template));
        if (!templates.ContainsKey(path))
            order.Add(path);
        templates[path] = template;
    }

    /// <summary>The template at <paramref name="path"/> (letter case ignored), or null.</summary>
    public GameObject? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return templates.GetValueOrDefault(path);
    }

    /// <summary>Every template directly in the folder <paramref name="folder"/> (letter case ignored), in the order they were first registered.</summary>
    public IReadOnlyList<GameObject> LoadAll(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var prefix = folder.TrimEnd('/') + "/";
        return order.Where(p => p.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && p.IndexOf('/', prefix.Length) < 0)
            .Select(p => templates[p]).ToList();
    }

    /// <summary>A live copy of the template at <paramref name="path"/> under <paramref name="parent"/>, or null when there is no such template.</summary>
    public GameObject? Instantiate(string path, GameObject? parent) => Load(path)?.Instantiate(parent);
}
