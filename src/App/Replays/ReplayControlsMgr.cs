using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Replays;

/// <summary>
/// The replay controls on the first game's table: play, pause and next step. Its marks "Play" and "Pause" show which
/// of the two is on; the table forwards its events to its own seat client.
/// </summary>
public sealed class ReplayControlsMgr : Component
{
    /// <summary>The child shown while playing.</summary>
    public const string PlayMark = "Play";

    /// <summary>The child shown while paused.</summary>
    public const string PauseMark = "Pause";

    /// <summary>Playback was paused (true) or resumed.</summary>
    public delegate void ReplayPaused(bool paused);

    /// <summary>The next step was asked for.</summary>
    public delegate void ReplayNextStep();

    /// <summary>Raised by <see cref="startPlay"/> (false) and <see cref="pauseGame"/> (true).</summary>
    public static event ReplayPaused? replayPaused;

    /// <summary>Raised by <see cref="nextStep"/>.</summary>
    public static event ReplayNextStep? replayNextStep;

    /// <summary>The play button: playback runs on.</summary>
    public void startPlay()
    {
        Mark(paused: false);
        replayPaused?.Invoke(false);
    }

    /// <summary>The pause button: playback waits before its next step.</summary>
    public void pauseGame()
    {
        Mark(paused: true);
        replayPaused?.Invoke(true);
    }

    /// <summary>The next-step button: pauses, then lets one move through.</summary>
    public void nextStep()
    {
        pauseGame();
        replayNextStep?.Invoke();
    }

    private void Mark(bool paused)
    {
        Utilities.inst?.showObj(GameObject, PauseMark, paused);
        Utilities.inst?.showObj(GameObject, PlayMark, !paused);
    }
}
