namespace Cardroom.Rooms.Extensions;

/// <summary>A member of a game room as zone extensions see it: id, name, whether watching, and the app version its
/// user variable "ver" gives (0 when absent or not a number).</summary>
public sealed record ZoneRoomMember(int UserId, string Name, bool IsSpectator, int Version);
