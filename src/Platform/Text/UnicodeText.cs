using System.Text;

namespace Cardroom.Platform.Text;

/// <summary>
/// Checks for text that UTF-8 cannot hold: a surrogate without its partner. Files and the cloud store UTF-8, where
/// such a character would silently become U+FFFD, so text is checked (or repaired) before it is written.
/// </summary>
public static class UnicodeText
{
    /// <summary>Whether every surrogate of <paramref name="text"/> has its partner.</summary>
    public static bool IsValid(ReadOnlySpan<char> text)
    {
        var i = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
            return true;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            i++;
        }
        return true;
    }

    /// <summary><paramref name="text"/> as it reads back from UTF-8: each lone surrogate replaced by U+FFFD.</summary>
    public static string Repaired(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return IsValid(text) ? text : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }
}
