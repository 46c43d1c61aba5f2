namespace Cardroom.Platform.Cloud;

/// <summary>The placeholder of <see cref="FieldValue.Increment"/>: adds <see cref="By"/> to a stored number.</summary>
public sealed record FieldIncrement(long By);
