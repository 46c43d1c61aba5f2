/*
 * Checks when SceneTree calls a component's Awake, Start, Update and OnDestroy, and how objects
 * and components are looked up. A Probe writes its calls to a journal shared by the probes of one
 * test, so comparing the journal checks both which calls came and in what order. Some tests call
 * Begin first to work on a running scene; the others let the first Frame start it.
 */
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Tests.Scene;

public class ComponentLifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string>? Journal { get; set; }
        public string Label { get; set; } = "";

        protected internal override void Awake() => Journal?.Add($"{Label}.awake");
        protected internal override void Start() => Journal?.Add($"{Label}.start");
        protected internal override void Update() => Journal?.Add($"{Label}.update");
        protected internal override void OnDestroy() => Journal?.Add($"{Label}.destroy");
    }

    /// <summary>
    /// Journal and label are set before the component is attached, because attaching can run Awake
    /// at once and the entry would be lost.
    /// </summary>
    private static Probe AddProbe(GameObject obj, List<string> journal, string label) =>
        obj.AddComponent(new Probe { Journal = journal, Label = label });

    [Fact]
    public void Built_scene_starts_in_tree_order_before_the_first_update()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        var journal = new List<string>();
        var a = new GameObject("A", scene.Root);
        var b = new GameObject("B", a);
        AddProbe(b, journal, "b");
        AddProbe(a, journal, "a");

        scene.Frame(16);
        scene.Frame(16);

        // The probe on B is attached first, so it wakes first. Start and Update follow the tree
        // instead, parent before child, and both starts come before the first update.
        Assert.Equal(new[] { "b.awake", "a.awake", "a.start", "b.start", "a.update", "b.update", "a.update", "b.update" }, journal);
    }

    [Fact]
    public void Component_added_by_code_to_an_active_object_starts_at_once()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        scene.Begin();
        var journal = new List<string>();
        var obj = new GameObject("Table", scene.Root);

        var probe = AddProbe(obj, journal, "p");

        Assert.True(probe.IsStarted);
        // No frame has run, so Awake and Start both happened inside AddComponent.
        Assert.Equal(new[] { "p.awake", "p.start" }, journal);
    }

    [Fact]
    public void Inactive_objects_get_no_frames_and_start_when_first_active()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        scene.Begin();
        var journal = new List<string>();
        var panel = new GameObject("Panel", scene.Root);
        // Only the parent is switched off; the child is inactive through it. Awake still runs,
        // while Start waits until the whole chain is active.
        panel.SetActive(false);
        var child = new GameObject("Child", panel);
        AddProbe(child, journal, "c");

        scene.Frame(16);
        Assert.Equal(new[] { "c.awake" }, journal);

        panel.SetActive(true);
        scene.Frame(16);
        Assert.Equal(new[] { "c.awake", "c.start", "c.update" }, journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_children_included()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        var journal = new List<string>();
        var parent = new GameObject("Parent", scene.Root);
        var child = new GameObject("Child", parent);
        AddProbe(parent, journal, "p");
        AddProbe(child, journal, "c");
        scene.Frame(16);
        // Drops the entries of the start-up frame so that only the destroying frame is compared.
        journal.Clear();

        scene.Destroy(parent);
        // Destroy only marks the object. Until the frame ends it can still be found, and its
        // components get one last update.
        Assert.False(parent.IsDestroyed);
        Assert.Same(child, scene.Root.Find("Parent/Child"));
        scene.Frame(16);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.Root.Find("Parent"));
        // OnDestroy runs child first, so a parent's handler runs after its children's.
        Assert.Equal(new[] { "p.update", "c.update", "c.destroy", "p.destroy" }, journal);
    }

    [Fact]
    public void A_component_that_never_started_still_gets_on_destroy()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        scene.Begin();
        var journal = new List<string>();
        var hidden = new GameObject("Hidden", scene.Root);
        hidden.SetActive(false);
        AddProbe(hidden, journal, "h");

        scene.Destroy(hidden);
        scene.Frame(16);

        // Awake ran although the object was inactive, so OnDestroy must follow to release what
        // Awake may have set up, even without a Start.
        Assert.Equal(new[] { "h.awake", "h.destroy" }, journal);
    }

    [Fact]
    public void Lookups_find_components_by_type_among_ancestors_and_descendants()
    {
        var scene = new SceneTree(HostContext.CreateVirtual());
        var journal = new List<string>();
        var top = new GameObject("Top", scene.Root);
        var mid = new GameObject("Mid", top);
        var leaf = new GameObject("Leaf", mid);
        var topProbe = AddProbe(top, journal, "top");
        var leafProbe = AddProbe(leaf, journal, "leaf");

        Assert.Same(topProbe, mid.GetComponentInParent<Probe>());
        // The search begins at the object itself, so the leaf finds its own probe and not the one
        // on Top.
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(leafProbe, mid.GetComponentInChildren<Probe>());
        Assert.Same(leaf, top.Find("Mid/Leaf"));
        Assert.Same(leaf, top.FindDeep("Leaf"));
        // Find follows a path from direct children, and Leaf is a grandchild; FindDeep above
        // searches at any depth.
        Assert.Null(top.Find("Leaf"));
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_other_components_keep_running()
    {
        var host = HostContext.CreateVirtual();
        var scene = new SceneTree(host);
        var journal = new List<string>();
        var logged = new List<string>();
        host.Log.LineLogged += e => logged.Add(e.Message);
        // Bad comes before Good in the tree, so Good's updates show that the failure doesn't cut
        // the pass short.
        new GameObject("Bad", scene.Root).AddComponent<Throwing>();
        AddProbe(new GameObject("Good", scene.Root), journal, "g");

        scene.Frame(16);
        scene.Frame(16);

        Assert.Equal(new[] { "g.awake", "g.start", "g.update", "g.update" }, journal);
        Assert.Contains(logged, m => m.Contains("update failed"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("update failed");
    }
}
