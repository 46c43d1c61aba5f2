using System.Text.Json;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Text;

namespace Cardroom.Cloud.Storage;

/// <summary>
/// Stored JSON form of cloud values (<see cref="CloudJson"/>): integers and floating point kept apart, a timestamp
/// as {"$ts": nanoseconds since 1970}, the server-time placeholder replaced by the write's time.
/// </summary>
internal static class ValueCodec
{
    public const string TimestampKey = CloudJson.TimestampKey;

    // Whatever the write side accepts reads back: its deepest value, plus the object a time stamp is kept in.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = CloudValue.MaxDepth + 1 };

    /// <summary>The JSON of a normalized value; the server-timestamp placeholder becomes <paramref name="now"/>.</summary>
    public static string Encode(object? value, CloudTimestamp now) => JsonScratch.ToText(writer => CloudJson.Write(writer, value, now));

    /// <summary>The value stored as <paramref name="json"/>.</summary>
    public static object? Decode(string json)
    {
        using var document = JsonDocument.Parse(json, ReadOptions);
        return CloudJson.Read(document.RootElement);
    }

    /// <summary>The fields of a document stored as <paramref name="json"/>.</summary>
    public static Dictionary<string, object?> DecodeMap(string json) =>
        Decode(json) as Dictionary<string, object?> ?? throw new InvalidDataException("A stored document is not a map.");
}
