using System.Numerics;
using Cardroom.Platform.Input;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Scene;

/// <summary>
/// One scene: a root object and the host it runs in. The scene builder fills it while it is not running,
/// so every manager exists before any starts; <see cref="Begin"/> then starts them in tree order, and each
/// <see cref="Frame"/> lays out the UI, applies the input fed since the last frame (UI events first), pumps the
/// host, updates the active components, carries out the destroys asked for and lays out again for drawing.
/// A scene also holds its sprites and object templates by resource path, its input and its UI event system.
/// </summary>
public sealed class SceneTree
{
    private readonly List<object> pendingDestroys = new();
    private List<Component>? spareList;
    private Camera? mainCamera;

    /// <summary>Creates an empty scene in <paramref name="host"/>.</summary>
    public SceneTree(HostContext host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Root = new GameObject("Root") { OwnScene = this };
        Input = new InputState(this);
        Ui = new UiEventSystem(this);
    }

    /// <summary>The design size of the table world and the UI, and the default window size of a headless scene.</summary>
    public static readonly Vector2 DesignSize = new(1792, 828);

    /// <summary>The sprites by resource path.</summary>
    public SpriteRegistry Sprites { get; } = new();

    /// <summary>The object templates by resource path.</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>The pointer and keyboard.</summary>
    public InputState Input { get; }

    /// <summary>Delivers the input to the UI.</summary>
    public UiEventSystem Ui { get; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = DesignSize;

    /// <summary>The camera over the table world: the one set, else the first active camera in the tree.</summary>
    public Camera? MainCamera
    {
        get => mainCamera is { IsDestroyed: false } ? mainCamera : Root.GetComponentInChildren<Camera>();
        set => mainCamera = value;
    }

    /// <summary>Sets the window size and lays the UI out for it.</summary>
    public void SetScreenSize(float width, float height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenSize = new Vector2(width, height);
        Layout();
    }

    /// <summary>Fits every canvas to the window, stacks layout groups and keeps scroll views in bounds.</summary>
    public void Layout()
    {
        // Each kind is collected first, so what a step changes in the tree does not disturb the walk.
        var found = RentList();
        Root.CollectComponentsInChildren(found, static c => c is Canvas);
        foreach (Canvas canvas in found)
            canvas.Fit(ScreenSize);
        found.Clear();
        Root.CollectComponentsInChildren(found, static c => c is VerticalLayoutGroup);
        foreach (VerticalLayoutGroup group in found)
            if (group.IsActiveAndEnabled)
                group.Apply();
        found.Clear();
        Root.CollectComponentsInChildren(found, static c => c is ScrollView);
        foreach (ScrollView view in found)
            if (view.IsActiveAndEnabled)
                view.Clamp();
        ReturnList(found);
    }

    /// <summary>
    /// The nearest collider hit by <paramref name="ray"/> within <paramref name="maxDistance"/> whose object is active
    /// and on a layer in <paramref name="layerMask"/> (bit n for layer n), or null.
    /// </summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance, int layerMask)
    {
        RaycastHit? best = null;
        foreach (var collider in Root.GetComponentsInChildren<BoxCollider>())
        {
            if (!collider.IsActiveAndEnabled || (layerMask & (1 << (collider.GameObject.Layer & 31))) == 0)
                continue;
            if (collider.Intersect(ray) is { } d && d <= maxDistance && (best is null || d < best.Distance))
                best = new RaycastHit(collider, ray.GetPoint(d), d);
        }
        return best;
    }

    /// <summary>The host the scene runs in.</summary>
    public HostContext Host { get; }

    /// <summary>The root object; everything in the scene is below it.</summary>
    public GameObject Root { get; }

    /// <summary>Whether <see cref="Begin"/> has run.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts every component of the active tree, in tree order.</summary>
    public void Begin()
    {
        if (IsRunning)
            return;
        IsRunning = true;
        StartPending(Root);
    }

    /// <summary>One frame: host work (timers and continuations), component updates, then end-of-frame destroys.</summary>
    public void Frame(double frameTimeMs)
    {
        Begin();
        Host.FrameTime = frameTimeMs;
        Layout();
        var events = Input.BeginFrame();
        Ui.Process(events);
        Host.Pump();
        var components = RentList();
        Root.CollectAllComponents(components);
        foreach (var component in components)
        {
            if (!component.IsActiveAndEnabled || !component.HasUpdate)
                continue;
            if (!component.IsStarted)
                StartComponent(component);
            Guard(static c => c.Update(), component);
        }
        ReturnList(components);
        FlushDestroys();
        Layout();
    }

    /// <summary>
    /// On a virtual clock: runs frames, jumping the clock to the next due timer between them, until no work is
    /// left, the clock would pass <paramref name="untilTime"/>, or <paramref name="maxFrames"/> frames have run.
    /// Like <see cref="HostContext.RunUntilIdle"/>, but components get their updates and destroys are carried out.
    /// Returns whether the scene went idle.
    /// </summary>
    public bool RunUntilIdle(double untilTime = double.MaxValue, int maxFrames = 10_000_000, double frameMs = 1000.0 / 60) =>
        Host.RunFramesUntilIdle(Frame, untilTime, maxFrames, frameMs);

    /// <summary>Destroys <paramref name="obj"/> with its children and components at the end of this frame.</summary>
    public void Destroy(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        pendingDestroys.Add(obj);
    }

    /// <summary>Destroys <paramref name="component"/> at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.IsDestroyed && !pendingDestroys.Contains(component))
            pendingDestroys.Add(component);
    }

    /// <summary>Destroys <paramref name="obj"/> now; prefer <see cref="Destroy(GameObject)"/> inside a frame.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
            return;
        foreach (var node in obj.SelfAndDescendants(includeInactive: true).Reverse().ToList())
        {
            foreach (var c in node.Components.ToList())
                DestroyComponentNow(c);
            node.IsDestroyed = true;
        }
        obj.Detach();
    }

    /// <summary>Carries out the destroys asked for so far.</summary>
    public void FlushDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToList();
            pendingDestroys.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject obj)
                    DestroyImmediate(obj);
                else if (item is Component c)
                    DestroyComponentNow(c);
            }
        }
    }

    internal void StartPending(GameObject from)
    {
        if (!IsRunning || !from.ActiveInHierarchy)
            return;
        foreach (var node in from.SelfAndDescendants().ToList())
            foreach (var c in node.Components.ToList())
                if (!c.IsStarted && !c.IsDestroyed && c.IsActiveAndEnabled)
                    StartComponent(c);
    }

    internal void StartComponent(Component component)
    {
        if (component.IsStarted)
            return;
        component.IsStarted = true;
        Guard(component.Start);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        // Awake ran when the component was added, and components subscribe there too, so every
        // destroyed component gets OnDestroy, started or not.
        Guard(component.OnDestroy);
        component.GameObject.RemoveComponent(component);
    }

    // Frames walk the tree several times; one spare list serves them all (a walk inside a walk takes a new one).
    private List<Component> RentList()
    {
        var list = spareList ?? new List<Component>();
        spareList = null;
        return list;
    }

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareList = list;
    }

    internal void Guard(Action step) => Guard(static s => s(), step);

    private void Guard<TState>(Action<TState> step, TState state)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.SynchronizationContext);
        try
        {
            step(state);
        }
        catch (Exception e)
        {
            Host.Log.Exception(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
