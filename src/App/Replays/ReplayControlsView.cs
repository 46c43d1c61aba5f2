using System.Numerics;
using Cardroom.Platform.Scene;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Replays;

/// <summary>Builds the replay controls of the first game's table, hidden until a replay is set up.</summary>
internal static class ReplayControlsView
{
    public static GameObject Build(GameObject panel, string name)
    {
        // A column in the bottom-right corner, clear of the player's hand and the right seat's box.
        var bar = Box(panel, name, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(210, 250), new Color(0, 0, 0, 0.55f));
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
            var y = 80 - i * 80;
            Button(bar, button, label, Centre, new Vector2(12, y), new Vector2(160, 64), click, Cream, Ink, 26);
            if (mark is not null)
                Box(bar, mark, Centre, new Vector2(-86, y), new Vector2(10, 56), Gold, takesHits: false).SetActive(mark == ReplayControlsMgr.PlayMark);
        }
        bar.SetActive(false);
        return bar;
    }
}
