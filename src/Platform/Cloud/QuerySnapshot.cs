namespace Cardroom.Platform.Cloud;

/// <summary>The whole answer of a query, in the query's order.</summary>
public sealed class QuerySnapshot
{
    /// <summary>An answer made of <paramref name="documents"/>.</summary>
    public QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents)
    {
        Documents = documents ?? throw new ArgumentNullException(nameof(documents));
    }

    /// <summary>The documents found.</summary>
    public IReadOnlyList<DocumentSnapshot> Documents { get; }

    /// <summary>How many documents were found.</summary>
    public int Count => Documents.Count;
}
