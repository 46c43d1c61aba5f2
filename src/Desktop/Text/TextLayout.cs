using System.Text;
using Cardroom.Platform.UI;
using Color = Cardroom.Platform.Scene.Color;

namespace Cardroom.Desktop.Text;

/// <summary>
/// Lays styled runs out in a box: breaks lines at "\n" and, when wrapping, between words that would pass the
/// box's width (a word longer than the width is broken between characters), then aligns the lines. Coordinates are
/// pixels from the box's top-left, y down. The advance of each character comes from the caller, so the layout needs no window.
/// </summary>
internal static class TextLayout
{
    /// <summary>The height of a line as a multiple of its largest text size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly record struct Piece(int CodePoint, float Size, Color Color, bool Bold, float Advance);

    /// <summary>
    /// Places <paramref name="runs"/> (sizes in canvas units, multiplied by <paramref name="scale"/>) in a box of
    /// <paramref name="width"/> x <paramref name="height"/> pixels; <paramref name="advance"/> gives a character's advance
    /// at a pixel size and weight.
    /// </summary>
    public static List<PlacedGlyph> Place(IReadOnlyList<TextRun> runs, float width, float height, float scale, TextAlignment alignment,
        bool wordWrap, Func<int, float, bool, float> advance)
    {
        var lines = new List<List<Piece>> { new() };
        var lineWidths = new List<float> { 0 };
        var pending = new List<Piece>();
        var pendingWidth = 0f;

        void NewLine()
        {
            lines.Add(new List<Piece>());
            lineWidths.Add(0);
        }

        void FlushWord()
        {
            if (pending.Count == 0)
                return;
            if (wordWrap && lineWidths[^1] > 0 && lineWidths[^1] + pendingWidth > width + 0.5f)
            {
                TrimTrailingSpaces(lines[^1], lineWidths, lines.Count - 1);
                NewLine();
            }
            foreach (var p in pending)
            {
                // A word wider than the whole box breaks between characters.
                if (wordWrap && lineWidths[^1] > 0 && lineWidths[^1] + p.Advance > width + 0.5f && p.CodePoint != ' ')
                    NewLine();
                lines[^1].Add(p);
                lineWidths[^1] += p.Advance;
            }
            pending.Clear();
            pendingWidth = 0;
        }

        foreach (var run in runs)
        {
            var size = run.Size * scale;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r')
                    continue;
                if (cp == '\n')
                {
                    FlushWord();
                    NewLine();
                    continue;
                }
                if (cp == '\t')
                    cp = ' ';
                var piece = new Piece(cp, size, run.Color, run.Bold, advance(cp, size, run.Bold));
                if (cp == ' ')
                {
                    FlushWord();
                    lines[^1].Add(piece);
                    lineWidths[^1] += piece.Advance;
                }
                else
                {
                    pending.Add(piece);
                    pendingWidth += piece.Advance;
                }
            }
        }
        FlushWord();

        var lineHeights = lines.Select(l => (l.Count == 0 ? runs.LastOrDefault()?.Size * scale ?? 0 : l.Max(p => p.Size)) * LineSpacing).ToList();
        var total = lineHeights.Sum();
        var y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - total,
            _ => (height - total) / 2,
        };
        var placed = new List<PlacedGlyph>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var lineWidth = line.Sum(p => p.Advance);
            var x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => width - lineWidth,
                _ => (width - lineWidth) / 2,
            };
            foreach (var p in line)
            {
                // Smaller text on a line shares the baseline of the largest.
                var drop = (lineHeights[i] / LineSpacing - p.Size) * 0.8f;
                placed.Add(new PlacedGlyph(p.CodePoint, x, y + drop + (lineHeights[i] / LineSpacing) * (LineSpacing - 1) / 2, p.Size, p.Color, p.Bold, i));
                x += p.Advance;
            }
            y += lineHeights[i];
        }
        return placed;
    }

    /// <summary>The plain text of placed glyphs, line by line, for tests and logs.</summary>
    public static string Describe(IEnumerable<PlacedGlyph> glyphs)
    {
        var text = new StringBuilder();
        var line = 0;
        foreach (var g in glyphs)
        {
            for (; line < g.Line; line++)
                text.Append('\n');
            text.Append(char.ConvertFromUtf32(g.CodePoint));
        }
        return text.ToString();
    }

    private static void TrimTrailingSpaces(List<Piece> line, List<float> widths, int index)
    {
        while (line.Count > 0 && line[^1].CodePoint == ' ')
        {
            widths[index] -= line[^1].Advance;
            line.RemoveAt(line.Count - 1);
        }
    }
}
