using System.Numerics;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// Where the set-end show lays one side's remaining cards, in table units: the own hand and the partner's as rows
/// along the bottom and the top, the opponents' as columns at the left and the right, each as large and as widely
/// spread as fits inside the window beside its side, clear of what lies over the table (the seat boxes, the score
/// board, the set-end panel, the buttons) and of the hands laid before it.
/// </summary>
public static class SetEndShowLayout
{
    /// <summary>The gap kept between a laid hand and the window's edge or anything it keeps clear of.</summary>
    public const float Margin = 6;

    /// <summary>The smallest card the show shrinks to before it gives up fitting (card size 2 x 3 times this).</summary>
    public const float SmallestSize = 30;

    private static readonly float[] Spacings = [46, 40, 34, 28];
    private const float Step = 6;

    /// <summary>One laid hand: the middle of its row or column, the card size (a card is 2 x 3 times it) and the step between cards.</summary>
    public readonly record struct Placement(Vector2 Centre, float Size, float Spacing);

    /// <summary>The middle of a side's hand at the table's fixed places: the bottom, the left and right columns, the top.</summary>
    public static Vector2 FixedPlace(Position side) => side switch
    {
        Position.Left => new Vector2(400, 460),
        Position.Right => new Vector2(1410, 460),
        Position.Partner => new Vector2(896, 650),
        _ => new Vector2(896, 50),
    };

    /// <summary>Whether <paramref name="side"/> lays its cards in a column (the opponents) rather than a row.</summary>
    public static bool IsColumn(Position side) => side is Position.Left or Position.Right;

    /// <summary>The rectangle a hand of <paramref name="count"/> cards takes at <paramref name="placement"/> on <paramref name="side"/>.</summary>
    public static Rect Footprint(Position side, int count, Placement placement)
    {
        var along = Math.Max(0, count - 1) * placement.Spacing + 2 * placement.Size;
        var across = 3 * placement.Size;
        var size = IsColumn(side) ? new Vector2(across, along) : new Vector2(along, across);
        return new Rect(placement.Centre.X - size.X / 2, placement.Centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// The placement of <paramref name="count"/> cards for <paramref name="side"/> inside <paramref name="window"/>
    /// clear of <paramref name="clearOf"/>: near the side's own place (<see cref="FixedPlace"/>, moved into the window),
    /// the largest size from <paramref name="largest"/> down, then the widest spread, then the nearest place. The
    /// smallest cards may go anywhere in the window. Null when even they fit nowhere.
    /// </summary>
    public static Placement? Fit(Position side, int count, Rect window, IReadOnlyList<Rect> clearOf, float largest)
    {
        ArgumentNullException.ThrowIfNull(clearOf);
        for (var size = largest; size >= SmallestSize; size -= 5)
        {
            var reach = size - 5 < SmallestSize ? Far : Near;
            foreach (var spacing in Spacings)
                if (Nearest(side, count, window, clearOf, size, spacing, reach) is { } found)
                    return found;
        }
        return null;
    }

    // How far from its own place a hand may lie before its cards are made smaller, and for the smallest cards.
    private static readonly Lazy<Vector2[]> Near = new(() => Offsets(200));
    private static readonly Lazy<Vector2[]> Far = new(() => Offsets(1800));

    // Grid offsets within a radius, nearest first.
    private static Vector2[] Offsets(float radius)
    {
        var offsets = new List<Vector2>();
        for (var x = -radius; x <= radius; x += Step)
            for (var y = -radius; y <= radius; y += Step)
                if (x * x + y * y <= radius * radius)
                    offsets.Add(new Vector2(x, y));
        return offsets.OrderBy(o => o.LengthSquared()).ToArray();
    }

    private static Placement? Nearest(Position side, int count, Rect window, IReadOnlyList<Rect> clearOf, float size, float spacing, Lazy<Vector2[]> reach)
    {
        var probe = Footprint(side, count, new Placement(Vector2.Zero, size, spacing));
        var (halfW, halfH) = (probe.Width / 2 + Margin, probe.Height / 2 + Margin);
        // The side's own place, the table's fixed place for the side, within the window.
        var fixedPlace = FixedPlace(side);
        var own = new Vector2(Math.Clamp(fixedPlace.X, window.X + halfW, Math.Max(window.X + halfW, window.Max.X - halfW)),
            Math.Clamp(fixedPlace.Y, window.Y + halfH, Math.Max(window.Y + halfH, window.Max.Y - halfH)));
        foreach (var offset in reach.Value)
        {
            var placement = new Placement(own + offset, size, spacing);
            if (Fits(Footprint(side, count, placement), window, clearOf))
                return placement;
        }
        return null;
    }

    private static bool Fits(Rect hand, Rect window, IReadOnlyList<Rect> clearOf)
    {
        if (hand.X < window.X + Margin || hand.Y < window.Y + Margin || hand.Max.X > window.Max.X - Margin || hand.Max.Y > window.Max.Y - Margin)
            return false;
        foreach (var other in clearOf)
            if (hand.X < other.Max.X + Margin && other.X < hand.Max.X + Margin && hand.Y < other.Max.Y + Margin && other.Y < hand.Max.Y + Margin)
                return false;
        return true;
    }
}
