namespace Cardroom.Cloud.Storage;

/// <summary>The documents one write transaction reads and changes.</summary>
internal interface IDocumentTransaction
{
    /// <summary>The stored JSON of a document as this transaction sees it, or null.</summary>
    string? Read(string collection, string id);

    /// <summary>Writes the document's whole content.</summary>
    /// <exception cref="Cardroom.Platform.Cloud.CloudConflictException">The content would break a unique field.</exception>
    void Put(string collection, string id, string json);

    /// <summary>Deletes the document; whether there was one.</summary>
    bool Delete(string collection, string id);
}
