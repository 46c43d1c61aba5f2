namespace Cardroom.Platform.Cloud;

/// <summary>A query on one collection: equality and list-membership filters, ordering and a limit.
/// Each method answers a new query; the receiver is left as it was.</summary>
public class Query
{
    internal Query(DocumentDatabase database, QuerySpec definition)
    {
        Database = database;
        Definition = definition;
    }

    /// <summary>The database the query runs on.</summary>
    public DocumentDatabase Database { get; }

    /// <summary>The query as data.</summary>
    public QuerySpec Definition { get; }

    /// <summary>Only documents whose <paramref name="field"/> equals <paramref name="value"/>.</summary>
    public Query WhereEqualTo(string field, object? value) => Where(field, FilterOperator.EqualTo, value);

    /// <summary>Only documents whose list <paramref name="field"/> holds <paramref name="value"/>.</summary>
    public Query WhereArrayContains(string field, object? value) => Where(field, FilterOperator.ArrayContains, value);

    /// <summary>Ordered by <paramref name="field"/>, smallest first; documents without it are left out.</summary>
    public Query OrderBy(string field) => Order(field, descending: false);

    /// <summary>Ordered by <paramref name="field"/>, largest first; documents without it are left out.</summary>
    public Query OrderByDescending(string field) => Order(field, descending: true);

    /// <summary>At most <paramref name="count"/> documents.</summary>
    public Query Limit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return new Query(Database, Definition with { Limit = count });
    }

    /// <summary>Runs the query once.</summary>
    public async Task<QuerySnapshot> GetSnapshotAsync()
    {
        var found = await Database.Transport.QueryAsync(Definition);
        return ToSnapshot(found);
    }

    /// <summary>Delivers the whole answer now and after every change to it, on the main thread.</summary>
    public IListenerRegistration Listen(Action<QuerySnapshot> onChange, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        return Database.Transport.ListenQuery(Definition, found => onChange(ToSnapshot(found)), onError);
    }

    private Query Where(string field, FilterOperator op, object? value)
    {
        CloudPaths.CheckField(field);
        var filters = Definition.Filters.Append(new QueryFilter(field, op, CloudValue.Normalize(value))).ToArray();
        return new Query(Database, Definition with { Filters = filters });
    }

    private Query Order(string field, bool descending)
    {
        CloudPaths.CheckField(field);
        var orders = Definition.Orders.Append(new QueryOrder(field, descending)).ToArray();
        return new Query(Database, Definition with { Orders = orders });
    }

    private QuerySnapshot ToSnapshot(IReadOnlyList<StoredDocument> found)
    {
        var collection = new CollectionReference(Database, Definition.Collection);
        return new QuerySnapshot(found.Select(d => new DocumentSnapshot(collection.Document(d.Id), d.Fields)).ToList());
    }
}
