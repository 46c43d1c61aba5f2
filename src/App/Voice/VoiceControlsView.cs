using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Voice;

/// <summary>
/// Builds a table's voice controls, hidden until an online set-up shows them: the push-to-talk button "micButton"
/// (a ring that is full colour while the voice login is up and grey when not, with its two looks "on_bg" and "on" and
/// "mute_bg" and "mute") and, right of it on the same object so that both show and hide together, the speaker toggle
/// with its muted look "muteOn".
/// </summary>
internal static class VoiceControlsView
{
    /// <summary>The speaker toggle beside the push-to-talk button.</summary>
    public const string SpeakerButton = "speakerButton";

    private static readonly Vector2 MicSize = new(96, 96), SpeakerSize = new(76, 76);
    private static readonly Vector2 RightMiddle = new(1, 0.5f);
    private static readonly Color Talk = new(0.16f, 0.55f, 0.30f), Off = new(0.45f, 0.16f, 0.16f);

    /// <summary>The controls on <paramref name="panel"/>, along the top edge right of the partner's box and its dealer spot, clear of the menu,
    /// the chat log and the trump badge.</summary>
    public static GameObject Build(GameObject panel)
    {
        var mic = Box(panel, TableScreenNames.MicButton, Top, new Vector2(290, -10), MicSize, Color.White);
        TableView.Paint(mic, TableArt.CircleArt, Color.White);
        Face(mic, "on_bg", Talk, "on", TableArt.MicArt, shown: true);
        Face(mic, "mute_bg", Off, "mute", TableArt.MicMutedArt, shown: false);
        Text(mic, "hint", "hold to talk", Bottom, new Vector2(0, -30), new Vector2(130, 26), 20, Cream);
        mic.AddComponent<micButton>();

        var speaker = Box(mic, SpeakerButton, RightMiddle, new Vector2(SpeakerSize.X + 24, 0), SpeakerSize, Slate);
        TableView.Paint(speaker, TableArt.CircleArt, Slate);
        Icon(speaker, "speaker", TableArt.SpeakIconArt, SpeakerSize * 0.7f);
        var muted = Box(speaker, "muteOn", Centre, Vector2.Zero, SpeakerSize, Off, takesHits: false);
        TableView.Paint(muted, TableArt.CircleArt, Off);
        Icon(muted, "speakerOff", TableArt.VoiceMutedIconArt, SpeakerSize * 0.7f);
        muted.SetActive(false);
        speaker.AddComponent<muteButton>();

        mic.SetActive(false);
        return mic;
    }

    // One look of the push-to-talk button: a disc inside the ring and the microphone on it.
    private static void Face(GameObject mic, string backName, Color back, string frontName, string art, bool shown)
    {
        var disc = Box(mic, backName, Centre, Vector2.Zero, MicSize - new Vector2(14, 14), back, takesHits: false);
        TableView.Paint(disc, TableArt.CircleArt, back);
        disc.SetActive(shown);
        Icon(mic, frontName, art, MicSize * 0.6f).SetActive(shown);
    }

    private static GameObject Icon(GameObject parent, string name, string art, Vector2 size)
    {
        var icon = Box(parent, name, Centre, Vector2.Zero, size, Cream, takesHits: false);
        TableView.Paint(icon, art);
        return icon;
    }
}
