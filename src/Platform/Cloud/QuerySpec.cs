namespace Cardroom.Platform.Cloud;

/// <summary>A query as plain data, so that every transport (embedded or remote) runs the same thing.</summary>
public sealed record QuerySpec(string Collection, IReadOnlyList<QueryFilter> Filters, IReadOnlyList<QueryOrder> Orders, int? Limit)
{
    /// <summary>Every document of <paramref name="collection"/>.</summary>
    public static QuerySpec All(string collection) =>
        new(CloudPaths.CheckCollection(collection), Array.Empty<QueryFilter>(), Array.Empty<QueryOrder>(), null);
}
