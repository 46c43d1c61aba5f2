namespace Cardroom.App.Accounts;

/// <summary>What the ranking screen shows of one game: the field the query sorts by and the record's rank points,
/// wins and games played of that game.</summary>
internal sealed record RankedGame(string SortField, Func<Registry, long> Rank, Func<Registry, long> Won, Func<Registry, long> Played)
{
    private static readonly RankedGame DorvelGame = new("dRnk", r => r.dRnk, r => r.dWon, r => r.dPly);
    private static readonly RankedGame VuskGame = new("vRnk", r => r.vRnk, r => r.vWon, r => r.vPly);

    /// <summary>The game of <paramref name="gameType"/>: Vusk for <see cref="Ranking.VUSK"/>, else Dorvel.</summary>
    public static RankedGame Of(int gameType) => gameType == Ranking.VUSK ? VuskGame : DorvelGame;
}
