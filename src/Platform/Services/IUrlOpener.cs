namespace Cardroom.Platform.Services;

/// <summary>Opens web pages and mail-composer addresses outside the app.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it is refused (only http, https and mailto addresses are opened) or cannot be opened.</summary>
    bool OpenUrl(string url);
}
