using System.Text;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Ads;

/// <summary>One house ad: its picture and the text shown under it.</summary>
public sealed record HouseAdContent(string Name, Texture Picture, string Text)
{
    /// <summary>The largest picture file read (8 MB); bigger ones are skipped.</summary>
    public const long MaxPictureBytes = 8 * 1024 * 1024;

    /// <summary>The longest text kept (400 characters); a longer one is cut.</summary>
    public const int MaxTextLength = 400;

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Every usable ad in <paramref name="folder"/>, by file name: each PNG or JPEG picture with the text of the
    /// ".txt" file of the same name (empty when there is none). A missing folder holds none; a picture that
    /// cannot be read is skipped with a warning.
    /// </summary>
    public static IReadOnlyList<HouseAdContent> ReadFolder(string folder, LogStream log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var ads = new List<HouseAdContent>();
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
                return ads;
            files = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"House ads: cannot list {folder}: {e.Message}");
            return ads;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!PictureExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
                continue;
            if (TryRead(file, log) is { } ad)
                ads.Add(ad);
        }
        return ads;
    }

    private static HouseAdContent? TryRead(string picturePath, LogStream log)
    {
        var name = Path.GetFileName(picturePath);
        try
        {
            if (new FileInfo(picturePath).Length > MaxPictureBytes)
            {
                log.Warning($"House ads: {name} is larger than {MaxPictureBytes / (1024 * 1024)} MB; skipped");
                return null;
            }
            var bytes = File.ReadAllBytes(picturePath);
            if (!ImageHeader.TryReadSize(bytes, out var width, out var height))
            {
                log.Warning($"House ads: {name} is not a readable PNG or JPEG picture; skipped");
                return null;
            }
            var textPath = Path.ChangeExtension(picturePath, ".txt");
            var text = File.Exists(textPath) ? File.ReadAllText(textPath, Encoding.UTF8).Trim() : "";
            if (text.Length > MaxTextLength)
                text = text[..MaxTextLength];
            return new HouseAdContent(name, new Texture("house-ad:" + name, width, height, bytes), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"House ads: cannot read {name}: {e.Message}; skipped");
            return null;
        }
    }
}
