namespace Cardroom.Platform.Cloud;

/// <summary>One write of a transaction: the document, what is done to it, and its (normalized) fields; none for a delete.</summary>
public sealed record DocumentWrite(string Collection, string Id, DocumentWriteKind Kind, IReadOnlyDictionary<string, object?>? Fields)
{
    /// <summary>The write's document as "collection/id".</summary>
    public string Path => $"{Collection}/{Id}";

    /// <summary>A checked write: the collection and id are names the cloud accepts, the fields are normalized, an
    /// update names fields only, and a delete carries none.</summary>
    /// <exception cref="ArgumentException">A name or a value is not allowed, or the fields do not fit the kind.</exception>
    public static DocumentWrite Of(string collection, string id, DocumentWriteKind kind, IEnumerable<KeyValuePair<string, object?>>? fields)
    {
        CloudPaths.CheckCollection(collection);
        CloudPaths.CheckDocumentId(id);
        if (kind == DocumentWriteKind.Delete)
            return fields is null ? new DocumentWrite(collection, id, kind, null) : throw new ArgumentException("A delete carries no fields.", nameof(fields));
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a write kind.");
        var normalized = CloudValue.NormalizeMap(fields ?? throw new ArgumentNullException(nameof(fields)));
        foreach (var (key, value) in normalized)
        {
            if (kind == DocumentWriteKind.Update)
                CloudPaths.CheckField(key);
            if (ReferenceEquals(value, FieldValue.Delete) && kind is not (DocumentWriteKind.Merge or DocumentWriteKind.Update))
                throw new ArgumentException($"A field is deleted only by a merge or an update, not by a {kind}.", nameof(fields));
        }
        return new DocumentWrite(collection, id, kind, normalized);
    }
}
