namespace Cardroom.Cloud.Storage;

/// <summary>What a write changed: a document (<see cref="Collection"/> and <see cref="Id"/>) or a tree node (<see cref="TreePath"/>).</summary>
internal sealed record StoreChange(string? Collection, string? Id, string? TreePath)
{
    public static StoreChange Document(string collection, string id) => new(collection, id, null);

    public static StoreChange Tree(string path) => new(null, null, path);
}
