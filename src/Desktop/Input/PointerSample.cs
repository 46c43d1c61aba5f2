using System.Numerics;

namespace Cardroom.Desktop.Input;

/// <summary>The mouse as polled at a frame's start: where it is (window pixels, y down), whether the left button is
/// held, the modifier keys, and the wheel's steps since the last frame.</summary>
internal readonly record struct PointerSample(Vector2 Position, bool ButtonDown, bool Shift = false, bool Ctrl = false, float Wheel = 0);
