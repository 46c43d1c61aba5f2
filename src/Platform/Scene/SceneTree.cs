using System.Numerics;
using Cardroom.Platform.Input;
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Scene;

/// <summary>
/// One scene: a root object and the host it runs in. The scene builder fills it while it is not running,
/// so every manager exists before any starts; <see cref="Begin"/> then starts them in tree order, and each
/// <see cref="Frame"/> runs the layout pass, applies the input fed since the last frame (the UI's events first), pumps
/// the host, updates the active components, carries out the destroys asked for and lays out again for drawing.
/// A scene also holds its sprites and object templates by resource path and its input. What it lays out and who
/// hears its input first are the UI's: the scene knows them only as <see cref="ILayoutElement"/>s and an input receiver.
/// </summary>
public sealed class SceneTree
{
    private static readonly Func<Component, bool>[] LayoutPhases =
    [
        static c => c is ILayoutElement { LayoutPhase: LayoutPhase.Fit },
        static c => c is ILayoutElement { LayoutPhase: LayoutPhase.Arrange },
        static c => c is ILayoutElement { LayoutPhase: LayoutPhase.Constrain },
    ];

    private readonly List<object> pendingDestroys = new();
    private readonly TreeList[] layoutLists = LayoutPhases.Select(_ => new TreeList()).ToArray();
    private readonly TreeList updateList = new();
    private long treeVersion;
    private Camera? mainCamera;

    /// <summary>Creates an empty scene in <paramref name="host"/>.</summary>
    public SceneTree(HostContext host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Root = new GameObject("Root") { OwnScene = this };
        Input = new InputState(WindowToTable);
    }

    /// <summary>The design size of the table world and the UI, and the default window size of a headless scene.</summary>
    public static readonly Vector2 DesignSize = new(1792, 828);

    /// <summary>The sprites by resource path.</summary>
    public SpriteRegistry Sprites { get; } = new();

    /// <summary>The object templates by resource path.</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>The pointer and keyboard.</summary>
    public InputState Input { get; }

    /// <summary>Where each frame's input goes first (the UI's event system, once the UI is there); none drops it.</summary>
    internal IInputReceiver? InputReceiver { get; set; }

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

    /// <summary>Runs the layout pass: every <see cref="ILayoutElement"/> of the active tree, phase by phase.</summary>
    public void Layout()
    {
        // Each phase is collected first, so what a step changes in the tree does not disturb the walk; a tree that
        // has not changed since is not walked again, and a scene with nothing to lay out (a headless table) costs
        // nothing.
        for (var phase = 0; phase < LayoutPhases.Length; phase++)
        {
            var found = layoutLists[phase].Of(this, LayoutPhases[phase]);
            foreach (var component in found)
                ((ILayoutElement)component).Layout(ScreenSize);
        }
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
        InputReceiver?.Receive(events);
        Host.Pump();
        // What is updated is taken before the first update, so what an update changes in the tree waits a frame.
        var updated = updateList.Of(this, static c => c.HasUpdate);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.SynchronizationContext);
        try
        {
            foreach (var component in updated)
            {
                if (!component.IsActiveAndEnabled)
                    continue;
                if (!component.IsStarted)
                    StartComponent(component);
                Guard(static c => c.Update(), component);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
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
        // What is going waits for nothing more, even before the end of the frame.
        foreach (var node in obj.SelfAndDescendants(includeInactive: true))
            foreach (var c in node.Components)
                c.EndWaits();
    }

    /// <summary>Destroys <paramref name="component"/> at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed || pendingDestroys.Contains(component))
            return;
        pendingDestroys.Add(component);
        component.EndWaits();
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

    /// <summary>Something was added to, removed from, moved in or switched in the tree: the lists taken from it are
    /// taken again.</summary>
    internal void TreeChanged() => treeVersion++;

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
        component.EndWaits();
        // Awake ran when the component was added, and components subscribe there too, so every
        // destroyed component gets OnDestroy, started or not.
        Guard(component.OnDestroy);
        component.GameObject.RemoveComponent(component);
    }

    // The table point under a window point, through the main camera (the window point when there is no camera).
    private Vector2 WindowToTable(Vector2 window) => MainCamera is { } camera ? camera.ScreenToWorldPoint(window, ScreenSize) : window;

    internal void Guard(Action step) => Guard(static s => s(), step);

    private void Guard<TState>(Action<TState> step, TState state)
    {
        // Inside a frame's updates the host's context is already current; it is set only when it is not.
        var previous = SynchronizationContext.Current;
        var own = Host.SynchronizationContext;
        var switching = !ReferenceEquals(previous, own);
        if (switching)
            SynchronizationContext.SetSynchronizationContext(own);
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
            if (switching)
                SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The components of one kind in the active tree, in tree order, taken again only after the tree changed.
    /// The list a walk is given stays as it is while the walk runs; a change makes a new one.</summary>
    private sealed class TreeList
    {
        private List<Component> components = new();
        private long version = -1;

        public List<Component> Of(SceneTree scene, Func<Component, bool> ofKind)
        {
            if (version == scene.treeVersion)
                return components;
            var found = new List<Component>();
            scene.Root.CollectComponentsInChildren(found, ofKind);
            components = found;
            version = scene.treeVersion;
            return found;
        }
    }
}
