namespace Cardroom.Cloud.Storage;

/// <summary>One stored value as the store gives it back: a document (its id) or a tree leaf (its path), and its JSON.</summary>
internal readonly record struct StoredRow(string Key, string Json);
