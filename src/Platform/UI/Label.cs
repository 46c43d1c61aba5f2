using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>A text drawn in its object's rectangle; the text may carry the rich-text tags of <see cref="RichText"/>.</summary>
public sealed class Label : Graphic
{
    private string text = "";
    private IReadOnlyList<TextRun>? runs;
    private (Color, float, bool, bool) runsKey;

    /// <summary>The text with its tags, exactly as set.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            runs = null;
        }
    }

    /// <summary>The size of untagged text, in canvas units.</summary>
    public float FontSize { get; set; } = 36;

    /// <summary>Whether untagged text is bold.</summary>
    public bool Bold { get; set; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Whether tags are read; when false the text shows as it is.</summary>
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>The text split into styled runs, as the renderer draws it.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var key = (Color, FontSize, Bold, RichTextEnabled);
            if (runs is null || runsKey != key)
            {
                runs = RichTextEnabled
                    ? RichText.Parse(text, Color, FontSize, Bold)
                    : text.Length == 0 ? Array.Empty<TextRun>() : new[] { new TextRun(text, Color, FontSize, Bold) };
                runsKey = key;
            }
            return runs;
        }
    }

    /// <summary>The text a reader sees, without tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}
