namespace Cardroom.Platform.Cloud;

/// <summary>The document database of one cloud connection: collections of documents.</summary>
public sealed class DocumentDatabase
{
    /// <summary>A database reached through <paramref name="transport"/>.</summary>
    public DocumentDatabase(IDocumentTransport transport)
    {
        Transport = transport ?? throw new ArgumentNullException(nameof(transport));
    }

    /// <summary>The connection the references use.</summary>
    public IDocumentTransport Transport { get; }

    /// <summary>The collection <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The name is not a collection name.</exception>
    public CollectionReference Collection(string name) => new(this, CloudPaths.CheckCollection(name));

    /// <summary>A new, empty set of writes applied in one transaction.</summary>
    public WriteBatch Batch() => new(this);
}
