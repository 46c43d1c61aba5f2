namespace Cardroom.Rooms.Games;

/// <summary>
/// The rank change of a finished game: each team is rated at the average of its two seats' rank points (a computer
/// seat counts <see cref="DefaultRating"/>), and the winners gain K × (1 - expected score), the losers lose as much.
/// </summary>
public static class TeamElo
{
    /// <summary>How far one game moves the ratings.</summary>
    public const int K = 32;

    /// <summary>The rank points of a player who holds none in the game's field, and of a computer seat.</summary>
    public const long DefaultRating = 2000;

    /// <summary>What the players at seats 1 to 4 (ratings at 0 to 3) gain or lose when <paramref name="winningTeam"/>
    /// (1 or 2) wins, rounded to whole points.</summary>
    public static int[] Changes(IReadOnlyList<long> ratings, int winningTeam)
    {
        ArgumentNullException.ThrowIfNull(ratings);
        if (ratings.Count != 4)
            throw new ArgumentException("A game has four seats.", nameof(ratings));
        var team1 = (ratings[0] + ratings[2]) / 2.0;
        var team2 = (ratings[1] + ratings[3]) / 2.0;
        var expected1 = 1 / (1 + Math.Pow(10, (team2 - team1) / 400));
        var change1 = (int)Math.Round(K * ((winningTeam == 1 ? 1 : 0) - expected1), MidpointRounding.AwayFromZero);
        return [change1, -change1, change1, -change1];
    }
}
