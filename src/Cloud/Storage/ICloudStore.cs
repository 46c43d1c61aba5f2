using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Storage;

/// <summary>
/// Where a backend keeps its documents, tree nodes and files, as their stored JSON: one SQLite file, or a
/// PostgreSQL database shared by many servers. Every write is one transaction. A map's fields may come back in another
/// order than they were written in. Safe to call from any thread.
/// </summary>
internal interface ICloudStore : IDisposable
{
    /// <summary>Raised on a thread of the store's when another process sharing the store changed it; a null change
    /// means anything may have changed (the store may have missed changes, say after a lost connection).</summary>
    event Action<StoreChange?>? ChangedElsewhere;

    /// <summary>The stored JSON of a document, or null when it does not exist.</summary>
    string? ReadDocument(string collection, string id);

    /// <summary>The documents <paramref name="query"/> selects, in its order: missing or null ordered fields left out,
    /// values of different kinds in the order false, true, numbers, time stamps, texts, lists, maps; ties by id.</summary>
    IReadOnlyList<StoredRow> Query(QuerySpec query);

    /// <summary>Runs <paramref name="work"/> in one transaction and commits when it returns; nothing is written when it
    /// throws. Writers of the documents in <paramref name="documents"/> wait for each other, in this process and in others.</summary>
    T WriteDocuments<T>(IReadOnlyCollection<(string Collection, string Id)> documents, Func<IDocumentTransaction, T> work);

    /// <summary>The stored leaves at <paramref name="node"/> and below it ("" is the root), by path.</summary>
    IReadOnlyList<StoredRow> ReadTree(string node);

    /// <summary>In one transaction, for each replacement: removes the node, everything below it and every scalar above
    /// it, then writes its leaves.</summary>
    void ReplaceTree(IReadOnlyList<TreeReplacement> replacements);

    /// <summary>Stores a file, replacing an earlier one at the path.</summary>
    void PutFile(string path, byte[] bytes, long updatedUnixNanoseconds);

    /// <summary>The length of the stored file, or null when there is none.</summary>
    long? FileLength(string path);

    /// <summary>The bytes of the stored file, or null when there is none.</summary>
    byte[]? ReadFile(string path);

    /// <summary>Whether the store answers.</summary>
    bool IsHealthy();
}
