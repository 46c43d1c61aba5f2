namespace Cardroom.Platform.Scene;

/// <summary>
/// Pairs every object of a copied subtree with its copy, so that a copied component can point its
/// references into the copy; a reference to anything outside the subtree stays as it was.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<GameObject, GameObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);

    internal void Add(GameObject original, GameObject copy) => objects[original] = copy;

    internal void Add(Component original, Component copy) => components[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it was copied, else <paramref name="original"/>.</summary>
    public GameObject? Map(GameObject? original) =>
        original is not null && objects.TryGetValue(original, out var copy) ? copy : original;

    /// <summary>The copy of <paramref name="original"/> when it was copied, else <paramref name="original"/>.</summary>
    public T? Map<T>(T? original) where T : Component =>
        original is not null && components.TryGetValue(original, out var copy) ? (T)copy : original;
}
