namespace Cardroom.Platform.Cloud;

/// <summary>How a query filter compares a field.</summary>
public enum FilterOperator
{
    /// <summary>The field equals the value.</summary>
    EqualTo,

    /// <summary>The field is a list that holds the value.</summary>
    ArrayContains,
}
