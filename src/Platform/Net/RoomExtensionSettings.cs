namespace Cardroom.Platform.Net;

/// <summary>The server-side extension a created room runs: its id and class name.</summary>
public sealed record RoomExtensionSettings(string Id, string ClassName);
