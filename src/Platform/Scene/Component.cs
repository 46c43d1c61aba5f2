using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. <see cref="Awake"/> runs when it is added;
/// <see cref="Start"/> runs once, when its object is first active in a running scene (at once when added
/// by code to such an object); <see cref="Update"/> runs every frame while the object is active;
/// <see cref="OnDestroy"/> runs when it or its object is destroyed. A component owns its waits (<see cref="Delay"/>,
/// <see cref="After(double, Action)"/>): they end, without resuming, as soon as it is being destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private HostContext? host;
    private TimerGroup? waits;
    private bool waitsEnded;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The host this component runs in, found through its scene.</summary>
    public HostContext Host => host ??= GameObject.Scene?.Host ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>Whether the component has been destroyed, alone or with its object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component takes part in frames (active object, not destroyed).</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && enabled && gameObject is { ActiveInHierarchy: true };

    /// <summary>Whether the component is switched on; a disabled component gets no frames and does not start until enabled.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (value && gameObject?.Scene is { IsRunning: true } scene && IsActiveAndEnabled)
                scene.StartComponent(this);
        }
    }

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => GameObject.Transform;

    internal bool HasUpdate { get; private set; }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        HasUpdate = GetType().GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.DeclaringType != typeof(Component);
    }

    internal Component CopyFor(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.IsStarted = false;
        copy.IsDestroyed = false;
        copy.host = null;
        copy.waits = null;
        copy.waitsEnded = false;
        copy.Attach(owner);
        return copy;
    }

    internal void RunOnCloned(CloneMap map) => OnCloned(map);

    /// <summary>Completes once the host's clock has passed <paramref name="milliseconds"/> from now; awaited on the main
    /// thread, the method resumes there. When the component is destroyed first the method never resumes.</summary>
    public HostDelay Delay(double milliseconds) => Waits.Delay(milliseconds);

    /// <summary>Completes when <paramref name="task"/> does; when the component is destroyed first the awaiting method
    /// never resumes. For a step of this component that waits for another's work (an animation, a show).</summary>
    public HostDelay WaitFor(Task task) => Waits.WaitFor(task);

    /// <summary>Runs <paramref name="step"/> after <paramref name="milliseconds"/> unless the component is destroyed first.</summary>
    public TimerHandle After(double milliseconds, Action step) => Waits.After(milliseconds, step);

    /// <summary>Runs <paramref name="step"/> on <paramref name="target"/> after <paramref name="milliseconds"/> unless the
    /// component is destroyed first; a static step costs no delegate per call.</summary>
    public TimerHandle After<T>(double milliseconds, T target, Action<T> step) where T : class =>
        Waits.After(milliseconds, target, step);

    /// <summary>Runs <paramref name="step"/> on <paramref name="target"/> and <paramref name="arg"/> after
    /// <paramref name="milliseconds"/> unless the component is destroyed first.</summary>
    public TimerHandle After<T, TArg>(double milliseconds, T target, TArg arg, Action<T, TArg> step) where T : class where TArg : class? =>
        Waits.After(milliseconds, target, arg, step);

    /// <summary>Ends every wait of the component now, as a reset does; later waits run as usual.</summary>
    protected void CancelWaits() => waits?.CancelAll();

    /// <summary>Ends every wait of the component and every later one: it is being destroyed.</summary>
    internal void EndWaits()
    {
        waitsEnded = true;
        waits?.Close();
    }

    private TimerGroup Waits
    {
        get
        {
            if (waits is null)
            {
                waits = new TimerGroup(Host.Scheduler);
                if (waitsEnded)
                    waits.Close();
            }
            return waits;
        }
    }

    /// <summary>
    /// Runs on a fresh copy made by <see cref="GameObject.Instantiate"/>, before its <see cref="Awake"/>: the copy
    /// shares the original's field values, so it re-points references with <paramref name="map"/>, gives itself
    /// its own collections and drops event listeners.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map) { }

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
