using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Extensions;

/// <summary>A zone's server-side extension: it hears the zone extension requests of the zone's users and what becomes
/// of the zone's game rooms, and acts through its <see cref="IZoneExtensionHost"/>. It runs on the zone's own host
/// context, one call at a time, in the real server and in the fake one alike.</summary>
public interface IZoneExtension
{
    /// <summary>A zone extension request of <paramref name="sender"/>.</summary>
    void Request(ZoneUser sender, string command, PaktObject parameters);

    /// <summary>A game room of the zone was created or changed (its name, its members or their variables).</summary>
    void RoomChanged(ZoneRoom room) { }

    /// <summary>A game room of the zone is gone.</summary>
    void RoomRemoved(int roomId) { }

    /// <summary>The user <paramref name="userId"/> left the zone (its connection ended).</summary>
    void UserLeft(int userId) { }
}
