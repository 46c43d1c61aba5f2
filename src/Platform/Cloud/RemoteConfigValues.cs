using System.Globalization;

namespace Cardroom.Platform.Cloud;

/// <summary>How a remote configuration's texts are read as flags and numbers, the same in the app and the backend.</summary>
public static class RemoteConfigValues
{
    /// <summary>Whether <paramref name="text"/> is a flag word; <paramref name="value"/> is what it says.</summary>
    public static bool TryParseFlag(string text, out bool value)
    {
        ArgumentNullException.ThrowIfNull(text);
        switch (text.ToLowerInvariant())
        {
            case "1" or "true" or "t" or "yes" or "y" or "on":
                value = true;
                return true;
            case "0" or "false" or "f" or "no" or "n" or "off" or "":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    /// <summary>Whether <paramref name="text"/> is a finite decimal number with a point as separator.</summary>
    public static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>The flag under <paramref name="key"/>, or <paramref name="fallback"/> when absent or not a flag word.</summary>
    public static bool Flag(IReadOnlyDictionary<string, string> values, string key, bool fallback) =>
        values.TryGetValue(key, out var text) && TryParseFlag(text, out var flag) ? flag : fallback;

    /// <summary>The number under <paramref name="key"/>, or <paramref name="fallback"/> when absent or not a number.</summary>
    public static double Number(IReadOnlyDictionary<string, string> values, string key, double fallback) =>
        values.TryGetValue(key, out var text) && TryParseNumber(text, out var number) ? number : fallback;
}
