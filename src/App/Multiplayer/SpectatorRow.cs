using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>One row of the spectator list. The list comes with the spectator screens; the events its rows raise are heard by the game-server client manager already.</summary>
public sealed class SpectatorRow : Component
{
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
}
