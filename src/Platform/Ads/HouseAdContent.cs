using System.Text;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Ads;

/// <summary>
/// One house ad: its picture and the text shown under it. The folder is an operator's, read as it is at each load:
/// only regular files directly inside it count (no links, pipes or devices), and no read goes past a fixed size,
/// so whatever lies there costs at most one picture's worth of memory and never blocks.
/// </summary>
public sealed record HouseAdContent(string Name, Texture Picture, string Text)
{
    /// <summary>The largest picture file read (8 MB); bigger ones are skipped.</summary>
    public const long MaxPictureBytes = 8 * 1024 * 1024;

    /// <summary>The longest text kept (400 characters); a longer one is cut.</summary>
    public const int MaxTextLength = 400;

    /// <summary>The most bytes of a text file read: enough for <see cref="MaxTextLength"/> characters of any script.</summary>
    public const int MaxTextBytes = 4 * 1024;

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The names of the PNG and JPEG pictures in <paramref name="folder"/>, in ordinal order; none for a missing
    /// or unreadable folder (logged). Nothing is opened.</summary>
    public static IReadOnlyList<string> ListPictures(string folder, LogStream log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            if (!Directory.Exists(folder))
                return Array.Empty<string>();
            var names = Directory.EnumerateFiles(folder)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(name => PictureExtensions.Contains(Path.GetExtension(name).ToLowerInvariant()))
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"House ads: cannot list {folder}: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// The ad of the picture <paramref name="name"/> in <paramref name="folder"/>, with the text of the ".txt" file of
    /// the same name (empty when there is none or it cannot be read); null with a warning when the picture is not a
    /// regular file, is larger than <see cref="MaxPictureBytes"/>, or is not a readable PNG or JPEG.
    /// </summary>
    public static HouseAdContent? TryRead(string folder, string name, LogStream log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(log);
        if (name.Length == 0 || name != Path.GetFileName(name))
            throw new ArgumentException($"Not a file name inside the folder: '{name}'.", nameof(name));
        var picturePath = Path.Combine(folder, name);
        try
        {
            if (!IsRegularFile(picturePath))
            {
                log.Warning($"House ads: {name} is not a regular file; skipped");
                return null;
            }
            var bytes = new FileInfo(picturePath).Length > MaxPictureBytes ? null : ReadAtMost(picturePath, MaxPictureBytes);
            if (bytes is null)
            {
                log.Warning($"House ads: {name} is larger than {MaxPictureBytes / (1024 * 1024)} MB; skipped");
                return null;
            }
            if (!ImageHeader.TryReadSize(bytes, out var width, out var height))
            {
                log.Warning($"House ads: {name} is not a readable PNG or JPEG picture; skipped");
                return null;
            }
            return new HouseAdContent(name, new Texture("house-ad:" + name, width, height, bytes), ReadText(Path.ChangeExtension(picturePath, ".txt"), log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"House ads: cannot read {name}: {e.Message}; skipped");
            return null;
        }
    }

    private static string ReadText(string path, LogStream log)
    {
        try
        {
            if (!File.Exists(path) || !IsRegularFile(path))
                return "";
            var bytes = ReadAtMost(path, long.MaxValue, MaxTextBytes) ?? [];
            var text = Encoding.UTF8.GetString(bytes).Trim();
            if (text.Length <= MaxTextLength)
                return text;
            var cut = char.IsHighSurrogate(text[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
            return text[..cut];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"House ads: cannot read {Path.GetFileName(path)}: {e.Message}; shown without text");
            return "";
        }
    }

    // A pipe, a device or a socket reports no length, and a link may lead anywhere: neither is opened, so a read
    // can neither block nor run on without end.
    private static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & FileAttributes.Directory) == 0 && info.Length > 0;
    }

    // The file's bytes, or null when it holds more than limit; with a cap, the first cap bytes at most, whatever its
    // size. One buffer of the file's stated size is all it takes, unless the file grows while it is read.
    private static byte[]? ReadAtMost(string path, long limit, int cap = int.MaxValue)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var stated = stream.Length;
        if (stated > limit)
            return null;
        var buffer = new byte[(int)Math.Min(stated, cap)];
        var total = ReadFully(stream, buffer);
        if (total < buffer.Length)
            return buffer[..total];
        if (buffer.Length == cap)
            return buffer;
        var next = stream.ReadByte();
        if (next < 0)
            return buffer;
        using var grown = new MemoryStream();
        grown.Write(buffer);
        grown.WriteByte((byte)next);
        var chunk = new byte[64 * 1024];
        int read;
        while (grown.Length <= limit && (read = stream.Read(chunk)) > 0)
            grown.Write(chunk, 0, read);
        return grown.Length > limit ? null : grown.ToArray();
    }

    private static int ReadFully(Stream stream, byte[] buffer)
    {
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        return total;
    }
}
