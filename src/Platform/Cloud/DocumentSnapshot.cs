namespace Cardroom.Platform.Cloud;

/// <summary>One document as read: its id, whether it exists, and its fields.</summary>
public sealed class DocumentSnapshot
{
    private static readonly IReadOnlyDictionary<string, object?> NoFields = new Dictionary<string, object?>();
    private readonly IReadOnlyDictionary<string, object?> fields;

    /// <summary>A snapshot of <paramref name="reference"/>; null <paramref name="fields"/> means the document does not exist.</summary>
    public DocumentSnapshot(DocumentReference reference, IReadOnlyDictionary<string, object?>? fields)
    {
        Reference = reference ?? throw new ArgumentNullException(nameof(reference));
        Exists = fields is not null;
        this.fields = fields ?? NoFields;
    }

    /// <summary>The document that was read.</summary>
    public DocumentReference Reference { get; }

    /// <summary>The document's id.</summary>
    public string Id => Reference.Id;

    /// <summary>Whether the document exists.</summary>
    public bool Exists { get; }

    /// <summary>The document's fields (empty when it does not exist).</summary>
    public IReadOnlyDictionary<string, object?> ToDictionary() => fields;

    /// <summary>Whether the document has the field <paramref name="field"/>.</summary>
    public bool ContainsField(string field) => fields.ContainsKey(field);

    /// <summary>The value of <paramref name="field"/>, or false when the document lacks it.</summary>
    public bool TryGetValue(string field, out object? value) => fields.TryGetValue(field, out value);
}
