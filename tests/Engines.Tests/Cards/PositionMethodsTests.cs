/*
 * Checks how PositionMethods converts between table seats 1 to 4 and the sides a viewer sees. From
 * seat 1 the seats run Player, Right, Partner, Left, and a viewer is named by the side on which
 * seat 1 sees them. Tables pin the conversions, with their answers to undefined values, and a loop
 * then confirms that the index and side versions agree.
 */
using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Tests.Cards;

public class PositionMethodsTests
{
    [Theory]
    [InlineData(1, Position.Player)]
    [InlineData(2, Position.Right)]
    [InlineData(3, Position.Partner)]
    [InlineData(4, Position.Left)]
    [InlineData(0, Position.Player)]
    [InlineData(5, Position.Player)]
    public void Seats_map_to_sides_as_seat_one_sees_them(int seat, Position side)
    {
        Assert.Equal(side, PositionMethods.positionFromIndex(seat));
        // A seat outside 1 to 4 becomes Player, so the way back gives 1 and not the seat it
        // started from.
        Assert.Equal(seat is >= 1 and <= 4 ? seat : 1, PositionMethods.IndexFromPosition(side));
    }

    [Theory]
    [InlineData(Position.Player, "Player,Left,Right,Partner")]
    [InlineData(Position.Left, "Right,Player,Partner,Left")]
    [InlineData(Position.Right, "Left,Partner,Player,Right")]
    [InlineData(Position.Partner, "Partner,Right,Left,Player")]
    public void Translate_position_follows_the_table(Position viewer, string row)
    {
        // The columns follow the order of the array below. Viewer Left sits at seat 4, so Player,
        // the next seat round, appears on the Right.
        var expected = row.Split(',').Select(Enum.Parse<Position>);
        var actual = new[] { Position.Player, Position.Left, Position.Right, Position.Partner }
            .Select(render => PositionMethods.translatePosition(viewer, render));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Translate_position_answers_odd_values_like_right_and_rejects_odd_viewers()
    {
        Assert.Equal(Position.Partner, PositionMethods.translatePosition(Position.Left, (Position)7));
        // Viewer Player gets the side back unchanged, even an undefined one.
        Assert.Equal((Position)7, PositionMethods.translatePosition(Position.Player, (Position)7));
        var error = Assert.ThrowsAny<ArgumentException>(() => PositionMethods.translatePosition((Position)4, Position.Left));
        Assert.Equal("invalid translation", error.Message);
    }

    /// <summary>
    /// Viewer Left counts from table seat 4, giving 4,1,2,3. An undefined viewer gets 0, which is
    /// no seat.
    /// </summary>
    [Theory]
    [InlineData(Position.Left, "4,1,2,3")]
    [InlineData(Position.Right, "2,3,4,1")]
    [InlineData(Position.Partner, "3,4,1,2")]
    [InlineData(Position.Player, "1,2,3,4")]
    [InlineData((Position)9, "0,0,0,0")]
    public void Translate_index_maps_viewer_seats_to_table_seats(Position viewer, string seats)
    {
        Assert.Equal(seats, string.Join(",", Enumerable.Range(1, 4).Select(r => PositionMethods.translateIndex(viewer, r))));
    }

    /// <summary>
    /// Viewer Right counts 2,3,4,1, so table seat 1 is their fourth. An undefined viewer or seat
    /// gives 1 here, not 0.
    /// </summary>
    [Theory]
    [InlineData(Position.Right, 1, 4)]
    [InlineData(Position.Left, 1, 2)]
    [InlineData(Position.Partner, 0, 1)]
    [InlineData(Position.Left, 5, 1)]
    [InlineData((Position)9, 2, 1)]
    public void Translate_index_reverse_gives_the_viewer_seat_or_1(Position viewer, int seat, int expected)
    {
        Assert.Equal(expected, PositionMethods.translateIndexReverse(viewer, seat));
    }

    [Fact]
    public void Conversions_agree_for_every_viewer_and_seat()
    {
        foreach (var viewer in Enum.GetValues<Position>())
            for (var seat = 1; seat <= 4; seat++)
            {
                // For viewer Right and seat 1, own is 4; both routes then give Left, and
                // translateIndex turns 4 back into 1.
                var own = PositionMethods.translateIndexReverse(viewer, seat);
                Assert.Equal(PositionMethods.positionFromIndex(own),
                    PositionMethods.translatePosition(viewer, PositionMethods.positionFromIndex(seat)));
                Assert.Equal(seat, PositionMethods.translateIndex(viewer, own));
            }
    }

    /// <summary>
    /// Going back from seat 1 wraps to seat 4, so Player gives Left; an undefined side gives
    /// Player.
    /// </summary>
    [Theory]
    [InlineData(Position.Player, Position.Left)]
    [InlineData(Position.Left, Position.Partner)]
    [InlineData(Position.Right, Position.Player)]
    [InlineData(Position.Partner, Position.Right)]
    [InlineData((Position)8, Position.Player)]
    public void Decrement_gives_the_seat_before(Position p, Position expected)
    {
        Assert.Equal(expected, PositionMethods.decrementPos(p));
    }
}
