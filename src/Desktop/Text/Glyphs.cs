namespace Cardroom.Desktop.Text;

/// <summary>The characters the program can show: printable ASCII, Latin-1 and Latin Extended-A for player names, common punctuation, arrows and the card suits.</summary>
internal static class Glyphs
{
    /// <summary>Every code point loaded into the fonts, ascending.</summary>
    public static readonly int[] CodePoints = Build();

    /// <summary>Printable ASCII only: what the painted pictures need.</summary>
    public static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();

    private static int[] Build()
    {
        var list = new List<int>();
        list.AddRange(Enumerable.Range(32, 95));
        list.AddRange(Enumerable.Range(0xA0, 0x60));
        list.AddRange(Enumerable.Range(0x100, 0x80));
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x2606, 0x25B2, 0x25BC, 0x25CF,
            0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667, 0x266A,
        });
        return list.Distinct().Order().ToArray();
    }
}
