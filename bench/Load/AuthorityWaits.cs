using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;

namespace Cardroom.Bench.Load;

/// <summary>
/// The wait an authority keeps between the step that completes a status and its publication of the next one, by
/// game and the status it leaves: what a step's latency is measured beyond.
/// </summary>
internal static class AuthorityWaits
{
    private static readonly HashSet<string> GralSwap =
    [
        GralServer.ST_GralSwapStarted, GralServer.ST_GralSwapEndedSuccess, GralServer.ST_GralSwapEndedFailed,
        GralServer.ST_GralSwapAniStart, GralServer.ST_GralSwapAniEnd,
    ];

    /// <summary>The wait in milliseconds before the publication that follows <paramref name="previous"/> (null before
    /// the first) in a room of <paramref name="group"/>.</summary>
    public static double After(string group, string? previous)
    {
        // The online start publishes the waiting table after each seat's arrival.
        if (previous is null or TableAuthority.ST_BeginMulti)
            return 100;
        return group switch
        {
            "vusk" => previous == TableAuthority.ST_SetEnd ? 1000 : 100,
            "gral" => previous == TableAuthority.ST_SetEnd || GralSwap.Contains(previous) ? 1000 : 100,
            _ => 10,
        };
    }
}
