namespace Cardroom.Bench.Simulator;

/// <summary>The games the simulator plays, by their --game name, with what each counts as a rejection.</summary>
internal static class SimulatedGames
{
    private static readonly Dictionary<string, (Func<int, bool, GameResult> Play, string Rejections)> Games = new(StringComparer.Ordinal)
    {
        ["dorvel"] = (DorvelSimulation.Play, "rejected bids"),
        ["vusk"] = (VuskSimulation.Play, "rejected raises"),
        ["gral"] = (GralSimulation.Play, "failed swaps"),
    };

    /// <summary>The names, as the usage line shows them.</summary>
    public static string Names => string.Join(", ", Games.Keys);

    /// <summary>The player of the game <paramref name="name"/> and the name of its rejections.</summary>
    public static bool TryGet(string name, out Func<int, bool, GameResult> play, out string rejections)
    {
        if (Games.TryGetValue(name, out var game))
        {
            (play, rejections) = game;
            return true;
        }
        play = (_, _) => throw new InvalidOperationException();
        rejections = "";
        return false;
    }
}
