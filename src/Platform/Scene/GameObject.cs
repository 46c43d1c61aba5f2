namespace Cardroom.Platform.Scene;

/// <summary>
/// A named node of the scene tree with an active flag, a transform, a layer, children and components.
/// An inactive object, or one under an inactive parent, gets no frames, is not drawn and is not hit.
/// UI objects carry a <see cref="RectTransform"/>; so does every child created under one.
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
        : this(name, parent, parent?.Transform is RectTransform)
    {
    }

    /// <summary>Creates an object named <paramref name="name"/>; with <paramref name="ui"/> it gets a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, GameObject? parent, bool ui)
    {
        Name = name ?? "";
        Transform = ui ? new RectTransform(this) : new Transform(this);
        if (parent is not null)
            SetParent(parent);
    }

    /// <summary>Where the object stands.</summary>
    public Transform Transform { get; }

    /// <summary>The rectangle of a UI object, or null for a world object.</summary>
    public RectTransform? Rect => Transform as RectTransform;

    /// <summary>The physics layer (0 to 31) that ray casts filter on.</summary>
    public int Layer { get; set; }

    /// <summary>The names from below the root down to this object, joined by "/" (for messages and lookups).</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var node = this; node.parent is not null; node = node.parent)
                names.Add(node.Name);
            names.Reverse();
            return string.Join("/", names);
        }
    }

    internal bool ShownSelf
    {
        get
        {
            if (!activeSelf || IsDestroyed)
                return false;
            foreach (var c in components)
                if (c is Animator { HidesObject: true })
                    return false;
            return true;
        }
    }

    /// <summary>
    /// Whether the object is drawn and can be hit: active in the hierarchy, and neither it nor an ancestor is
    /// hidden by its animator (a panel hidden that way stays active, so its components keep running).
    /// </summary>
    public bool ShownInHierarchy
    {
        get
        {
            for (var node = this; node is not null; node = node.parent)
                if (!node.ShownSelf)
                    return false;
            return true;
        }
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
        var scene = Scene;
        scene?.TreeChanged();
        if (value)
            scene?.StartPending(this);
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (last child), or makes it a root when null.</summary>
    public void SetParent(GameObject? newParent)
    {
        for (var node = newParent; node is not null; node = node.parent)
            if (node == this)
                throw new InvalidOperationException("An object cannot be placed under itself.");
        var before = Scene;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        var scene = Scene;
        before?.TreeChanged();
        scene?.TreeChanged();
        scene?.StartPending(this);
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
        Scene?.TreeChanged();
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

    /// <summary>Adds to <paramref name="into"/> what <see cref="GetComponentsInChildren{T}"/> gives for the kind
    /// <paramref name="ofKind"/> tells, in the same order, without building an enumerator per object; for the
    /// scene's every-frame walks.</summary>
    internal void CollectComponentsInChildren(List<Component> into, Func<Component, bool> ofKind)
    {
        if (!activeSelf)
            return;
        foreach (var c in components)
            if (!c.IsDestroyed && ofKind(c))
                into.Add(c);
        for (var i = 0; i < children.Count; i++)
            children[i].CollectComponentsInChildren(into, ofKind);
    }

    /// <summary>Adds every component of this active object and its active descendants to <paramref name="into"/>,
    /// destroyed ones included, depth first.</summary>
    internal void CollectAllComponents(List<Component> into)
    {
        if (!activeSelf)
            return;
        into.AddRange(components);
        for (var i = 0; i < children.Count; i++)
            children[i].CollectAllComponents(into);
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

    /// <summary>The object's index among its parent's children.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves the object to position <paramref name="index"/> among its siblings (later siblings draw on top).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene?.TreeChanged();
    }

    /// <summary>Makes the object its parent's last child, drawn above its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Makes the object its parent's first child, drawn below its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A live copy of this object and everything below it, placed under <paramref name="parent"/> (last child):
    /// names, active flags, transforms, layers and components with their settings. References a component
    /// holds to objects or components inside the copied subtree point into the copy; listeners added by code
    /// are not copied. The copies wake at once and start when active in a running scene.
    /// </summary>
    public GameObject Instantiate(GameObject? parent)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        var map = new CloneMap();
        var copies = new List<Component>();
        var copy = CopyTree(parent?.Transform is RectTransform || Transform is RectTransform, map, copies);
        foreach (var c in copies)
            c.RunOnCloned(map);
        foreach (var c in copies)
            c.Awake();
        if (parent is not null)
            copy.SetParent(parent);
        return copy;
    }

    private GameObject CopyTree(bool ui, CloneMap map, List<Component> copies)
    {
        var copy = new GameObject(Name, null, ui || Transform is RectTransform) { activeSelf = activeSelf, Layer = Layer };
        copy.Transform.CopyFrom(Transform);
        map.Add(this, copy);
        foreach (var c in components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = c.CopyFor(copy);
            copy.components.Add(cc);
            map.Add(c, cc);
            copies.Add(cc);
        }
        foreach (var child in children)
            if (!child.IsDestroyed)
            {
                var childCopy = child.CopyTree(copy.Transform is RectTransform, map, copies);
                childCopy.parent = copy;
                copy.children.Add(childCopy);
            }
        return copy;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        Scene?.TreeChanged();
    }

    internal void Detach()
    {
        Scene?.TreeChanged();
        parent?.children.Remove(this);
        parent = null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
