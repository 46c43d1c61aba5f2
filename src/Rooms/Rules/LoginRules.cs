namespace Cardroom.Rooms.Rules;

/// <summary>Who may log in to which zone: the token's player under its registry name, never the moderators' name.</summary>
public static class LoginRules
{
    /// <summary>The sender name that only the server's moderator messages carry; no one logs in under it.</summary>
    public const string ModeratorName = "*Moderator*";

    /// <summary>Why a login to <paramref name="zone"/> is refused before its token is looked at, or null.</summary>
    public static string? CheckZone(string zone) => RoomNames.Zones.Contains(zone) ? null : Refusals.ZoneDoesNotExist;

    /// <summary>Why a login as <paramref name="name"/> is refused when the token names the player whose registry
    /// name is <paramref name="registryName"/> (null for no valid token or no record), or null.</summary>
    public static string? CheckName(string name, string? registryName) =>
        name == ModeratorName || registryName is null || registryName != name ? Refusals.AuthenticationFailed : null;
}
