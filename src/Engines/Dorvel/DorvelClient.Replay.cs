using System.Text.Json;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Replays;

namespace Cardroom.Engines.Dorvel;

// Playback of a recorded game: the client becomes a watching seat 1 and hands each recorded step to its own update
// handler, as if a spectator seat received it, with fixed waits on the host's clock. The waits are the client's, so
// when the client goes (the table was left) the playback ends without touching anything.
public sealed partial class DorvelClient
{
    /// <summary>How long playback polls while paused, in milliseconds.</summary>
    public const double ReplayPausePollMs = 250;

    /// <summary>The extra wait after a swap is shown, paused or not, in milliseconds.</summary>
    public const double ReplaySwapExtraMs = 2500;

    /// <summary>The wait before a step of <paramref name="status"/> is shown, in milliseconds.</summary>
    public static double ReplayWaitBefore(string? status) => status switch
    {
        DorvelServer.ST_PlayCard or DorvelServer.ST_CardPlayedAckn => 220,
        DorvelServer.ST_SwapCards => 3000,
        _ => 1100,
    };

    /// <summary>The wait after a step of <paramref name="status"/> is shown, in milliseconds.</summary>
    public static double ReplayWaitAfter(string? status) => status switch
    {
        DorvelServer.ST_SetEnd => 6400,
        DorvelServer.ST_HandEnd => 1200,
        _ => 0,
    };

    /// <summary>Whether steps of <paramref name="status"/> are merged but never shown on their own.</summary>
    public static bool ReplaySkips(string? status) => status is DorvelServer.ST_SwappTimerStart or DorvelServer.ST_SwappTimerEnd;

    /// <summary>Makes the client the watching seat 1 of a replay named after <paramref name="agentName"/> and starts
    /// playing <paramref name="replayData"/>.</summary>
    public void setupAsReplayGame(string agentName, IDorvelTable? dorvelMgr, ReplayData replayData)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        ArgumentNullException.ThrowIfNull(replayData);
        Host.Log.Log("setupAsReplayGame");
        clientDO = new DorvelDO
        {
            gameName = agentName + "' singleplayer game",
            p1Ready = true,
            p1Name = agentName,
            p1AI = false,
            status = DorvelServer.ST_BeginReplay,
        };
        this.dorvelMgr = dorvelMgr;
        playerName = agentName;
        isSingle = false;
        isSpectator = true;
        isAI = false;
        position = Position.Player;
        index = 1;
        exitGameLoop = false;
        startReplay(replayData);
    }

    /// <summary>Starts playing <paramref name="replayData"/> and returns at once.</summary>
    public void startReplay(ReplayData replayData)
    {
        ArgumentNullException.ThrowIfNull(replayData);
        Run(PlayReplayAsync(replayData));
    }

    private async Task PlayReplayAsync(ReplayData replayData)
    {
        var playback = RecordedSeats(replayData);
        isSingle = false;
        isSpectator = true;
        isReplayPaused = false;
        replayNextStepStart = false;
        raiseReplayGameStarted(replayData.game_id ?? "");
        foreach (var round in replayData.rounds ?? [])
        {
            foreach (var step in round.replay_steps ?? [])
            {
                while (isReplayPaused && !replayNextStepStart)
                {
                    await Delay(ReplayPausePollMs);
                    if (exitGameLoop)
                        return;
                }
                try
                {
                    playback = DorvelDO.newFromJsonString(step.stepString ?? "", playback, Host.Log);
                }
                catch (JsonException e)
                {
                    Host.Log.Warning($"Replay: step {step.step_number} of round {round.round_number} is not a JSON object ({e.Message}); playback ends");
                    return;
                }
                var status = playback.status;
                if (status != DorvelServer.ST_PlayCard)
                    replayNextStepStart = false;
                if (!ReplaySkips(status))
                {
                    if (!await ReplayWaitAsync(isReplayPaused ? 0 : ReplayWaitBefore(status)))
                        return;
                    serverHasUpdates(null, playback);
                    if (!await ReplayWaitAsync(isReplayPaused ? 0 : ReplayWaitAfter(status)))
                        return;
                }
                if (status is DorvelServer.ST_DealCards or DorvelServer.ST_SwapCards)
                    dorvelMgr?.updateCardsToPosition();
                if (status == DorvelServer.ST_SwapCards && !await ReplayWaitAsync(ReplaySwapExtraMs))
                    return;
                if (exitGameLoop)
                    return;
            }
            if (exitGameLoop)
                return;
        }
    }

    // The recorded updates carry no names (they came with the ready step, which is not recorded), so the playback
    // starts from the seat names the record keeps; a recorded update that names a seat still wins.
    private static DorvelDO RecordedSeats(ReplayData replayData) => new()
    {
        p1Name = replayData.PlayerName(1),
        p2Name = replayData.PlayerName(2),
        p3Name = replayData.PlayerName(3),
        p4Name = replayData.PlayerName(4),
    };

    // False when the player left the table during the wait: playback stops there.
    private async Task<bool> ReplayWaitAsync(double ms)
    {
        if (ms > 0)
            await Delay(ms);
        return !exitGameLoop;
    }
}
