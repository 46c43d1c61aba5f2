namespace Cardroom.Platform.Cloud;

/// <summary>Placeholders that the backend replaces when it writes a document.</summary>
public static class FieldValue
{
    /// <summary>Written as a field's value, becomes the backend's clock at the moment of the write.</summary>
    public static object ServerTimestamp { get; } = new ServerTimestampSentinel();

    private sealed class ServerTimestampSentinel
    {
        public override string ToString() => "ServerTimestamp";
    }
}
