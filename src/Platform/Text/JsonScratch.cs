using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Cardroom.Platform.Text;

/// <summary>
/// Writes JSON into a buffer each thread keeps, and hands back the bytes or text: a server writes thousands of
/// messages and documents a second, and a buffer grown from nothing for each was much of what the collector had
/// to clear. A write that starts another on the same thread
/// (it should not) gets a buffer of its own.
/// </summary>
public static class JsonScratch
{
    // A rare huge write's buffer is not kept.
    private const int MaxKeptBytes = 1 << 20;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? scratch;

    /// <summary>The UTF-8 bytes <paramref name="write"/> writes.</summary>
    public static byte[] ToUtf8(Action<Utf8JsonWriter> write) => Write(write, static bytes => bytes.ToArray());

    /// <summary>The text <paramref name="write"/> writes.</summary>
    public static string ToText(Action<Utf8JsonWriter> write) => Write(write, static bytes => Encoding.UTF8.GetString(bytes));

    private delegate T Take<out T>(ReadOnlySpan<byte> bytes);

    private static T Write<T>(Action<Utf8JsonWriter> write, Take<T> take)
    {
        ArgumentNullException.ThrowIfNull(write);
        var buffer = scratch ?? new ArrayBufferWriter<byte>(1024);
        // Taken while in use: a write that starts another (it must not) gets a buffer of its own.
        scratch = null;
        buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(buffer))
            write(writer);
        var result = take(buffer.WrittenSpan);
        if (buffer.Capacity <= MaxKeptBytes)
            scratch = buffer;
        return result;
    }
}
