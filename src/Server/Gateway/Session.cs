namespace Cardroom.Server.Gateway;

/// <summary>Who a connection is logged in as: the player's key, the stable user id, the name and the zone.</summary>
public sealed record Session(string Key, int UserId, string Name, string Zone, bool IsAdmin);
