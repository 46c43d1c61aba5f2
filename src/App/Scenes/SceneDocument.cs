namespace Cardroom.App.Scenes;

/// <summary>A cloud document a named scene's app starts with: the collection, the document's id and its fields.</summary>
public sealed record SceneDocument(string Collection, string Id, IReadOnlyDictionary<string, object?> Fields);
