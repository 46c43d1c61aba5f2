namespace Cardroom.Platform.Cloud;

/// <summary>One document of a collection, by id; the document itself may or may not exist.</summary>
public sealed class DocumentReference
{
    internal DocumentReference(CollectionReference parent, string id)
    {
        Parent = parent;
        Id = id;
    }

    /// <summary>The collection the document belongs to.</summary>
    public CollectionReference Parent { get; }

    /// <summary>The document's id.</summary>
    public string Id { get; }

    private IDocumentTransport Transport => Parent.Database.Transport;

    /// <summary>Reads the document.</summary>
    public async Task<DocumentSnapshot> GetSnapshotAsync()
    {
        var fields = await Transport.GetAsync(Parent.Name, Id);
        return new DocumentSnapshot(this, fields);
    }

    /// <summary>Writes <paramref name="data"/> as the document's whole content, replacing what it held.</summary>
    public Task SetAsync(IEnumerable<KeyValuePair<string, object?>> data) =>
        Transport.SetAsync(Parent.Name, Id, CloudValue.NormalizeMap(data), merge: false);

    /// <summary>Writes the fields of <paramref name="data"/>; fields not named keep their values; creates the document when absent.</summary>
    public Task MergeAsync(IEnumerable<KeyValuePair<string, object?>> data) =>
        Transport.SetAsync(Parent.Name, Id, CloudValue.NormalizeMap(data), merge: true);

    /// <summary>Changes the named fields of the existing document; fails when it does not exist.</summary>
    public Task UpdateAsync(IEnumerable<KeyValuePair<string, object?>> fields) =>
        Transport.UpdateAsync(Parent.Name, Id, DocumentWrite.Of(Parent.Name, Id, DocumentWriteKind.Update, fields).Fields!);

    /// <summary>Creates the document with <paramref name="data"/>; fails when it exists.</summary>
    public Task CreateAsync(IEnumerable<KeyValuePair<string, object?>> data) =>
        Transport.CommitAsync([DocumentWrite.Of(Parent.Name, Id, DocumentWriteKind.Create, data)]);

    /// <summary>Changes one field of the existing document; fails when it does not exist.</summary>
    public Task UpdateAsync(string field, object? value) =>
        UpdateAsync(new[] { new KeyValuePair<string, object?>(field, value) });

    /// <summary>Deletes the document.</summary>
    public Task DeleteAsync() => Transport.DeleteAsync(Parent.Name, Id);

    /// <summary>Delivers the document now and after every change, on the main thread.</summary>
    public IListenerRegistration Listen(Action<DocumentSnapshot> onChange, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        return Transport.ListenDocument(Parent.Name, Id, fields => onChange(new DocumentSnapshot(this, fields)), onError);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Parent.Name}/{Id}";
}
