using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// Keeps a control at the bottom of a table panel above the own hand whatever the window's shape: the interface is
/// fitted to the window's width while the table is fitted to its height, so in a narrow window a control placed
/// near the bottom would come down over the cards. Its designed height is kept wherever the hand is clear of it.
/// </summary>
public sealed class TableClearance : Component
{
    /// <summary>The top of the own hand on the table: the cards (3 units high, scaled 72) lie below it.</summary>
    public const float HandTop = CardsMgr.OwnHandY + 3 * 72 / 2f;

    /// <summary>How far parts of the control hang below its rectangle (a seat box's turn glow), in its parent's units.</summary>
    public float Below { get; init; }

    /// <summary>A control this one stays above as well (the raise button above the hold buttons); none by default.</summary>
    public GameObject? Above { get; init; }

    private Vector2? designed;

    /// <inheritdoc />
    protected override void Update()
    {
        if (GameObject.Rect is not { } rect || GameObject.Scene is not { MainCamera: { } camera } scene)
            return;
        designed ??= rect.AnchoredPosition;
        rect.AnchoredPosition = designed.Value;
        var own = rect.WorldRect;
        if (own.Height <= 0 || rect.Size.Y <= 0)
            return;
        var pixelsPerUnit = own.Height / rect.Size.Y;
        var clear = camera.WorldToScreenPoint(new Vector3(0, HandTop, 0), scene.ScreenSize).Y;
        if (Above is { Rect: { } below, ActiveInHierarchy: true })
            clear = Math.Max(clear, below.WorldRect.Max.Y + 8 * pixelsPerUnit);
        var bottom = own.Y - Below * pixelsPerUnit;
        if (bottom >= clear)
            return;
        rect.AnchoredPosition = designed.Value + new Vector2(0, (clear - bottom) / pixelsPerUnit);
    }
}
