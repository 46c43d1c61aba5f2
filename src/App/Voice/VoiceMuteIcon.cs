using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Voice;

/// <summary>The muted mark of a seat box: its child "voiceMuted" shows while the seat's player has the game-server
/// user variable "muted" set true.</summary>
public sealed class VoiceMuteIcon : Component
{
    /// <summary>The user variable that says a player's voice is muted.</summary>
    public const string MutedVariable = "muted";

    /// <summary>Shows the mark from the "muted" variable of the user named <paramref name="name"/> among the rooms
    /// <paramref name="mgr"/>'s client knows; an empty name changes nothing.</summary>
    public void updateIcon(string? name, NetfortMgr mgr)
    {
        ArgumentNullException.ThrowIfNull(mgr);
        updateIcon(name, mgr.findUserAcrossRoomsByName);
    }

    /// <summary>Shows the mark from the "muted" variable of the user named <paramref name="name"/>, looked up across the
    /// game-server client's rooms by <paramref name="findUserAcrossRoomsByName"/>; an empty name changes nothing, an
    /// unknown user or one without the variable hides the mark.</summary>
    public void updateIcon(string? name, Func<string, User?> findUserAcrossRoomsByName)
    {
        ArgumentNullException.ThrowIfNull(findUserAcrossRoomsByName);
        if (string.IsNullOrEmpty(name))
            return;
        setMute(findUserAcrossRoomsByName(name)?.Variables.GetBool(MutedVariable) ?? false);
    }

    /// <summary>Shows (true) or hides (false) the mark.</summary>
    public void setMute(bool isMute) => Utilities.findChild(GameObject, "voiceMuted")?.SetActive(isMute);
}
