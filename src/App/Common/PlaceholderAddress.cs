namespace Cardroom.App.Common;

/// <summary>
/// Whether an address of the deployment is still a placeholder: its host is one of the names kept for examples and
/// tests (example.com, .net and .org, and the .example, .test and .invalid domains), which lead nowhere.
/// </summary>
public static class PlaceholderAddress
{
    private static readonly string[] ExampleHosts = ["example.com", "example.net", "example.org"];
    private static readonly string[] ExampleDomains = [".example", ".test", ".invalid"];

    /// <summary>Whether <paramref name="address"/> (a web address or a mail address, with or without "mailto:") leads nowhere.</summary>
    public static bool Is(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return true;
        var host = HostOf(address.Trim());
        if (host.Length == 0)
            return false;
        return ExampleHosts.Any(h => host == h || host.EndsWith("." + h, StringComparison.Ordinal))
            || ExampleDomains.Any(d => host.EndsWith(d, StringComparison.Ordinal) || host == d[1..]);
    }

    private static string HostOf(string address)
    {
        if (address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
            address = address[7..];
        var at = address.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0 && !address.Contains("://", StringComparison.Ordinal))
            return address[(at + 1)..].Split('?', '/')[0].TrimEnd('.').ToLowerInvariant();
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Host.TrimEnd('.').ToLowerInvariant() : "";
    }
}
