using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// The order in which a scene is drawn, back to front: the table world first (far z before near z, tree
/// order among equals), then each canvas by sort order, its objects in tree order (later siblings on top),
/// clipped by the masks above them. Pointer hits walk the UI part from the front.
/// </summary>
public static class DrawList
{
    /// <summary>Everything visible in <paramref name="scene"/>, back to front.</summary>
    public static IReadOnlyList<DrawItem> Collect(SceneTree scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = new List<SpriteRenderer>();
        var canvases = new List<Canvas>();
        CollectWorld(scene.Root, world, canvases);
        var items = new List<DrawItem>(world.Count);
        foreach (var sprite in world.OrderByDescending(s => s.Transform.Position.Z))
            items.Add(new DrawItem(sprite.GameObject, sprite, null, false));
        items.AddRange(CollectUi(canvases));
        return items;
    }

    /// <summary>The UI part only, back to front.</summary>
    public static IReadOnlyList<DrawItem> CollectUi(SceneTree scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvases = new List<Canvas>();
        CollectWorld(scene.Root, null, canvases);
        return CollectUi(canvases);
    }

    private static List<DrawItem> CollectUi(List<Canvas> canvases)
    {
        var items = new List<DrawItem>();
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder))
            CollectUi(canvas.GameObject, null, items);
        return items;
    }

    private static void CollectWorld(GameObject node, List<SpriteRenderer>? world, List<Canvas> canvases)
    {
        if (!node.ShownSelf)
            return;
        if (node.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            canvases.Add(canvas);
            return;
        }
        if (world is not null)
            foreach (var c in node.Components)
                if (c is SpriteRenderer { IsVisible: true } sprite)
                    world.Add(sprite);
        foreach (var child in node.Children)
            CollectWorld(child, world, canvases);
    }

    private static void CollectUi(GameObject node, Rect? clip, List<DrawItem> items)
    {
        if (!node.ShownSelf)
            return;
        foreach (var c in node.Components)
            if (c is Graphic { IsActiveAndEnabled: true })
                items.Add(new DrawItem(node, c, clip, true));
        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
            clip = clip is { } outer ? outer.Intersect(mask.ClipRect) : mask.ClipRect;
        foreach (var child in node.Children)
            CollectUi(child, clip, items);
    }
}
