using Raylib_cs;

namespace Cardroom.Desktop.Rendering;

/// <summary>Writes what the window shows to a PNG file (--screenshot FILE).</summary>
internal static class Screenshot
{
    /// <summary>Writes the frame drawn so far to <paramref name="path"/>; a file that cannot be written is reported, not thrown.</summary>
    public static void Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                Console.Error.WriteLine($"cardroom: could not write screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
