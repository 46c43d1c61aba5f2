using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. <see cref="Awake"/> runs when it is added;
/// <see cref="Start"/> runs once, when its object is first active in a running scene (at once when added
/// by code to such an object); <see cref="Update"/> runs every frame while the object is active;
/// <see cref="OnDestroy"/> runs when it or its object is destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The host this component runs in, found through its scene.</summary>
    public HostContext Host => GameObject.Scene?.Host ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>Whether the component has been destroyed, alone or with its object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component takes part in frames (active object, not destroyed).</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && gameObject is { ActiveInHierarchy: true };

    internal bool HasUpdate { get; private set; }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        HasUpdate = GetType().GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.DeclaringType != typeof(Component);
    }

    /// <summary>Runs when the component is added, before anything else.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs once per frame while the object is active.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Another component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The nearest component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
}
