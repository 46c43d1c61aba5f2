using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// One thing the renderer draws: the object, the component that says what to draw (a <see cref="SpriteRenderer"/>
/// in the world; an image, label or input field in the UI), and for UI items the clip rectangle in window pixels.
/// </summary>
public sealed record DrawItem(GameObject GameObject, Component Visual, Rect? Clip, bool IsUi);
