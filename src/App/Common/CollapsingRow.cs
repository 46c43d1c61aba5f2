using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Common;

/// <summary>
/// Closes the band a hidden row of a dialog would leave. It sits on the dialog's box, whose rows are placed about
/// its centre: while <see cref="Row"/> is hidden the box is <see cref="Height"/> shorter, and the rows above and
/// below move together by half that each, so what is anchored to the box's top and bottom (title, Close) follows
/// its edges and the rows stay evenly spaced. Applied in every layout pass.
/// </summary>
public sealed class CollapsingRow : Component, ILayoutElement
{
    private readonly Dictionary<GameObject, Vector2> designed = new();
    private Vector2? designedSize;

    /// <summary>The row that may be hidden.</summary>
    public required GameObject Row { get; init; }

    /// <summary>How much room the row takes, in the box's units.</summary>
    public required float Height { get; init; }

    /// <summary>The centre-placed rows above it.</summary>
    public IReadOnlyList<GameObject> Above { get; init; } = [];

    /// <summary>The centre-placed rows below it.</summary>
    public IReadOnlyList<GameObject> Below { get; init; } = [];

    /// <inheritdoc />
    public LayoutPhase LayoutPhase => LayoutPhase.Arrange;

    /// <inheritdoc />
    public void Layout(Vector2 screenSize)
    {
        if (!IsActiveAndEnabled || GameObject.Rect is not { } box)
            return;
        designedSize ??= box.SizeDelta;
        var shift = Row.ActiveSelf ? 0 : Height / 2;
        box.SizeDelta = designedSize.Value - new Vector2(0, 2 * shift);
        Move(Above, -shift);
        Move(Below, shift);
    }

    private void Move(IReadOnlyList<GameObject> rows, float by)
    {
        foreach (var row in rows)
        {
            if (row.Rect is not { } rect)
                continue;
            if (!designed.TryGetValue(row, out var at))
                designed[row] = at = rect.AnchoredPosition;
            rect.AnchoredPosition = at + new Vector2(0, by);
        }
    }
}
