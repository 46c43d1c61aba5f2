using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>
/// What a game room keeps beside its authority's state, in one place so it can be saved and restored whole: the
/// number of the game in the room's series, the games each team has won, the seats that quit, the answers to the
/// play-again offer and when it ends, whether the current game's result is written, and whether the series is over.
/// </summary>
public sealed class SeriesState
{
    /// <summary>The number of the current game, from 1.</summary>
    public int GameNumber { get; set; } = 1;

    /// <summary>The games team 1 (seats 1 and 3) has won in the series ("t1s").</summary>
    public int Team1Wins { get; set; }

    /// <summary>The games team 2 (seats 2 and 4) has won in the series ("t2s").</summary>
    public int Team2Wins { get; set; }

    /// <summary>The seats that quit the current game ("q1".."q4"), at 1 to 4.</summary>
    public bool[] Quit { get; } = new bool[5];

    /// <summary>The seats that said yes to the play-again offer, at 1 to 4.</summary>
    public bool[] Again { get; } = new bool[5];

    /// <summary>When the play-again offer ends, on the room's clock; null while none runs.</summary>
    public double? OfferEnds { get; set; }

    /// <summary>The last game whose result was written and counted in the series; 0 for none.</summary>
    public int RecordedGame { get; set; }

    /// <summary>Whether the series is over: a quit, a play-again offer not taken, or a table left by all its players.</summary>
    public bool IsOver { get; set; }

    /// <summary>Adds the series counts and the quit flags to <paramref name="message"/>, a state for a member.</summary>
    public PaktObject AddTo(PaktObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        message.PutInt(StateKeys.Team1Series, Team1Wins).PutInt(StateKeys.Team2Series, Team2Wins);
        for (var seat = 1; seat <= 4; seat++)
            if (Quit[seat])
                message.PutBool(StateKeys.Quit(seat), true);
        return message;
    }
}
