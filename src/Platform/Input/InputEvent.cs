using System.Numerics;

namespace Cardroom.Platform.Input;

internal enum InputEventKind { Move, Down, Up, Fingers, Wheel, KeyDown, KeyUp, Text }

/// <summary>One raw input event queued for the next frame.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Fingers = 0, float Wheel = 0, Key Key = default, string? Text = null);
