using Cardroom.Platform.Scene;

namespace Cardroom.Desktop.Text;

/// <summary>One character placed by <see cref="TextLayout"/>: its top-left in pixels (y down), pixel size, colour, weight and line number.</summary>
internal readonly record struct PlacedGlyph(int CodePoint, float X, float Y, float Size, Color Color, bool Bold, int Line);
