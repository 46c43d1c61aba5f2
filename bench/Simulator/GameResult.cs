namespace Cardroom.Bench.Simulator;

/// <summary>The outcome of one simulated game.</summary>
internal sealed record GameResult(int Seed, int Sets, int Rejections, int Team1Points, int Team2Points, double VirtualMs, IReadOnlyList<string> Problems)
{
    /// <summary>The team with more game points; team 2 on a tie.</summary>
    public int Winner => Team1Points > Team2Points ? 1 : 2;

    /// <summary>Winner's points minus loser's.</summary>
    public int Margin => Math.Abs(Team1Points - Team2Points);
}
