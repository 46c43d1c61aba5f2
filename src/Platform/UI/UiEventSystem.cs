using System.Numerics;
using Cardroom.Platform.Input;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// Delivers one scene's pointer and keyboard to its UI: a press goes to the top-most control under the pointer
/// (inactive, animator-hidden and clipped-away objects are never hit), and the down, up, click, drag and scroll
/// events go to the nearest handler on that object or its ancestors. Pointer-up goes to the object that got the
/// press, wherever the pointer is then (hold buttons). Typed text and keys go to the focused input field.
/// </summary>
public sealed class UiEventSystem : IInputReceiver
{
    private readonly SceneTree scene;
    private PointerEventData? press;
    private IPointerUpHandler? upHandler;
    private IPointerClickHandler? clickHandler;
    private Component? dragHandler;
    private Vector2 lastPosition;

    internal UiEventSystem(SceneTree scene) => this.scene = scene;

    /// <summary>How far (window pixels) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The input field that has the keyboard, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The top-most UI object under <paramref name="screen"/> (window pixels) that takes hits, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        var items = DrawList.CollectUi(scene);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Visual is not Graphic { RaycastTarget: true })
                continue;
            if (item.Clip is { } clip && !clip.Contains(screen))
                continue;
            if (item.GameObject.Rect is { } rect && rect.ContainsWorldPoint(screen))
                return item.GameObject;
        }
        return null;
    }

    /// <summary>Whether the pointer is over a UI object now.</summary>
    public bool IsPointerOverUi => HitTest(scene.Input.PointerPosition) is not null;

    /// <summary>Gives the keyboard to <paramref name="field"/> (null takes it away); the field that loses it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field)
            return;
        var old = Focused;
        Focused = field;
        if (old is not null)
            scene.Guard(old.OnBlurred);
        if (field is not null)
            field.OnFocused();
    }

    void IInputReceiver.Receive(IReadOnlyList<InputEvent> events) => Process(events);

    private void Process(IReadOnlyList<InputEvent> events)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Down: Down(e.Position, e.Fingers); break;
                case InputEventKind.Move: Move(e.Position); break;
                case InputEventKind.Up: Up(e.Position); break;
                case InputEventKind.Fingers when press is not null: press.Fingers = e.Fingers; break;
                case InputEventKind.Wheel: Scroll(e.Position, e.Wheel); break;
                case InputEventKind.Text when Focused is { } f: scene.Guard(() => f.Type(e.Text ?? "")); break;
                case InputEventKind.KeyDown when Focused is { } f: scene.Guard(() => f.Press(e.Key)); break;
            }
        }
        if (Focused is { } focused && !(focused.IsActiveAndEnabled && focused.GameObject.ShownInHierarchy && focused.Interactable))
            Focus(null);
    }

    private void Down(Vector2 position, int fingers)
    {
        if (press is not null)
            Up(lastPosition);
        var target = HitTest(position);
        press = new PointerEventData { Position = position, PressPosition = position, PressTarget = target, Fingers = fingers };
        lastPosition = position;
        if (Focused is not null && FindHandler<InputField>(target) != Focused)
            Focus(null);
        upHandler = FindHandler<IPointerUpHandler>(target);
        clickHandler = FindHandler<IPointerClickHandler>(target);
        dragHandler = FindHandler<IDragHandler>(target) as Component;
        if (FindHandler<IPointerDownHandler>(target) is { } down)
            scene.Guard(() => down.OnPointerDown(press));
    }

    private void Move(Vector2 position)
    {
        if (press is null)
        {
            lastPosition = position;
            return;
        }
        press.Delta = position - lastPosition;
        press.Position = position;
        lastPosition = position;
        if (!press.IsDragging && dragHandler is not null && Vector2.Distance(position, press.PressPosition) >= DragThreshold)
        {
            press.IsDragging = true;
            press.Delta = position - press.PressPosition;
            if (dragHandler is IBeginDragHandler begin)
                scene.Guard(() => begin.OnBeginDrag(press));
        }
        if (press.IsDragging && dragHandler is IDragHandler drag && !dragHandler.IsDestroyed)
            scene.Guard(() => drag.OnDrag(press));
    }

    private void Up(Vector2 position)
    {
        if (press is null)
            return;
        if (position != lastPosition)
            Move(position);
        var data = press;
        press = null;
        data.Position = position;
        if (upHandler is { } up && up is Component { IsDestroyed: false })
            scene.Guard(() => up.OnPointerUp(data));
        if (data.IsDragging)
        {
            if (dragHandler is IEndDragHandler end && !dragHandler.IsDestroyed)
                scene.Guard(() => end.OnEndDrag(data));
        }
        else if (clickHandler is Component clickComponent && IsAtOrBelow(HitTest(position), clickComponent.GameObject)
                 && clickComponent.IsActiveAndEnabled)
        {
            var click = clickHandler;
            scene.Guard(() => click.OnPointerClick(data));
        }
        upHandler = null;
        clickHandler = null;
        dragHandler = null;
    }

    private void Scroll(Vector2 position, float delta)
    {
        if (FindHandler<IScrollHandler>(HitTest(position)) is { } handler)
            scene.Guard(() => handler.OnScroll(new PointerEventData { Position = position, PressPosition = position, ScrollDelta = delta }));
    }

    private static T? FindHandler<T>(GameObject? from) where T : class
    {
        for (var node = from; node is not null; node = node.Parent)
            foreach (var c in node.Components)
                if (c is T handler && c.IsActiveAndEnabled)
                    return handler;
        return null;
    }

    private static bool IsAtOrBelow(GameObject? node, GameObject ancestor)
    {
        for (; node is not null; node = node.Parent)
            if (node == ancestor)
                return true;
        return false;
    }
}
