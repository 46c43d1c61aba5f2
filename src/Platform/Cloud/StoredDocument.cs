namespace Cardroom.Platform.Cloud;

/// <summary>A document as a transport hands it over: its id and fields.</summary>
public sealed record StoredDocument(string Id, IReadOnlyDictionary<string, object?> Fields);
