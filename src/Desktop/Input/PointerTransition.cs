using System.Numerics;

namespace Cardroom.Desktop.Input;

/// <summary>The left button went down (or up) at <paramref name="Position"/> (window pixels, y down), with Shift or Ctrl held.</summary>
internal readonly record struct PointerTransition(bool Down, Vector2 Position, bool Shift = false, bool Ctrl = false);
