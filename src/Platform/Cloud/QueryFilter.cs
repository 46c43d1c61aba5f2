namespace Cardroom.Platform.Cloud;

/// <summary>One condition of a query: a field, how it is compared, and the (normalized) value.</summary>
public sealed record QueryFilter(string Field, FilterOperator Operator, object? Value);
