using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Voice;

/// <summary>The speaker toggle: each press mutes or unmutes every incoming voice; its child "muteOn" shows the muted look.</summary>
public sealed class muteButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The speaker's new state after a press.</summary>
    public delegate void SoundMuted(bool muted);

    /// <summary>The speaker's new state after a press.</summary>
    public static event SoundMuted? soundMuted;

    /// <summary>Whether the speaker is muted; false at each start.</summary>
    public bool isMuted;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        isMuted = !isMuted;
        soundMuted?.Invoke(isMuted);
        // The press selects the speaker button itself, so its look is found under this object.
        Utilities.findChild(GameObject, "muteOn")?.SetActive(isMuted);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) { }
}
