using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// Builds the usual UI objects with their components and named children, so scene builders and tests write
/// one line per control. Sizes and positions are canvas units; every control is centred on its parent unless
/// placed otherwise afterwards through its <see cref="RectTransform"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas fitted to the window from the 1792 x 828 reference size ("expand").</summary>
    public static GameObject CreateCanvas(GameObject parent, string name = "Canvas", int sortOrder = 0)
    {
        var obj = new GameObject(name, parent, ui: true);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent<CanvasScaler>();
        return obj;
    }

    /// <summary>An empty UI object of <paramref name="size"/> at <paramref name="position"/> from its parent's centre.</summary>
    public static GameObject CreateObject(GameObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var obj = new GameObject(name, parent, ui: true);
        obj.Rect!.Place(new Vector2(0.5f), size, position);
        return obj;
    }

    /// <summary>
    /// A screen panel filling its parent, with an animator whose bool "showScreen" shows it (hidden until set),
    /// and an image as its background (which also keeps pointer hits from reaching what lies behind it).
    /// </summary>
    public static GameObject CreatePanel(GameObject parent, string name, Color? background = null)
    {
        var obj = new GameObject(name, parent, ui: true);
        obj.Rect!.Stretch();
        obj.AddComponent(new Image { Color = background ?? Color.Clear });
        obj.AddComponent(new Animator { VisibilityParameter = "showScreen" });
        return obj;
    }

    /// <summary>An image of <paramref name="size"/>.</summary>
    public static GameObject CreateImage(GameObject parent, string name, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var obj = CreateObject(parent, name, size);
        obj.AddComponent(new Image { Color = color ?? Color.White, Sprite = sprite });
        return obj;
    }

    /// <summary>A label of <paramref name="size"/> showing <paramref name="text"/>.</summary>
    public static GameObject CreateLabel(GameObject parent, string name, string text, Vector2 size, float fontSize = 36)
    {
        var obj = CreateObject(parent, name, size);
        obj.AddComponent(new Label { Text = text, FontSize = fontSize });
        return obj;
    }

    /// <summary>A button with an image and a child label "Text".</summary>
    public static GameObject CreateButton(GameObject parent, string name, string text, Vector2 size)
    {
        var obj = CreateImage(parent, name, size);
        obj.AddComponent<Button>();
        var label = CreateLabel(obj, "Text", text, size);
        label.Rect!.Stretch();
        label.GetComponent<Label>()!.Color = Color.Black;
        return obj;
    }

    /// <summary>A toggle with an image and a child "Checkmark" shown while on.</summary>
    public static GameObject CreateToggle(GameObject parent, string name, Vector2 size, bool isOn = false)
    {
        var obj = CreateImage(parent, name, size);
        var mark = CreateImage(obj, "Checkmark", size * 0.6f, Color.Black);
        var toggle = obj.AddComponent(new Toggle { Checkmark = mark });
        toggle.SetIsOnWithoutNotify(isOn);
        return obj;
    }

    /// <summary>A horizontal slider with children "Background", "Fill" and "Handle".</summary>
    public static GameObject CreateSlider(GameObject parent, string name, Vector2 size, float min = 0, float max = 1, bool wholeNumbers = false)
    {
        var obj = CreateObject(parent, name, size);
        var background = CreateImage(obj, "Background", size, new Color(0.3f, 0.3f, 0.3f));
        background.Rect!.Stretch();
        var fill = CreateImage(obj, "Fill", size, new Color(0.2f, 0.6f, 1));
        fill.Rect!.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.SizeDelta = Vector2.Zero;
        var handle = CreateImage(obj, "Handle", new Vector2(size.Y, size.Y));
        handle.Rect!.AnchorMin = new Vector2(0, 0);
        handle.Rect.AnchorMax = new Vector2(0, 1);
        handle.Rect.SizeDelta = new Vector2(size.Y, 0);
        var slider = obj.AddComponent(new Slider { Fill = fill, Handle = handle });
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(min);
        return obj;
    }

    /// <summary>A one-line text entry with a background image.</summary>
    public static GameObject CreateInputField(GameObject parent, string name, Vector2 size, string placeholder = "", int characterLimit = 0)
    {
        var obj = CreateImage(parent, name, size);
        obj.AddComponent(new InputField { Placeholder = placeholder, CharacterLimit = characterLimit, Color = Color.Black });
        return obj;
    }

    /// <summary>
    /// A vertical scroll view: a child "Viewport" (image and clip mask, filling the view) holding a child "Content"
    /// anchored to its top, which stacks its rows with a <see cref="VerticalLayoutGroup"/>.
    /// </summary>
    public static GameObject CreateScrollView(GameObject parent, string name, Vector2 size, float spacing = 0)
    {
        var obj = CreateObject(parent, name, size);
        var viewport = CreateImage(obj, "Viewport", size, new Color(0, 0, 0, 0.2f));
        viewport.Rect!.Stretch();
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport, ui: true);
        content.Rect!.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent(new VerticalLayoutGroup { Spacing = spacing });
        obj.AddComponent(new ScrollView { Content = content, Viewport = viewport });
        return obj;
    }
}
