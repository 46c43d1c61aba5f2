namespace Cardroom.Platform.Cloud;

/// <summary>Placeholders that the backend replaces when it writes a document.</summary>
public static class FieldValue
{
    /// <summary>Written as a field's value, becomes the backend's clock at the moment of the write.</summary>
    public static object ServerTimestamp { get; } = new ServerTimestampSentinel();

    /// <summary>Written as a top-level field's value in a merge or an update, removes the field.</summary>
    public static object Delete { get; } = new DeleteSentinel();

    /// <summary>Written as a top-level field's value, adds <paramref name="by"/> to the stored number (an absent or
    /// non-numeric field counts as 0), inside the write's own transaction, so concurrent increments all count.</summary>
    public static FieldIncrement Increment(long by) => new(by);

    private sealed class ServerTimestampSentinel
    {
        public override string ToString() => "ServerTimestamp";
    }

    private sealed class DeleteSentinel
    {
        public override string ToString() => "Delete";
    }
}
