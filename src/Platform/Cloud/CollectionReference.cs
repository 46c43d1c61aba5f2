namespace Cardroom.Platform.Cloud;

/// <summary>One collection of the document database; also the query over all its documents.</summary>
public sealed class CollectionReference : Query
{
    internal CollectionReference(DocumentDatabase database, string name)
        : base(database, QuerySpec.All(name))
    {
        Name = name;
    }

    /// <summary>The collection's name.</summary>
    public string Name { get; }

    /// <summary>The document <paramref name="id"/> of this collection (it need not exist).</summary>
    /// <exception cref="ArgumentException">The id is not a document id.</exception>
    public DocumentReference Document(string id) => new(this, CloudPaths.CheckDocumentId(id));

    /// <summary>A document with a new generated id; nothing is written.</summary>
    public DocumentReference Document() => Document(Database.Transport.NewDocumentId());

    /// <summary>Writes <paramref name="data"/> as a new document with a generated id and answers its reference.</summary>
    public async Task<DocumentReference> AddAsync(IEnumerable<KeyValuePair<string, object?>> data)
    {
        var reference = Document();
        await reference.SetAsync(data);
        return reference;
    }
}
