namespace Cardroom.Rooms.Extensions;

/// <summary>A logged-in user of a zone as extensions see it.</summary>
public sealed record ZoneUser(int UserId, string Name, bool IsAdmin);
