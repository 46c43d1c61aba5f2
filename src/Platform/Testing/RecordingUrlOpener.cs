using Cardroom.Platform.Services;

namespace Cardroom.Platform.Testing;

/// <summary>The test URL opener: applies the same address rule as the desktop's and records what it would open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    /// <summary>The addresses opened so far, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
            return false;
        opened.Add(url);
        return true;
    }
}
