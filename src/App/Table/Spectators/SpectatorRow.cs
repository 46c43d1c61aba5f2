using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table.Spectators;

/// <summary>One row of the spectator management window: the spectator's name, whether he is muted, and the two
/// actions on him. The name is the text of the row's "PlayerName"; the row keeps nothing else.</summary>
public sealed class SpectatorRow : Component
{
    /// <summary>The names of the row's children.</summary>
    public static class Names
    {
        public const string PlayerName = "PlayerName";
        public const string Mute = "Mute";
        public const string NotMute = "NotMute";
        public const string MuteButton = "muteButton";
        public const string KickButton = "kickButton";
    }

    /// <summary>The text a kicked spectator is shown.</summary>
    public const string KickMessage = "You have been kicked";

    /// <summary>A spectator to mute or unmute.</summary>
    public delegate void MutePlayer(string player);

    /// <summary>A spectator to kick, with the text shown to them.</summary>
    public delegate void PlayerKicked(string player, string message);

    /// <summary>Raised when a row's mute button is pressed.</summary>
    public static event MutePlayer? mutePlayer;

    /// <summary>Raised when a row's kick button is pressed.</summary>
    public static event PlayerKicked? playerKicked;

    internal static void RaiseMutePlayer(string player) => mutePlayer?.Invoke(player);

    internal static void RaisePlayerKicked(string player, string message) => playerKicked?.Invoke(player, message);

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of the template keeps no listeners: each row wires its own buttons.
        if (Utilities.getCanvasComponent<Platform.UI.Button>(GameObject, Names.MuteButton) is { } mute)
            mute.Clicked += muteSpectator;
        if (Utilities.getCanvasComponent<Platform.UI.Button>(GameObject, Names.KickButton) is { } kick)
            kick.Clicked += kickSpectator;
    }

    private string PlayerName => Utilities.inst?.getTextForChildUnderCmp(GameObject, Names.PlayerName) is { } text
        ? Platform.UI.RichText.StripTags(text) : "";

    /// <summary>The mute button: the spectator's mute is switched over.</summary>
    public void muteSpectator()
    {
        var name = PlayerName;
        Host.Log.Log("Mute player " + name);
        mutePlayer?.Invoke(name);
    }

    /// <summary>The kick button: the spectator is asked off the table.</summary>
    public void kickSpectator()
    {
        var name = PlayerName;
        Host.Log.Log("Kicking player " + name);
        playerKicked?.Invoke(name, KickMessage);
    }

    /// <summary>Shows exactly one of "Mute" (muted) and "NotMute".</summary>
    public void setMuted(bool mute)
    {
        Utilities.inst?.showObj(GameObject, Names.Mute, mute);
        Utilities.inst?.showObj(GameObject, Names.NotMute, !mute);
    }
}
