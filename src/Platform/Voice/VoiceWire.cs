using System.Buffers;
using System.Text.Json;

namespace Cardroom.Platform.Voice;

/// <summary>
/// The voice relay's protocol, spelled once for the client and the server. Frames are JSON text. A client sends
/// {"op": name, ...}; the relay answers each of login, join and leave with one event ("login", "joined", "left", or
/// "error" naming the op) in the order they came, and sends the channel's news as further events.
/// </summary>
public static class VoiceWire
{
    /// <summary>Presents a ticket: "ticket", "name"; answered "login" {"name"}.</summary>
    public const string Login = "login";

    /// <summary>Joins a group channel: "channel"; answered "joined" {"channel", "participants": [{"name", "muted", "speaking"}]}.</summary>
    public const string Join = "join";

    /// <summary>Leaves every channel; answered "left" {"channel"} (empty when in none).</summary>
    public const string Leave = "leave";

    /// <summary>One 20 ms frame of the microphone: "seq", "data" (Opus, base64).</summary>
    public const string Audio = "audio";

    /// <summary>The sender's microphone state: "muted".</summary>
    public const string Mute = "mute";

    /// <summary>A text message to the channel: accepted and dropped (the app's chat goes through the game server).</summary>
    public const string Text = "text";

    /// <summary>Event: the join was answered.</summary>
    public const string Joined = "joined";

    /// <summary>Event: the leave was answered.</summary>
    public const string Left = "left";

    /// <summary>Event: the relay took the user out of its channel (it left the game room): "channel".</summary>
    public const string Dropped = "dropped";

    /// <summary>Event: a request was refused: "op", "msg".</summary>
    public const string Error = "error";

    /// <summary>Event: a participant came: "name", "muted".</summary>
    public const string Added = "added";

    /// <summary>Event: a participant went: "name".</summary>
    public const string Removed = "removed";

    /// <summary>Event: a participant started or stopped speaking: "name", "value".</summary>
    public const string Speaking = "speaking";

    /// <summary>Event: a participant muted or unmuted: "name", "value".</summary>
    public const string Muted = "muted";

    /// <summary>The prefix of a game room's channel, followed by the room id in decimal.</summary>
    public const string RoomChannelPrefix = "room";

    /// <summary>The largest frame either side sends (an Opus packet is at most 1275 bytes).</summary>
    public const int MaxFrameBytes = 4096;

    /// <summary>Limits for reading a frame.</summary>
    public static JsonDocumentOptions ReadOptions { get; } = new() { MaxDepth = 8 };

    /// <summary>The room id of a game room's channel name, or null for any other name.</summary>
    public static int? RoomOf(string channel) =>
        channel.StartsWith(RoomChannelPrefix, StringComparison.Ordinal)
        && channel.Length > RoomChannelPrefix.Length && channel.Length <= RoomChannelPrefix.Length + 10
        && channel.AsSpan(RoomChannelPrefix.Length).IndexOfAnyExceptInRange('0', '9') < 0
        && int.TryParse(channel.AsSpan(RoomChannelPrefix.Length), out var id) ? id : null;

    /// <summary>One JSON object written by <paramref name="body"/>, as UTF-8.</summary>
    public static byte[] Frame(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The text member <paramref name="name"/>, or null.</summary>
    public static string? TextOf(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The bool member <paramref name="name"/>, or null.</summary>
    public static bool? BoolOf(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    /// <summary>The whole-number member <paramref name="name"/>, or null.</summary>
    public static long? NumberOf(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;
}
