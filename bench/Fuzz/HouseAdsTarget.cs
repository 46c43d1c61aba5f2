/*
 * Fills a folder with a few random entries, then lists and reads it through HouseAdContent and
 * checks each ad that comes out. Make creates one entry and returns a word for its kind, which Run
 * uses both for the report and to decide which names must give no ad. LastInput is set before the
 * first read, so it describes the folder if a read throws. The folder is reused, and emptied at
 * the start of each run.
 */
using System.Runtime.InteropServices;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Services;
using Cardroom.Platform.Testing;
using Cardroom.Platform.Text;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// A house-ad folder as an operator, a mistake or a prankster may fill it: pictures good, broken, huge or claiming
/// huge sizes; texts long, empty or not UTF-8; pipes, links to devices, folders with picture names. Promises: listing
/// and reading never throw or block; only regular files give an ad; no read takes more than one picture's worth of
/// memory; every ad has a picture of its stated size within the limit and at most 400 characters of valid text.
/// </summary>
public sealed class HouseAdsTarget : IFuzzTarget
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".PNG", ".txt", ".gif", ""];
    private readonly FuzzFolder folder = new("house-ads");
    private readonly LogStream log = new();

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        folder.Empty();
        var made = new List<string>();
        var irregular = new HashSet<string>(StringComparer.Ordinal);
        for (var n = random.Next(7); n > 0; n--)
        {
            var name = $"ad{random.Next(4)}{Extensions[random.Next(Extensions.Length)]}";
            var path = folder.Of(name);
            // Four stems and seven extensions can repeat a name. The first entry stays, since
            // writing to it again could block on a pipe or go through a link.
            if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
                continue;
            var kind = Make(random, path);
            made.Add($"{name}:{kind}");
            // These words must match what Make returns. "large" and "cut-header" are left out
            // because they may be valid: a length at the limit, or a cut that removes nothing.
            if (kind is "pipe" or "link-to-device" or "folder" or "link-to-file" or "empty")
                irregular.Add(name);
        }
        LastInput = "folder " + string.Join(", ", made);

        var names = HouseAdContent.ListPictures(folder.Path, log);
        foreach (var name in names)
        {
            // This counter never falls, so the difference is all that TryRead allocated on this
            // thread, freed or not. The check allows 1 MiB on top of the largest picture.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var ad = HouseAdContent.TryRead(folder.Path, name, log);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > HouseAdContent.MaxPictureBytes + 1024 * 1024)
                return Finding.Wrong($"reading {name} took {allocated / 1024 / 1024} MB", LastInput);
            if (ad is null)
                continue;
            if (irregular.Contains(name))
                return Finding.Wrong($"{name} is no regular file yet gave an ad", LastInput);
            if (ad.Picture.Encoded is not { } encoded || encoded.Length > HouseAdContent.MaxPictureBytes || ad.Text.Length > HouseAdContent.MaxTextLength || !UnicodeText.IsValid(ad.Text))
                return Finding.Wrong($"{name} gave an ad past its limits", LastInput);
            // The size is read again from the returned bytes, so the stated width and height are
            // checked against the picture itself.
            if (!ImageHeader.TryReadSize(encoded, out var w, out var h) || w != ad.Picture.Width || h != ad.Picture.Height)
                return Finding.Wrong($"{name} gave a picture of another size than its header", LastInput);
        }
        log.Deliver();
        return null;
    }

    private static string Make(Random r, string path)
    {
        switch (r.Next(12))
        {
            case 0:
                // 0x1B6 is octal 666, read and write for everyone before the umask. Off Linux, or
                // if mkfifo fails, an ordinary picture is made instead.
                if (OperatingSystem.IsLinux() && MakeFifo(path, 0x1B6) == 0)
                    return "pipe";
                goto default;
            case 1:
                // /dev/zero never ends, so a reader that followed the link would show up by its
                // memory use or by hanging.
                File.CreateSymbolicLink(path, "/dev/zero");
                return "link-to-device";
            case 2:
                Directory.CreateDirectory(path);
                return "folder";
            case 3:
                // The target holds a PNG header with a small size, so the link itself is what must
                // keep it from giving an ad.
                var target = path + ".real";
                File.WriteAllBytes(target, PictureHeaders.Png(10, 10));
                File.CreateSymbolicLink(path, target);
                return "link-to-file";
            case 4:
                File.WriteAllBytes(path, []);
                return "empty";
            case 5:
                using (var big = new FileStream(path, FileMode.CreateNew))
                {
                    big.Write(r.Next(2) == 0 ? PictureHeaders.Png(100, 100) : "Spring league\n"u8.ToArray());
                    // SetLength extends the file without writing its bytes one by one. About half
                    // the files end within two bytes of MaxPictureBytes, and the rest are 400 MiB.
                    big.SetLength(r.Next(2) == 0 ? HouseAdContent.MaxPictureBytes + r.Next(-2, 3) : 400L * 1024 * 1024);
                }
                return "large";
            case 6:
                var header = r.Next(2) == 0 ? PictureHeaders.Png(r.Next(1, 70_000), r.Next(1, 70_000)) : PictureHeaders.Jpeg(r.Next(1, 65_535), r.Next(1, 65_535));
                File.WriteAllBytes(path, header.Take(r.Next(header.Length + 1)).ToArray());
                return "cut-header";
            case 7:
            case 8:
                var text = new byte[r.Next(1, 6000)];
                r.NextBytes(text);
                if (r.Next(2) == 0)
                    for (var i = 0; i < text.Length; i++)
                        text[i] = (byte)(text[i] % 2 == 0 ? 'a' + text[i] % 26 : text[i]);
                File.WriteAllBytes(path, text);
                return "bytes";
            default:
                // Random bytes follow the header, so the file states a readable size but holds no
                // real image data.
                var picture = r.Next(2) == 0 ? PictureHeaders.Png(r.Next(1, 5000), r.Next(1, 5000)) : PictureHeaders.Jpeg(r.Next(1, 5000), r.Next(1, 5000));
                var tail = new byte[r.Next(2000)];
                r.NextBytes(tail);
                File.WriteAllBytes(path, [.. picture, .. tail]);
                return "picture";
        }
    }

    /// <inheritdoc />
    public void Dispose() => folder.Dispose();
}
