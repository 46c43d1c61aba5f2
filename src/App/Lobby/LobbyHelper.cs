using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>Holds the lobby's two list contents for whoever needs them; nothing reads them yet.</summary>
public sealed class LobbyHelper : Component
{
    /// <summary>The one helper; set at creation.</summary>
    public static LobbyHelper? inst { get; private set; }

    /// <summary>The player list's content.</summary>
    public GameObject? playerContent;

    /// <summary>The room list's content.</summary>
    public GameObject? roomContent;

    /// <inheritdoc />
    protected override void Awake() => inst = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }
}
