namespace Cardroom.Platform.Services;

/// <summary>Which addresses the app hands to the system: absolute http, https and mailto addresses without control characters.</summary>
public static class UrlPolicy
{
    /// <summary>Whether <paramref name="url"/> may be opened.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096 || url.Any(char.IsControl) || url.StartsWith('-'))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        return uri.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(uri.Host),
            "mailto" => url.Length > "mailto:".Length,
            _ => false,
        };
    }
}
