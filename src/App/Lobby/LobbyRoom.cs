using Cardroom.App.Accounts;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>
/// The pre-game room screen on the lobby's room panel. The lobby hands it each game room the player enters: as
/// the room's organizer or as one of its users. It gives a room up through <see cref="leavingRoom"/>, which the
/// lobby and its room rows hear.
/// </summary>
public sealed class LobbyRoom : Component
{
    /// <summary>The seat name of a computer player.</summary>
    public const string AI_PLAYER_PREFIX = "Computer";

    /// <summary>The screen gives up <paramref name="room"/>; <paramref name="alsoExitFromServer"/> when the player leaves it on the server too.</summary>
    public delegate void LeavingRoom(Room? room, bool alsoExitFromServer);

    /// <summary>Raised when the screen gives up its room.</summary>
    public static event LeavingRoom? leavingRoom;

    /// <summary>The room of this visit.</summary>
    public Room? room;

    /// <summary>The local player's registry name.</summary>
    public string myName = "";

    /// <summary>This client organizes the room.</summary>
    public bool amIOrganizer;

    /// <summary>A room visit is under way.</summary>
    public bool roomActive;

    /// <summary>Set-up for the player's own new room.</summary>
    public void setupAsOrganizer(Room gameRoom, Registry? registry, bool organizer)
    {
        room = gameRoom;
        myName = registry?.nm ?? "";
        amIOrganizer = organizer;
        roomActive = true;
    }

    /// <summary>Set-up for a room of somebody else; <paramref name="spectator"/> when the player came to watch.</summary>
    public void setupAsUser(Room gameRoom, Registry? registry, GameObject? rejoinPopupTemplate, bool spectator)
    {
        room = gameRoom;
        myName = registry?.nm ?? "";
        amIOrganizer = false;
        roomActive = true;
    }

    /// <summary>The exit button: gives the room up and leaves it on the server.</summary>
    public void leaveRoom()
    {
        var left = room;
        roomActive = false;
        room = null;
        leavingRoom?.Invoke(left, true);
    }
}
