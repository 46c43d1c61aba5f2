namespace Cardroom.Platform.Services;

/// <summary>The URL opener of a host without a browser: opens nothing and says so.</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    /// <inheritdoc />
    public bool OpenUrl(string url) => false;
}
