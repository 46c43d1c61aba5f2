using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Common;

/// <summary>Fits a chat log's label to its text inside its scroll view, so that the view can reach every line.</summary>
public static class ChatLogLayout
{
    /// <summary>Makes <paramref name="log"/> as tall as its text (at least the view), lays the scene out and scrolls
    /// <paramref name="view"/> to <paramref name="normalizedPosition"/> (1 the top line, 0 the bottom line).</summary>
    public static void Fit(Label log, GameObject? view, float normalizedPosition)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (log.GameObject.Rect is { } rect && view?.Rect is { } viewRect)
            rect.SizeDelta = rect.SizeDelta with { Y = Math.Max(viewRect.Size.Y, TextHeight(RichText.StripTags(log.Text), log, rect.Size.X)) };
        var scene = log.GameObject.Scene;
        scene?.Layout();
        if (view?.GetComponent<ScrollView>() is { } scroll)
            scroll.VerticalNormalizedPosition = normalizedPosition;
        scene?.Layout();
    }

    /// <summary>Shows the log's top line, where the newest line of a table chat goes.</summary>
    public static void ShowTop(Label log, GameObject? view) => Fit(log, view, 1);

    // A generous estimate of the wrapped text's height; a little space below the last line does no harm.
    private static float TextHeight(string text, Label label, float width)
    {
        var perLine = Math.Max(1, (int)(width / (label.FontSize * 0.55f)));
        var lines = text.Split('\n').Sum(line => Math.Max(1, (line.Length + perLine - 1) / perLine));
        return lines * label.FontSize * 1.3f;
    }
}
