using System.Numerics;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table.Emoji;

/// <summary>
/// One shown emoji: it lasts <see cref="DisplaySeconds"/> from the moment it was placed, and follows the pointer
/// while the pointer holds it (holding it does not make it last longer).
/// </summary>
public sealed class EmojiObjectMgr : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How long an emoji shows.</summary>
    public const float DisplaySeconds = 5;

    /// <summary>The scale of a shown emoji's template.</summary>
    public static readonly Vector3 ShownScale = new(0.17f, 0.17f, 1);

    /// <summary>Seconds of life left.</summary>
    public float displayDuration = DisplaySeconds;

    /// <summary>The pointer holds the emoji.</summary>
    public bool isMoving;

    /// <summary>Shows the emoji over <paramref name="playerBox"/>, a seat box beside it under the same parent.</summary>
    public void setPosition(GameObject playerBox)
    {
        ArgumentNullException.ThrowIfNull(playerBox);
        GameObject.SetActive(true);
        Transform.LocalPosition = CentreOf(playerBox);
        Transform.LocalScale = ShownScale;
    }

    /// <summary>Does nothing: an emoji stays where it was placed or dragged.</summary>
    public void gotoPosition(Position pos) { }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => isMoving = true;

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => isMoving = false;

    /// <inheritdoc />
    protected override void Update()
    {
        if (displayDuration > 0)
        {
            displayDuration -= (float)(Host.FrameTime / 1000);
            if (displayDuration <= 0)
            {
                GameObject.Scene?.Destroy(GameObject);
                return;
            }
        }
        if (isMoving && GameObject.Scene is { } scene)
        {
            var pointer = scene.Input.PointerPosition;
            Transform.Position = new Vector3(pointer.X, pointer.Y, Transform.Position.Z);
        }
    }

    // The box's local position is its pivot, which a box anchored to a corner of the table keeps in that corner;
    // the emoji goes over the box's middle.
    private static Vector3 CentreOf(GameObject box)
    {
        var at = box.Transform.LocalPosition;
        if (box.Rect is not { } rect)
            return at;
        var r = rect.Rect;
        var scale = box.Transform.LocalScale;
        return at + new Vector3((r.X + r.Width / 2) * scale.X, (r.Y + r.Height / 2) * scale.Y, 0);
    }
}
