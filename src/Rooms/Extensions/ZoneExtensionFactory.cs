namespace Cardroom.Rooms.Extensions;

/// <summary>Makes a zone's extension, or null for a zone without one.</summary>
public delegate IZoneExtension? ZoneExtensionFactory(IZoneExtensionHost host);
