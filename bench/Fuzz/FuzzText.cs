using System.Globalization;
using System.Text;

namespace Cardroom.Bench.Fuzz;

/// <summary>Inputs and messages as readable one-line text for the report.</summary>
public static class FuzzText
{
    /// <summary><paramref name="text"/> with control characters and surrogates escaped, cut to <paramref name="max"/> characters.</summary>
    public static string Printable(string text, int max = 120)
    {
        var b = new StringBuilder();
        foreach (var c in text)
        {
            if (b.Length >= max)
            {
                b.Append('…');
                break;
            }
            if (c < ' ' || c == '\\' || char.IsSurrogate(c) || c > '~')
                b.Append(string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"));
            else
                b.Append(c);
        }
        return b.ToString();
    }

    /// <summary><paramref name="bytes"/> as text: printable ASCII as it is, every other byte as \xNN.</summary>
    public static string Printable(byte[] bytes, int max = 120)
    {
        var b = new StringBuilder();
        foreach (var x in bytes)
        {
            if (b.Length >= max)
            {
                b.Append('…');
                break;
            }
            if (x is >= 0x20 and < 0x7F && x != '\\')
                b.Append((char)x);
            else
                b.Append(string.Create(CultureInfo.InvariantCulture, $"\\x{x:x2}"));
        }
        return b.Append(string.Create(CultureInfo.InvariantCulture, $" ({bytes.Length} bytes)")).ToString();
    }
}
