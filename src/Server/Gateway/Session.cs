using Cardroom.Server.Grains;

namespace Cardroom.Server.Gateway;

/// <summary>Who a connection is logged in as: the player's key, the stable user id, the name, the zone, and
/// the session's address for grains.</summary>
public sealed record Session(string Key, int UserId, string Name, string Zone, bool IsAdmin, SessionRef Ref)
{
    /// <summary>The user as grain calls name it.</summary>
    public UserCard Card => new(UserId, Key, Name, IsAdmin, Ref);
}
