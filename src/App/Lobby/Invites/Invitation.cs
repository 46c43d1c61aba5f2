using System.Globalization;
using Cardroom.Platform.Net;

namespace Cardroom.App.Lobby.Invites;

/// <summary>
/// The invitation text: "*|*Invite" + ":" + the offered room's id. The player card raises the bare prefix, the
/// inviting lobby appends its room's id, and the invited lobby reads the id back under the drop rules.
/// </summary>
public static class Invitation
{
    /// <summary>What every invitation starts with; such texts are never shown as chat and never open a card.</summary>
    public const string Prefix = "*|*Invite";

    /// <summary>Whether <paramref name="message"/> is an invitation (starts with <see cref="Prefix"/>).</summary>
    public static bool IsInvitation(string? message) => message?.StartsWith(Prefix, StringComparison.Ordinal) == true;

    /// <summary>The text to send: an invitation gets ":" and the id of <paramref name="activeRoom"/> appended when there
    /// is one; anything else, or an invitation without a room, goes as it is.</summary>
    public static string Complete(string message, Room? activeRoom) =>
        IsInvitation(message) && activeRoom is not null ? message + ":" + activeRoom.Id.ToString(CultureInfo.InvariantCulture) : message;

    /// <summary>
    /// The room an arrived invitation offers, or null when it is dropped: not an invitation, the player is in a
    /// game room of his own (<paramref name="hasActiveRoom"/>), no ":", an id that is not a decimal number, or a
    /// room the client does not know.
    /// </summary>
    public static Room? OfferedRoom(string? message, bool hasActiveRoom, IGameServerClient? client)
    {
        if (!IsInvitation(message) || hasActiveRoom || !message!.Contains(':', StringComparison.Ordinal))
            return null;
        var id = message.Split(':')[1];
        if (!int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var roomId))
            return null;
        return client?.RoomList.FirstOrDefault(r => r.Id == roomId);
    }
}
