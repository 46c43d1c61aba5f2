namespace Cardroom.Platform.Cloud;

/// <summary>
/// Writes to several documents that the backend applies in one transaction: all of them or none. Build it with
/// <see cref="DocumentDatabase.Batch"/>, add writes, then <see cref="CommitAsync"/> once.
/// </summary>
public sealed class WriteBatch
{
    private readonly DocumentDatabase database;
    private readonly List<DocumentWrite> writes = new();
    private bool committed;

    internal WriteBatch(DocumentDatabase database)
    {
        this.database = database;
    }

    /// <summary>The writes added so far, in order.</summary>
    public IReadOnlyList<DocumentWrite> Writes => writes;

    /// <summary>Writes <paramref name="data"/> as the whole content of <paramref name="document"/>.</summary>
    public WriteBatch Set(DocumentReference document, IEnumerable<KeyValuePair<string, object?>> data) => Add(document, DocumentWriteKind.Set, data);

    /// <summary>Writes the fields of <paramref name="data"/> into <paramref name="document"/>, keeping the others.</summary>
    public WriteBatch Merge(DocumentReference document, IEnumerable<KeyValuePair<string, object?>> data) => Add(document, DocumentWriteKind.Merge, data);

    /// <summary>Changes the named fields of the existing <paramref name="document"/>.</summary>
    public WriteBatch Update(DocumentReference document, IEnumerable<KeyValuePair<string, object?>> fields) => Add(document, DocumentWriteKind.Update, fields);

    /// <summary>Creates <paramref name="document"/> with <paramref name="data"/>; the batch fails when it exists.</summary>
    public WriteBatch Create(DocumentReference document, IEnumerable<KeyValuePair<string, object?>> data) => Add(document, DocumentWriteKind.Create, data);

    /// <summary>Deletes <paramref name="document"/>.</summary>
    public WriteBatch Delete(DocumentReference document) => Add(document, DocumentWriteKind.Delete, null);

    /// <summary>Applies every write in one transaction; completes on the main thread.</summary>
    public Task CommitAsync()
    {
        if (committed)
            throw new InvalidOperationException("A batch is committed once.");
        committed = true;
        return database.Transport.CommitAsync(writes.ToArray());
    }

    private WriteBatch Add(DocumentReference document, DocumentWriteKind kind, IEnumerable<KeyValuePair<string, object?>>? fields)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (!ReferenceEquals(document.Parent.Database, database))
            throw new ArgumentException("The document belongs to another database.", nameof(document));
        if (committed)
            throw new InvalidOperationException("The batch is already committed.");
        writes.Add(DocumentWrite.Of(document.Parent.Name, document.Id, kind, fields));
        return this;
    }
}
