using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Scene;

/// <summary>
/// One scene: a root object and the host it runs in. The scene builder fills it while it is not running,
/// so every manager exists before any starts; <see cref="Begin"/> then starts them in tree order, and each
/// <see cref="Frame"/> pumps the host, updates the active components and carries out the destroys asked for.
/// </summary>
public sealed class SceneTree
{
    private readonly List<object> pendingDestroys = new();

    /// <summary>Creates an empty scene in <paramref name="host"/>.</summary>
    public SceneTree(HostContext host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Root = new GameObject("Root") { OwnScene = this };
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
        Host.Pump();
        foreach (var component in ActiveComponents().ToList())
        {
            if (!component.IsActiveAndEnabled || !component.HasUpdate)
                continue;
            if (!component.IsStarted)
                StartComponent(component);
            Guard(component.Update);
        }
        FlushDestroys();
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
        if (component.IsStarted)
            Guard(component.OnDestroy);
        component.GameObject.RemoveComponent(component);
    }

    private IEnumerable<Component> ActiveComponents()
    {
        foreach (var node in Root.SelfAndDescendants())
            foreach (var c in node.Components)
                yield return c;
    }

    private void Guard(Action step)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.SynchronizationContext);
        try
        {
            step();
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
