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
    private const float Reach = 420;

    /// <summary>One laid hand: the middle of its row or column, the card size (a card is 2 x 3 times it) and the step between cards.</summary>
    public readonly record struct Placement(Vector2 Centre, float Size, float Spacing);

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
    /// clear of <paramref name="clearOf"/>: the largest size from <paramref name="largest"/> down, then the widest
    /// spread, then the place nearest the side's edge. Null when nothing fits down to <see cref="SmallestSize"/>.
    /// </summary>
    public static Placement? Fit(Position side, int count, Rect window, IReadOnlyList<Rect> clearOf, float largest)
    {
        ArgumentNullException.ThrowIfNull(clearOf);
        for (var size = largest; size >= SmallestSize; size -= 5)
            foreach (var spacing in Spacings)
                if (Nearest(side, count, window, clearOf, size, spacing) is { } found)
                    return found;
        return null;
    }

    private static Placement? Nearest(Position side, int count, Rect window, IReadOnlyList<Rect> clearOf, float size, float spacing)
    {
        var probe = Footprint(side, count, new Placement(Vector2.Zero, size, spacing));
        var (halfW, halfH) = (probe.Width / 2 + Margin, probe.Height / 2 + Margin);
        var middle = CardsMgr.TableCentre;
        // From the side's edge towards the middle; across it, from the middle outwards.
        for (var inward = 0f; inward <= Reach; inward += Step)
        {
            for (var k = 0; k <= (int)(Reach / (Step * 3)); k++)
            {
                foreach (var sign in k == 0 ? [1] : new[] { 1, -1 })
                {
                    var across = sign * k * Step * 3;
                    var centre = side switch
                    {
                        Position.Player => new Vector2(middle.X + across, window.Y + halfH + inward),
                        Position.Partner => new Vector2(middle.X + across, window.Max.Y - halfH - inward),
                        Position.Left => new Vector2(window.X + halfW + inward, middle.Y + across),
                        _ => new Vector2(window.Max.X - halfW - inward, middle.Y + across),
                    };
                    var placement = new Placement(centre, size, spacing);
                    if (Fits(Footprint(side, count, placement), window, clearOf))
                        return placement;
                }
            }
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
