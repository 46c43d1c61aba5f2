namespace Cardroom.Rooms.Rules;

/// <summary>A user in a room: id, name, whether an administrator, whether watching.</summary>
public sealed record RoomMember(int UserId, string Name, bool IsAdmin, bool IsSpectator);
