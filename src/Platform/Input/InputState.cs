using System.Numerics;

namespace Cardroom.Platform.Input;

/// <summary>
/// The pointer and keyboard of one scene. The desktop (or a test) feeds raw events at any time; each frame
/// applies them at its start, so components read this frame's state: a press that began this frame, the
/// pointer's position in the window and on the table, how many fingers touch, keys pressed, text typed.
/// A frame applies at most one press or release: a quick click that went down and up between two frames is a
/// press in one frame and a release in the next, so code that reads the frame's state sees every transition.
/// Window positions are pixels from the lower-left corner.
/// </summary>
public sealed class InputState
{
    private readonly Func<Vector2, Vector2> toTable;
    private readonly List<InputEvent> pending = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> downThisFrame = new();

    /// <summary>Input whose table position is the window position turned by <paramref name="toTable"/> (the scene's main camera).</summary>
    internal InputState(Func<Vector2, Vector2> toTable) => this.toTable = toTable;

    /// <summary>Where the pointer is, in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer's position on the table, through the main camera (the window position when there is no camera).</summary>
    public Vector2 TablePosition => toTable(PointerPosition);

    /// <summary>Whether the pointer (the first finger or the primary button) is down.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a press began in this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>Whether a press ended in this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>How many fingers touch the screen now (0 while nothing is pressed).</summary>
    public int TouchCount { get; private set; }

    /// <summary>The wheel's movement in this frame (positive is up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The characters typed in this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Whether <paramref name="key"/> went down in this frame.</summary>
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsKeyHeld(Key key) => held.Contains(key);

    /// <summary>The pointer moved to <paramref name="position"/>.</summary>
    public void PointerMove(Vector2 position) => pending.Add(new InputEvent(InputEventKind.Move, position));

    /// <summary>A press began at <paramref name="position"/> with <paramref name="fingers"/> fingers.</summary>
    public void PointerDown(Vector2 position, int fingers = 1) =>
        pending.Add(new InputEvent(InputEventKind.Down, position, Math.Max(1, fingers)));

    /// <summary>The press ended at <paramref name="position"/>.</summary>
    public void PointerUp(Vector2 position) => pending.Add(new InputEvent(InputEventKind.Up, position));

    /// <summary>The number of fingers changed during a press.</summary>
    public void SetFingers(int fingers) => pending.Add(new InputEvent(InputEventKind.Fingers, PointerPositionAfterPending, Math.Max(1, fingers)));

    /// <summary>The wheel turned by <paramref name="delta"/> steps (positive is up) at the pointer.</summary>
    public void Wheel(float delta) => pending.Add(new InputEvent(InputEventKind.Wheel, PointerPositionAfterPending, Wheel: delta));

    /// <summary><paramref name="key"/> went down.</summary>
    public void KeyDown(Key key) => pending.Add(new InputEvent(InputEventKind.KeyDown, default, Key: key));

    /// <summary><paramref name="key"/> was released.</summary>
    public void KeyUp(Key key) => pending.Add(new InputEvent(InputEventKind.KeyUp, default, Key: key));

    /// <summary>Characters were typed.</summary>
    public void Type(string text)
    {
        if (!string.IsNullOrEmpty(text))
            pending.Add(new InputEvent(InputEventKind.Text, default, Text: text));
    }

    /// <summary>Applies the events fed since the last frame, up to the second press or release (which waits for the
    /// next frame with everything after it), and returns them, in order, for the UI.</summary>
    internal IReadOnlyList<InputEvent> BeginFrame()
    {
        PressedThisFrame = ReleasedThisFrame = false;
        WheelDelta = 0;
        TypedText = "";
        downThisFrame.Clear();
        var taken = CountForThisFrame();
        var events = pending.GetRange(0, taken).ToArray();
        pending.RemoveRange(0, taken);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Move:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.Down:
                    PointerPosition = e.Position;
                    IsPressed = PressedThisFrame = true;
                    TouchCount = e.Fingers;
                    break;
                case InputEventKind.Up:
                    PointerPosition = e.Position;
                    if (IsPressed)
                        ReleasedThisFrame = true;
                    IsPressed = false;
                    TouchCount = 0;
                    break;
                case InputEventKind.Fingers:
                    if (IsPressed)
                        TouchCount = e.Fingers;
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += e.Wheel;
                    break;
                case InputEventKind.KeyDown:
                    held.Add(e.Key);
                    downThisFrame.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    held.Remove(e.Key);
                    break;
                case InputEventKind.Text:
                    TypedText += e.Text;
                    break;
            }
        }
        return events;
    }

    private int CountForThisFrame()
    {
        var transitions = 0;
        for (var i = 0; i < pending.Count; i++)
            if (pending[i].Kind is InputEventKind.Down or InputEventKind.Up && ++transitions == 2)
                return i;
        return pending.Count;
    }

    private Vector2 PointerPositionAfterPending
    {
        get
        {
            for (var i = pending.Count - 1; i >= 0; i--)
                if (pending[i].Kind is InputEventKind.Move or InputEventKind.Down or InputEventKind.Up)
                    return pending[i].Position;
            return PointerPosition;
        }
    }
}
