using System.Numerics;
using Cardroom.Platform.Scene;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Replays;

/// <summary>Builds the replay controls of the first game's table, hidden until a replay is set up.</summary>
internal static class ReplayControlsView
{
    public static GameObject Build(GameObject panel, string name)
    {
        var bar = Box(panel, name, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(560, 96), new Color(0, 0, 0, 0.55f));
        var controls = bar.AddComponent<ReplayControlsMgr>();
        (string Button, string Label, string? Mark, Action Click)[] buttons =
        [
            ("playButton", "Play", ReplayControlsMgr.PlayMark, controls.startPlay),
            ("pauseButton", "Pause", ReplayControlsMgr.PauseMark, controls.pauseGame),
            ("nextButton", "Next step", null, controls.nextStep),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (button, label, mark, click) = buttons[i];
            var x = -180 + i * 180;
            Button(bar, button, label, Centre, new Vector2(x, 6), new Vector2(160, 60), click, Cream, Ink, 26);
            if (mark is not null)
                Box(bar, mark, Centre, new Vector2(x, -34), new Vector2(140, 8), Gold, takesHits: false).SetActive(mark == ReplayControlsMgr.PlayMark);
        }
        bar.SetActive(false);
        return bar;
    }
}
