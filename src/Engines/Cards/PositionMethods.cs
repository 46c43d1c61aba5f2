namespace Cardroom.Engines.Cards;

/// <summary>
/// Conversions between seat numbers (1 to 4 in play order) and screen sides. The table frame is the view of
/// seat 1 (seat 1 bottom, 2 right, 3 top, 4 left); a viewer-relative seat number counts from the viewer's own
/// seat (1 bottom, 2 right, 3 top, 4 left). A viewer is given as its seat's side in the table frame.
/// </summary>
public static class PositionMethods
{
    /// <summary>Table-frame side of a seat; any value but 2, 3 and 4 gives <see cref="Position.Player"/>.</summary>
    public static Position positionFromIndex(int index) => index switch
    {
        2 => Position.Right,
        3 => Position.Partner,
        4 => Position.Left,
        _ => Position.Player,
    };

    /// <summary>Seat number of a table-frame side; any side but Left, Right and Partner gives 1.</summary>
    public static int IndexFromPosition(Position position) => position switch
    {
        Position.Left => 4,
        Position.Right => 2,
        Position.Partner => 3,
        _ => 1,
    };

    /// <summary>The screen side, for <paramref name="viewer"/>, of the seat whose table-frame side is
    /// <paramref name="render"/>. Throws "invalid translation" for a viewer outside the four sides.</summary>
    public static Position translatePosition(Position viewer, Position render) => viewer switch
    {
        Position.Player => render,
        Position.Left => render switch
        {
            Position.Player => Position.Right,
            Position.Left => Position.Player,
            Position.Partner => Position.Left,
            _ => Position.Partner,
        },
        Position.Right => render switch
        {
            Position.Player => Position.Left,
            Position.Left => Position.Partner,
            Position.Partner => Position.Right,
            _ => Position.Player,
        },
        Position.Partner => render switch
        {
            Position.Player => Position.Partner,
            Position.Left => Position.Right,
            Position.Partner => Position.Player,
            _ => Position.Left,
        },
        _ => throw new ArgumentException("invalid translation"),
    };

    /// <summary>The table seat number of the viewer-relative seat number <paramref name="renderIndex"/>;
    /// 0 for a viewer outside the four sides.</summary>
    public static int translateIndex(Position viewer, int renderIndex)
    {
        var r = renderIndex;
        return viewer switch
        {
            Position.Player => r,
            Position.Left => r - 1 < 1 ? r + 3 : r - 1,
            Position.Right => r + 1 > 4 ? r - 3 : r + 1,
            Position.Partner => r + 2 > 4 ? r - 2 : r + 2,
            _ => 0,
        };
    }

    /// <summary>The viewer-relative seat number (1 to 4) of the table seat <paramref name="renderIndex"/>;
    /// 1 when nothing matches.</summary>
    public static int translateIndexReverse(Position viewer, int renderIndex)
    {
        for (var r = 1; r <= 4; r++)
            if (translateIndex(viewer, r) == renderIndex)
                return r;
        return 1;
    }

    /// <summary>Table-frame side of the seat before <paramref name="p"/> in play order.</summary>
    public static Position decrementPos(Position p) => p switch
    {
        Position.Player => Position.Left,
        Position.Left => Position.Partner,
        Position.Right => Position.Player,
        Position.Partner => Position.Right,
        _ => Position.Player,
    };
}
