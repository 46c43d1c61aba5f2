using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Common;

/// <summary>The shell's colours and the few ways its screens make labels, buttons and dialogs.</summary>
internal static class ShellStyle
{
    public static readonly Color Felt = new(0.07f, 0.36f, 0.22f);
    public static readonly Color FeltDark = new(0.04f, 0.22f, 0.14f);
    public static readonly Color Gold = new(0.95f, 0.77f, 0.30f);
    public static readonly Color Cream = new(0.97f, 0.95f, 0.88f);
    public static readonly Color Ink = new(0.12f, 0.12f, 0.12f);
    public static readonly Color Slate = new(0.20f, 0.26f, 0.30f);
    public static readonly Color Dimmer = new(0, 0, 0, 0.6f);
    public static readonly Color ToastBack = new(0.08f, 0.08f, 0.08f, 0.92f);

    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);

    /// <summary>A label placed at <paramref name="anchor"/> of its parent, offset by <paramref name="position"/>.</summary>
    public static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 32, Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var obj = UiFactory.CreateLabel(parent, name, text, size, fontSize);
        obj.Rect!.Place(anchor, size, position);
        var label = obj.GetComponent<Label>()!;
        label.Color = color ?? Cream;
        label.Bold = bold;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a coloured face and a label, calling <paramref name="onClick"/> when clicked.</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Color? face = null, Color? textColor = null, float fontSize = 30)
    {
        var obj = UiFactory.CreateButton(parent, name, text, size);
        obj.Rect!.Place(anchor, size, position);
        obj.GetComponent<Image>()!.Color = face ?? Cream;
        var label = obj.Find("Text")!.GetComponent<Label>()!;
        label.Color = textColor ?? Ink;
        label.FontSize = fontSize;
        label.Bold = true;
        label.RaycastTarget = false;
        var button = obj.GetComponent<Button>()!;
        if (onClick is not null)
            button.Clicked += onClick;
        return button;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool takesHits = true)
    {
        var obj = UiFactory.CreateImage(parent, name, size, color);
        obj.Rect!.Place(anchor, size, position);
        obj.GetComponent<Image>()!.RaycastTarget = takesHits;
        return obj;
    }

    /// <summary>A modal dialog: a dimmer over the whole parent (which keeps hits from what lies behind) and a box in its middle.</summary>
    public static (GameObject Modal, GameObject Box) Dialog(GameObject parent, string name, Vector2 boxSize)
    {
        var modal = new GameObject(name, parent, ui: true);
        modal.Rect!.Stretch();
        modal.AddComponent(new Image { Color = Dimmer });
        var box = Box(modal, "Box", Centre, Vector2.Zero, boxSize, FeltDark);
        Box(box, "Edge", Top, new Vector2(0, 0), new Vector2(boxSize.X, 8), Gold, takesHits: false);
        return (modal, box);
    }
}
