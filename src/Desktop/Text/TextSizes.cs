using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.Desktop.Text;

/// <summary>The faces and pixel sizes the texts of a scene are drawn at in its window, hidden texts included, so the
/// fonts for them can be made before they show.</summary>
internal static class TextSizes
{
    /// <summary>Every face and pixel size of the labels and input fields of <paramref name="scene"/>, active or not.</summary>
    public static HashSet<(FontFace Face, float PixelSize)> Of(SceneTree scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sizes = new HashSet<(FontFace, float)>();
        foreach (var node in scene.Root.SelfAndDescendants(includeInactive: true))
        {
            foreach (var component in node.Components)
            {
                switch (component)
                {
                    case Label label:
                        var scale = ScaleOf(node, scene);
                        foreach (var run in label.Runs)
                            sizes.Add((run.Bold ? FontFace.SansBold : FontFace.Sans, FontLibrary.SizeFor(run.Size * scale)));
                        break;
                    case InputField field:
                        sizes.Add((FontFace.Sans, FontLibrary.SizeFor(field.FontSize * ScaleOf(node, scene))));
                        break;
                }
            }
        }
        return sizes;
    }

    // The canvas's scale in this window: what its scaler gives, times the scales of the objects in between.
    private static float ScaleOf(GameObject node, SceneTree scene)
    {
        var scale = 1f;
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at.GetComponent<CanvasScaler>() is { } scaler)
                return scale * scaler.ScaleFactorFor(scene.ScreenSize);
            if (at.Rect is { } rect)
                scale *= rect.LocalScale.Y;
        }
        return scale;
    }
}
