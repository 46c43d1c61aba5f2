namespace Cardroom.Platform.Scene;

/// <summary>
/// A named node of the scene tree with an active flag, children and components. An inactive object,
/// or one under an inactive parent, gets no frames.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private GameObject? parent;
    private bool activeSelf = true;
    internal SceneTree? OwnScene;

    /// <summary>Creates an object named <paramref name="name"/>, under <paramref name="parent"/> when one is given.</summary>
    public GameObject(string name, GameObject? parent = null)
    {
        Name = name ?? "";
        if (parent is not null)
            SetParent(parent);
    }

    /// <summary>The object's name; screens find their controls by it.</summary>
    public string Name { get; set; }

    /// <summary>The parent object, or null for a root.</summary>
    public GameObject? Parent => parent;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object belongs to, through its root.</summary>
    public SceneTree? Scene
    {
        get
        {
            var node = this;
            while (node.parent is not null)
                node = node.parent;
            return node.OwnScene;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node is not null; node = node.parent)
                if (!node.activeSelf)
                    return false;
            return true;
        }
    }

    /// <summary>Whether the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether destruction was asked for and waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Sets the active flag; components that become active in a running scene start at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        if (value)
            Scene?.StartPending(this);
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (last child), or makes it a root when null.</summary>
    public void SetParent(GameObject? newParent)
    {
        for (var node = newParent; node is not null; node = node.parent)
            if (node == this)
                throw new InvalidOperationException("An object cannot be placed under itself.");
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Scene?.StartPending(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it starts at once when the object is active in a running scene.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/>; it starts at once when the object is active in a running scene.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        components.Add(component);
        component.Awake();
        if (Scene is { IsRunning: true } scene && ActiveInHierarchy && !component.IsDestroyed)
            scene.StartComponent(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The nearest component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.parent)
            if (node.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var node in SelfAndDescendants(includeInactive))
            foreach (var c in node.GetComponents<T>())
                yield return c;
    }

    /// <summary>The direct child named <paramref name="name"/>, or a descendant when the name is a path "a/b/c".</summary>
    public GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var node = this;
        foreach (var part in name.Split('/'))
        {
            node = node.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first, inactive ones included.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var node in SelfAndDescendants(includeInactive: true))
            if (node != this && node.Name == name && !node.IsDestroyed)
                return node;
        return null;
    }

    /// <summary>This object and every descendant, depth first; inactive branches are skipped unless asked for.</summary>
    public IEnumerable<GameObject> SelfAndDescendants(bool includeInactive = false)
    {
        if (!includeInactive && !activeSelf)
            yield break;
        yield return this;
        for (var i = 0; i < children.Count; i++)
            foreach (var node in children[i].SelfAndDescendants(includeInactive))
                yield return node;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void Detach()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
