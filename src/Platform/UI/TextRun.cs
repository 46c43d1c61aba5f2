using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>A piece of a label's text in one style, as the renderer draws it; line breaks are "\n" in <see cref="Text"/>.</summary>
public sealed record TextRun(string Text, Color Color, float Size, bool Bold);
