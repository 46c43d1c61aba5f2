namespace Cardroom.Bench.Simulator;

/// <summary>The outcome of one simulated game.</summary>
internal sealed record GameResult(int Seed, int Sets, int Rejections, int Team1Points, int Team2Points, double VirtualMs, IReadOnlyList<string> Problems)
{
    /// <summary>The digest of the game's messages, when it was asked for.</summary>
    public byte[]? Digest { get; init; }

    /// <summary>Publications of the game, when the digest was asked for.</summary>
    public int Published { get; init; }

    /// <summary>Seat messages of the game, when the digest was asked for.</summary>
    public int SeatMessages { get; init; }

    /// <summary>The team with more game points; team 2 on a tie.</summary>
    public int Winner => Team1Points > Team2Points ? 1 : 2;

    /// <summary>Winner's points minus loser's.</summary>
    public int Margin => Math.Abs(Team1Points - Team2Points);

    /// <summary>This result with the digest and counts of <paramref name="messages"/>, when there is one.</summary>
    public GameResult With(MessageDigest? messages) =>
        messages is null ? this : this with { Digest = messages.Finish(), Published = messages.Published, SeatMessages = messages.SeatMessages };
}
