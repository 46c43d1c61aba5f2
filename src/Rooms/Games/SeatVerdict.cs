using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>What the authority takes of a seat's message (possibly nothing), or why the message is refused whole.</summary>
internal readonly record struct SeatVerdict(PaktObject? Taken, string? Refusal)
{
    /// <summary>The message is refused whole for <paramref name="why"/>: the seat is still asked.</summary>
    public static SeatVerdict Refused(string why) => new(null, why);
}
