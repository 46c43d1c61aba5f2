using System.Globalization;
using Cardroom.Platform.Cloud;

namespace Cardroom.Engines.Replays;

/// <summary>
/// Reads the stored fields of a replay document by name: an absent field (or a stored null) gives the property's
/// default; a field of the wrong kind is a <see cref="FormatException"/> naming it, so a damaged document is refused
/// whole instead of being read half.
/// </summary>
internal static class ReplayFields
{
    public static string? Text(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) switch
    {
        null => null,
        string s => s,
        _ => throw Wrong(key, "a text"),
    };

    public static int Int(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) switch
    {
        null => 0,
        long n and >= int.MinValue and <= int.MaxValue => (int)n,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        _ => throw Wrong(key, "a 32-bit integer"),
    };

    public static bool Bool(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) switch
    {
        null => false,
        bool b => b,
        _ => throw Wrong(key, "a flag"),
    };

    public static float Float(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) switch
    {
        null => 0,
        double d => (float)d,
        long n => n,
        _ => throw Wrong(key, "a number"),
    };

    public static DateTime Date(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) switch
    {
        null => default,
        CloudTimestamp t => t.ToDateTimeOffset().UtcDateTime,
        _ => throw Wrong(key, "a time stamp"),
    };

    public static List<string>? TextList(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) switch
    {
        null => null,
        IReadOnlyList<object?> list => list.Select(item => item switch
        {
            null => null!,
            string s => s,
            _ => throw Wrong(key, "a list of texts"),
        }).ToList(),
        _ => throw Wrong(key, "a list of texts"),
    };

    public static T? Map<T>(IReadOnlyDictionary<string, object?> map, string key, Func<IReadOnlyDictionary<string, object?>, T> read) where T : class =>
        map.GetValueOrDefault(key) switch
        {
            null => null,
            IReadOnlyDictionary<string, object?> inner => read(inner),
            _ => throw Wrong(key, "a map"),
        };

    public static List<T>? MapList<T>(IReadOnlyDictionary<string, object?> map, string key, Func<IReadOnlyDictionary<string, object?>, T> read) =>
        map.GetValueOrDefault(key) switch
        {
            null => null,
            IReadOnlyList<object?> list => list.Select(item => item is IReadOnlyDictionary<string, object?> inner ? read(inner) : throw Wrong(key, "a list of maps")).ToList(),
            _ => throw Wrong(key, "a list of maps"),
        };

    /// <summary>A version text read as one decimal number with "." as the decimal point: its leading digits and at most
    /// one point ("90", "1.25"; "1.2.3" reads 1.2); 0 when it starts with no digit.</summary>
    public static float Version(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        var end = 0;
        var point = false;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || (text[end] == '.' && !point)))
        {
            point |= text[end] == '.';
            end++;
        }
        return float.TryParse(text.AsSpan(0, end), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static FormatException Wrong(string key, string kind) => new($"The replay field \"{key}\" is not {kind}.");
}
