using System.Numerics;
using Cardroom.Platform.Input;
using Raylib_cs;
using InputState = Cardroom.Platform.Input.InputState;

namespace Cardroom.Desktop.Input;

/// <summary>
/// Turns the mouse and keyboard into the scene's touch input, once per frame. The left button is the finger: it
/// goes down, drags and lifts with the button, and the finger moves only while the button is held, so merely
/// moving the mouse never drags or plays a card. Shift held with the button counts as two fingers (a top play),
/// Ctrl as three (a slow drop). The wheel scrolls what is under the pointer; typed characters and editing keys go to
/// the scene for the focused input field.
/// </summary>
internal sealed class MouseTouchInput
{
    private static readonly (KeyboardKey Raylib, Key Scene)[] KeyMap =
    {
        (KeyboardKey.Enter, Key.Return), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
    };

    private bool pressed;
    private int fingers;
    private Vector2 last;

    /// <summary>The number of fingers the held modifier keys stand for: 3 with Ctrl, 2 with Shift, else 1.</summary>
    public static int FingersFor(bool shift, bool ctrl) => ctrl ? 3 : shift ? 2 : 1;

    /// <summary>Feeds this frame's mouse and keyboard into <paramref name="input"/>; <paramref name="screenHeight"/> turns window y into y upwards.</summary>
    public void Poll(InputState input, float screenHeight)
    {
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, screenHeight - mouse.Y);
        var wanted = FingersFor(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !pressed)
        {
            input.PointerDown(position, wanted);
            pressed = true;
            fingers = wanted;
            last = position;
        }
        else if (down)
        {
            if (position != last)
                input.PointerMove(position);
            if (wanted != fingers)
                input.SetFingers(wanted);
            fingers = wanted;
            last = position;
        }
        else if (pressed)
        {
            input.PointerUp(position);
            pressed = false;
            last = position;
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            // The wheel acts where the pointer is, even with no button held.
            if (!pressed && position != last)
            {
                input.PointerMove(position);
                last = position;
            }
            input.Wheel(wheel);
        }

        foreach (var (raylibKey, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey))
                input.KeyDown(key);
            if (Raylib.IsKeyReleased(raylibKey))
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
