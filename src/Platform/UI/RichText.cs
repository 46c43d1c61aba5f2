/*
 * Turns marked-up text into runs of evenly styled characters in one left-to-right pass. Parse
 * gathers plain characters, decoded entities, line breaks and marks in a buffer, and hands the
 * inside of each candidate tag to TryReadTag, which answers with a TagAction or refuses it. A
 * style action first closes the buffer as a run, then changes the open colours, sizes or bold
 * depth, so each run carries the style in force while its text was read. StripTags joins the text
 * of the same runs. All parsing state is local to one Parse call; only the lookup tables are
 * shared.
 */
using System.Globalization;
using System.Text;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// The markup of label texts: &lt;size=N&gt; (N or N%), &lt;color=NAME&gt; or &lt;color=#hex&gt;, the short form &lt;#hex&gt;
/// (closed by &lt;/color&gt;), &lt;b&gt;, &lt;br&gt;, a named style &lt;style=NAME&gt; (<see cref="Styles"/>) and an inline
/// mark &lt;sprite=N&gt; (<see cref="Sprites"/>); values may be quoted. A tag left open runs to the end of the text,
/// a closing tag with nothing open is dropped, and only a malformed tag (no closing '&gt;', an unknown name,
/// a bad value) shows as plain text. Text that players typed goes through <see cref="Escape"/> first.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Looked up by TryColor without regard to case. A name missing here makes the tag unreadable,
    /// so it shows as text.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0),
        ["blue"] = new(0, 0, 1),
        ["green"] = new(0, 0.5f, 0),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["lightblue"] = new(0.68f, 0.85f, 0.9f),
        ["orange"] = new(1, 0.65f, 0),
        ["purple"] = new(0.5f, 0, 0.5f),
        ["red"] = new(1, 0, 0),
        ["white"] = new(1, 1, 1),
        ["yellow"] = new(1, 0.92f, 0.016f),
    };

    /// <summary>The named styles: a colour shown in bold.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Styles = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        // The speaker mark's style.
        ["C1"] = new(0.95f, 0.77f, 0.30f),
    };

    /// <summary>The inline marks by number, each drawn as a glyph of the text's font.</summary>
    public static readonly IReadOnlyList<string> Sprites = ["\u266A "];

    /// <summary>Makes <paramref name="text"/> show exactly as typed: '&lt;' and '&amp;' become entities that the parser turns back into characters.</summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);

    /// <summary>The text a reader sees: tags removed, entities decoded.</summary>
    public static string StripTags(string? text) =>
        string.Concat(Parse(text, Color.White, 1).Select(r => r.Text));

    /// <summary>Splits <paramref name="text"/> into styled runs, starting from the label's own colour, size and weight.</summary>
    public static IReadOnlyList<TextRun> Parse(string? text, Color baseColor, float baseSize, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        // Used as stacks: the last entry is in force and an empty list means the label's own
        // value. With red opened, then blue, closing blue brings red back.
        var colors = new List<Color>();
        var sizes = new List<float>();
        var bold = 0;
        // Only the count is read. It lets a closing style tag do nothing when no style is open,
        // instead of removing a colour or bold level that another tag opened.
        var styles = new List<Color>();
        var current = new StringBuilder();

        // Must run before the open styles change, because it reads them to style the text already
        // gathered.
        void Flush()
        {
            // Tags that stand side by side leave the buffer empty, and no empty run is made for
            // them.
            if (current.Length == 0)
                return;
            var run = new TextRun(current.ToString(), colors.Count > 0 ? colors[^1] : baseColor,
                sizes.Count > 0 ? sizes[^1] : baseSize, baseBold || bold > 0);
            current.Clear();
            // Equal neighbours merge, so a tag pair around nothing does not split the text:
            // "a<b></b>c" gives the single run "ac".
            if (runs.Count > 0 && runs[^1] is var last && last.Color == run.Color && last.Size == run.Size && last.Bold == run.Bold)
                runs[^1] = last with { Text = last.Text + run.Text };
            else
                runs.Add(run);
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            // A decoded character goes straight to the buffer and is not read again, so "&lt;b>"
            // shows as "<b>" and opens nothing. An ampersand that starts no known entity falls
            // through as plain text.
            if (c == '&' && TryEntity(text, i, out var decoded, out var entityLength))
            {
                current.Append(decoded);
                i += entityLength;
                continue;
            }
            if (c != '<')
            {
                current.Append(c);
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            // A '<' met before the next '>' means this one cannot open a tag. In "1 < 2 <b>x</b>"
            // the first '<' stays as text and the bold tag is still read.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                current.Append(c);
                i++;
                continue;
            }
            var tag = text.Substring(i + 1, close - i - 1);
            // On refusal only the '<' is consumed; the rest of the would-be tag is then scanned as
            // ordinary text, entities included.
            if (!TryReadTag(tag, sizes.Count > 0 ? sizes[^1] : baseSize, out var action))
            {
                current.Append(c);
                i++;
                continue;
            }
            // Breaks and marks leave the style alone, so they join the current run without a
            // flush.
            if (action.LineBreak)
            {
                current.Append('\n');
            }
            else if (action.Kind == TagKind.Sprite)
            {
                current.Append(Sprites[action.Index]);
            }
            else
            {
                Flush();
                switch (action.Kind)
                {
                    case TagKind.Color when action.Closing:
                        if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                        break;
                    case TagKind.Color:
                        colors.Add(action.Color);
                        break;
                    case TagKind.Size when action.Closing:
                        if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                        break;
                    case TagKind.Size:
                        sizes.Add(action.Size);
                        break;
                    case TagKind.Bold when action.Closing:
                        bold = Math.Max(0, bold - 1);
                        break;
                    case TagKind.Bold:
                        bold++;
                        break;
                    case TagKind.Style when action.Closing:
                        // Undoes the three things the opening tag added: the style entry, one
                        // colour and one bold level.
                        if (styles.Count > 0)
                        {
                            styles.RemoveAt(styles.Count - 1);
                            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                            bold = Math.Max(0, bold - 1);
                        }
                        break;
                    case TagKind.Style:
                        styles.Add(action.Color);
                        colors.Add(action.Color);
                        bold++;
                        break;
                }
            }
            i = close + 1;
        }
        // Emits whatever follows the last style tag; text without tags gets its only run here.
        Flush();
        return runs;
    }

    private enum TagKind { Color, Size, Bold, Break, Style, Sprite }

    /// <summary>
    /// Kind decides which values count: Color for colours and styles, Size for sizes (percentages
    /// already worked out), Index for marks. Closing actions carry only their kind.
    /// </summary>
    private readonly record struct TagAction(TagKind Kind, bool Closing, Color Color = default, float Size = 0, int Index = 0)
    {
        public bool LineBreak => Kind == TagKind.Break;
    }

    /// <summary>
    /// Takes the text between the angle brackets and changes no parser state. The current size is
    /// needed only to work out percentages.
    /// </summary>
    private static bool TryReadTag(string tag, float currentSize, out TagAction action)
    {
        action = default;
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0]))
            return false;
        // The short form yields an ordinary colour action, which is why the closing colour tag
        // ends it.
        if (tag[0] == '#')
        {
            if (!Color.TryParseHex(tag, out var hex))
                return false;
            action = new TagAction(TagKind.Color, false, hex);
            return true;
        }
        if (tag[0] == '/')
        {
            // Breaks and marks have no closing form, so "</br>" is refused and shows as text.
            TagKind? kind = tag[1..].Trim().ToLowerInvariant() switch
            {
                "color" => TagKind.Color,
                "size" => TagKind.Size,
                "b" => TagKind.Bold,
                "style" => TagKind.Style,
                _ => null,
            };
            if (kind is not { } k)
                return false;
            action = new TagAction(k, true);
            return true;
        }
        var eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim().ToLowerInvariant();
        string? value = null;
        // An equals sign demands a usable value, so "size=" is refused here, while "b=1" passes
        // and is then refused by the null check on its case.
        if (eq >= 0 && !TryUnquote(tag[(eq + 1)..].Trim(), out value))
            return false;
        switch (name)
        {
            case "b" when value is null:
                action = new TagAction(TagKind.Bold, false);
                return true;
            case "br" or "br/" when value is null:
                action = new TagAction(TagKind.Break, false);
                return true;
            case "color" when value is not null && TryColor(value, out var color):
                action = new TagAction(TagKind.Color, false, color);
                return true;
            case "size" when value is not null && TrySize(value, currentSize, out var size):
                action = new TagAction(TagKind.Size, false, Size: size);
                return true;
            case "style" when value is not null && Styles.TryGetValue(value, out var style):
                action = new TagAction(TagKind.Style, false, style);
                return true;
            // NumberStyles.None accepts digits only, so no minus sign gets through; with the upper
            // bound check, Parse can index Sprites directly.
            case "sprite" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < Sprites.Count:
                action = new TagAction(TagKind.Sprite, false, Index: index);
                return true;
            default:
                return false;
        }
    }

    private static bool TryUnquote(string raw, out string value)
    {
        value = raw;
        if (raw.Length == 0)
            return false;
        var first = raw[0];
        var last = raw[^1];
        var quoted = first is '"' or '\'';
        // Quotes must be present at both ends and be the same character. The length check refuses
        // a lone quote, which is its own first and last character and would break the slice below.
        if (quoted != (last is '"' or '\'') || (quoted && (raw.Length < 2 || first != last)))
            return false;
        value = quoted ? raw[1..^1] : raw;
        return value.Length > 0;
    }

    /// <summary>
    /// Reading the first character relies on TryUnquote having refused empty values.
    /// </summary>
    private static bool TryColor(string value, out Color color) =>
        value[0] == '#' ? Color.TryParseHex(value, out color) : Named.TryGetValue(value, out color);

    /// <summary>
    /// A percentage applies to the size in force at the tag, so nested ones multiply: from 36,
    /// "50%" gives 18 and another "50%" inside it gives 9.
    /// </summary>
    private static bool TrySize(string value, float currentSize, out float size)
    {
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        // The invariant culture makes "1.5" read the same on every machine. Zero, negative and
        // non-finite sizes are refused.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0)
            return false;
        if (percent)
            size = currentSize * size / 100;
        return true;
    }

    /// <summary>
    /// Matches exact lower-case entities at the given position; one cut short by the end of the
    /// text does not match. Each is decoded once, so "&amp;amp;lt;" becomes the visible text
    /// "&amp;lt;", which is what lets Escape round-trip.
    /// </summary>
    private static bool TryEntity(string text, int at, out char decoded, out int length)
    {
        foreach (var (entity, ch) in new[] { ("&lt;", '<'), ("&gt;", '>'), ("&amp;", '&') })
            if (string.CompareOrdinal(text, at, entity, 0, entity.Length) == 0)
            {
                decoded = ch;
                length = entity.Length;
                return true;
            }
        decoded = default;
        length = 0;
        return false;
    }
}
