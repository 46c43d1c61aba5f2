using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// The root of a UI tree drawn over the table world. Each layout pass sizes its rectangle to the window in
/// canvas units (through a <see cref="CanvasScaler"/> on the same object when there is one), so under it world
/// coordinates are window pixels from the lower-left corner.
/// </summary>
public sealed class Canvas : Component, ILayoutElement
{
    /// <summary>Canvases draw in ascending order (higher draws on top and is hit first); equal orders keep tree order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The canvas size in canvas units, as of the last layout pass.</summary>
    public Vector2 Size => GameObject.Rect?.Size ?? Vector2.Zero;

    /// <inheritdoc />
    public LayoutPhase LayoutPhase => LayoutPhase.Fit;

    /// <inheritdoc />
    public void Layout(Vector2 screenSize) => Fit(screenSize);

    /// <summary>Puts the scene's UI event system in place, so the presses on this canvas reach its controls.</summary>
    protected internal override void Start() => _ = GameObject.Scene?.Ui;

    /// <summary>Fits the canvas to a window of <paramref name="screen"/> pixels.</summary>
    public void Fit(Vector2 screen)
    {
        if (GameObject.Rect is not { } rect)
            return;
        var scale = GetComponent<CanvasScaler>()?.ScaleFactorFor(screen) ?? 1;
        ScaleFactor = scale;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = screen / scale;
        rect.LocalScale = new Vector3(scale, scale, 1);
        rect.LocalRotation = Quaternion.Identity;
        rect.Position = Vector3.Zero;
    }
}
