namespace Cardroom.App.Shell;

/// <summary>Rich-text helpers for texts that come from players or the network.</summary>
public static class RichText
{
    /// <summary>
    /// <paramref name="text"/> made inert for a rich-text label: every "&lt;" is followed by a zero-width
    /// joiner, so no tag can open, and the text still reads the same.
    /// </summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<\u2060", StringComparison.Ordinal);
}
