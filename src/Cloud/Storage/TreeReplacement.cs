namespace Cardroom.Cloud.Storage;

/// <summary>A tree node's new content: its leaves, by path, with their stored JSON (none removes the node).</summary>
internal sealed record TreeReplacement(string Node, IReadOnlyList<StoredRow> Leaves);
