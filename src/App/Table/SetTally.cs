using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;

namespace Cardroom.App.Table;

/// <summary>
/// The counts of the running set as a table shows them: each seat's tricks and bid, each side's tricks and
/// contract, and whether the hands were swapped. They are taken from the state at each refresh; a won trick is
/// counted as it leaves the table, before the state counts it; and they stay as they were through the set-end and
/// game-end shows, whose state already holds the next set's cleared counters.
/// </summary>
public sealed class SetTally
{
    private readonly int[] tricks = new int[4];
    private readonly int[] bids = new int[4];

    /// <summary>The tricks the two sides took in the set, seats 1 and 3 first.</summary>
    public int t1SetPoints, t2SetPoints;

    /// <summary>The two sides' contracts of the set.</summary>
    public int t1SetBid, t2SetBid;

    /// <summary>The hands were swapped this set.</summary>
    public bool swapped;

    /// <summary>Whether <paramref name="obj"/> is the state of a set or game end, whose set counters are already cleared.</summary>
    public static bool ClosesSet(DorvelDO obj) =>
        obj.status is TableAuthority.ST_SetEnd or TableAuthority.ST_GameEndRestart;

    /// <summary>The tricks table seat <paramref name="seat"/> (1 to 4) took in the set.</summary>
    public int Tricks(int seat) => tricks[Index(seat)];

    /// <summary>The bid of table seat <paramref name="seat"/> (1 to 4).</summary>
    public int Bid(int seat) => bids[Index(seat)];

    /// <summary>Takes the counts of <paramref name="obj"/>, unless it closes the set: those keep the set as it ended.</summary>
    public void Take(DorvelDO obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (ClosesSet(obj))
            return;
        (tricks[0], tricks[1], tricks[2], tricks[3]) = (obj.p1Points, obj.p2Points, obj.p3Points, obj.p4Points);
        for (var seat = 1; seat <= 4; seat++)
            bids[seat - 1] = obj.getBidForPIndex(seat);
        (t1SetPoints, t2SetPoints, t1SetBid, t2SetBid, swapped) = (obj.t1SetPoints, obj.t2SetPoints, obj.t1SetBid, obj.t2SetBid, obj.swapped);
    }

    /// <summary>Counts a trick won by table seat <paramref name="seat"/> for the seat and its side.</summary>
    public void CountTrick(int seat)
    {
        tricks[Index(seat)]++;
        if (seat is 1 or 3)
            t1SetPoints++;
        else
            t2SetPoints++;
    }

    /// <summary>Back to an empty set.</summary>
    public void Clear()
    {
        Array.Clear(tricks);
        Array.Clear(bids);
        t1SetPoints = t2SetPoints = t1SetBid = t2SetBid = 0;
        swapped = false;
    }

    private static int Index(int seat) =>
        seat is >= 1 and <= 4 ? seat - 1 : throw new ArgumentOutOfRangeException(nameof(seat), seat, "A seat is 1 to 4.");
}
