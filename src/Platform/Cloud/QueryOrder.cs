namespace Cardroom.Platform.Cloud;

/// <summary>One ordering of a query; documents without the field are left out of an ordered query.</summary>
public sealed record QueryOrder(string Field, bool Descending);
