namespace Cardroom.Rooms.Extensions;

/// <summary>Makes the extension of a new room, or null for a room without one (the lobby).</summary>
public delegate IRoomExtension? RoomExtensionFactory(IRoomExtensionHost host);
