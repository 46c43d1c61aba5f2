using System.Numerics;
using Cardroom.Platform.Input;
using Raylib_cs;
using InputState = Cardroom.Platform.Input.InputState;

namespace Cardroom.Desktop.Input;

/// <summary>
/// Turns the mouse and keyboard into the scene's touch input, once per frame. The left button is the finger: it
/// goes down, drags and lifts with the button, and the finger moves only while the button is held, so merely
/// moving the mouse never drags or plays a card. Shift held with the button counts as two fingers (a top play),
/// Ctrl as three (a slow drop). Every press and release since the last frame is passed on, in order and where it
/// happened, also when the button went down and up again between two frames (<see cref="WindowEventQueue"/>).
/// The wheel scrolls what is under the pointer; typed characters and editing keys go to the scene for the focused
/// input field, keys pressed and released between two frames included.
/// </summary>
internal sealed class MouseTouchInput
{
    private static readonly (KeyboardKey Raylib, Key Scene)[] KeyMap =
    {
        (KeyboardKey.Enter, Key.Return), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
    };

    private readonly List<PointerTransition> transitions = new();
    private readonly HashSet<KeyboardKey> pressedKeys = new();
    private bool pressed;
    private int fingers;
    private Vector2 last;

    /// <summary>The number of fingers the held modifier keys stand for: 3 with Ctrl, 2 with Shift, else 1.</summary>
    public static int FingersFor(bool shift, bool ctrl) => ctrl ? 3 : shift ? 2 : 1;

    /// <summary>Feeds this frame's mouse and keyboard into <paramref name="input"/>; <paramref name="screenHeight"/> turns window y into y upwards.</summary>
    public void Poll(InputState input, float screenHeight)
    {
        transitions.Clear();
        var wheel = WindowEventQueue.IsInstalled ? WindowEventQueue.Drain(transitions) : Raylib.GetMouseWheelMove();
        var sample = new PointerSample(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl), wheel);
        Feed(input, transitions, sample, screenHeight);
        PollKeys(input);
    }

    /// <summary>
    /// Feeds the pointer: first <paramref name="since"/>, the button's transitions since the last frame in order, then
    /// <paramref name="now"/>, the polled state, which settles what the transitions did not say (none are queued when
    /// the window's transitions cannot be had) and moves a held finger.
    /// </summary>
    public void Feed(InputState input, IReadOnlyList<PointerTransition> since, PointerSample now, float screenHeight)
    {
        Vector2 Upwards(Vector2 window) => new(window.X, screenHeight - window.Y);
        foreach (var transition in since)
        {
            if (transition.Down != pressed)
                Press(input, transition.Down, Upwards(transition.Position), FingersFor(transition.Shift, transition.Ctrl));
        }
        var position = Upwards(now.Position);
        var wanted = FingersFor(now.Shift, now.Ctrl);
        if (now.ButtonDown != pressed)
        {
            Press(input, now.ButtonDown, position, wanted);
        }
        else if (pressed)
        {
            if (position != last)
                input.PointerMove(position);
            if (wanted != fingers)
                input.SetFingers(wanted);
            fingers = wanted;
            last = position;
        }

        if (now.Wheel != 0)
        {
            // The wheel acts where the pointer is, even with no button held.
            if (!pressed && position != last)
            {
                input.PointerMove(position);
                last = position;
            }
            input.Wheel(now.Wheel);
        }
    }

    private void Press(InputState input, bool down, Vector2 at, int withFingers)
    {
        if (down)
        {
            input.PointerDown(at, withFingers);
            fingers = withFingers;
        }
        else
        {
            input.PointerUp(at);
        }
        pressed = down;
        last = at;
    }

    private void PollKeys(InputState input)
    {
        // The library's queue of pressed keys keeps a press that was released again before this frame.
        pressedKeys.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            pressedKeys.Add(k);
        foreach (var (raylibKey, key) in KeyMap)
        {
            var wentDown = pressedKeys.Contains(raylibKey);
            if (wentDown || Raylib.IsKeyPressedRepeat(raylibKey))
                input.KeyDown(key);
            if (Raylib.IsKeyReleased(raylibKey) || wentDown && !Raylib.IsKeyDown(raylibKey))
                input.KeyUp(key);
        }
        var typed = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0)
            input.Type(typed.ToString());
    }
}
