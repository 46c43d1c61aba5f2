using System.Numerics;
using Cardroom.Desktop.Rendering;
using Cardroom.Platform.Logging;
using Raylib_cs;

namespace Cardroom.Desktop.Text;

/// <summary>
/// The fonts of the window. Each face is rasterised at the exact pixel size a text asks for, so text is drawn one
/// texel to one pixel and stays sharp at every size. Sizes that will be wanted can be made ahead
/// (<see cref="Prepare"/>): their glyphs are rasterised by worker threads, side by side, and only the upload to the
/// graphics card waits for the first use; a size nobody prepared is made when first asked for. Without a TrueType
/// file the built-in font stands in (printable ASCII only); characters no font holds are drawn as a small box, never as "?".
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 256;
    private const int GlyphPadding = 4;
    private readonly Dictionary<FontFace, string?> files = new();
    private readonly Dictionary<string, Lazy<byte[]?>> fileBytes = new();
    private readonly Dictionary<(FontFace, int), Font> loaded = new();
    private readonly Dictionary<(FontFace, int), Task<Raster?>> pending = new();
    private readonly LogStream log;
    private readonly int[] codePoints;
    private readonly HashSet<int> codePointSet;

    /// <summary>Finds the faces; <paramref name="codePoints"/> (ascending) are the characters each size holds, every character the program shows by default.</summary>
    public FontLibrary(LogStream log, int[]? codePoints = null)
    {
        this.log = log;
        this.codePoints = codePoints ?? Glyphs.CodePoints;
        codePointSet = new HashSet<int>(this.codePoints);
        var found = FontFinder.Files;
        files[FontFace.Sans] = found.Sans;
        files[FontFace.SansBold] = found.SansBold ?? files[FontFace.Sans];
        files[FontFace.Serif] = found.Serif ?? files[FontFace.Sans];
        files[FontFace.SerifBold] = found.SerifBold ?? files[FontFace.SansBold];
        if (files[FontFace.Sans] is null)
            log.Warning("fonts: no TrueType font found (install fonts-dejavu-core); using the built-in font");
        foreach (var file in files.Values.OfType<string>().Distinct())
            fileBytes[file] = new Lazy<byte[]?>(() => ReadFile(file), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    // The glyphs and the atlas of one face at one size, made by the processor and not yet on the graphics card.
    private sealed unsafe class Raster
    {
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required Image Atlas;
        public required int Size;
    }

    /// <summary>Starts rasterising the fonts for texts of <paramref name="wanted"/> (face and pixel size) that are not
    /// made or under way, on worker threads.</summary>
    public void Prepare(IEnumerable<(FontFace Face, float PixelSize)> wanted)
    {
        foreach (var (face, pixelSize) in wanted)
        {
            var key = (face, SizeFor(pixelSize));
            if (loaded.ContainsKey(key) || pending.ContainsKey(key) || files[face] is not { } file)
                continue;
            pending[key] = Task.Run(() => Rasterize(file, key.Item2));
        }
    }

    /// <summary>How many sizes are being rasterised.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Whether a TrueType file was found; false means the built-in ASCII font.</summary>
    public bool HasTrueType => files[FontFace.Sans] is not null;

    /// <summary>The font of <paramref name="face"/> rasterised at <paramref name="pixelSize"/> (rounded and clamped).</summary>
    public Font Get(FontFace face, float pixelSize)
    {
        var size = SizeFor(pixelSize);
        if (loaded.TryGetValue((face, size), out var font))
            return font;
        if (!pending.Remove((face, size), out var made))
            made = Task.FromResult(files[face] is { } file ? Rasterize(file, size) : null);
        font = Upload(face, made.GetAwaiter().GetResult());
        loaded[(face, size)] = font;
        return font;
    }

    /// <summary>The pixel size a font is rasterised at for a text of <paramref name="pixelSize"/>.</summary>
    public static int SizeFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);

    /// <summary>Whether <paramref name="codePoint"/> has a glyph of its own.</summary>
    public bool CanDraw(int codePoint) => HasTrueType ? codePointSet.Contains(codePoint) : codePoint is >= 32 and < 127;

    /// <summary>How far the pen moves after <paramref name="codePoint"/> at <paramref name="pixelSize"/>.</summary>
    public unsafe float Advance(FontFace face, int codePoint, float pixelSize)
    {
        var font = Get(face, pixelSize);
        var scale = pixelSize / font.BaseSize;
        if (!CanDraw(codePoint))
            return MissingAdvance(pixelSize);
        var index = IndexOf(font, codePoint);
        var advance = font.Glyphs[index].AdvanceX;
        return (advance > 0 ? advance : font.Recs[index].Width) * scale;
    }

    /// <summary>Draws one character with its top-left at <paramref name="x"/>, <paramref name="y"/> (window pixels, y down).</summary>
    public void Draw(FontFace face, int codePoint, float x, float y, float pixelSize, Color color)
    {
        if (Command(face, codePoint, x, y, pixelSize, color) is { } command)
            command.Run();
    }

    /// <summary>The command that draws one character as <see cref="Draw"/> does, or null for a blank.</summary>
    public DrawCommand? Command(FontFace face, int codePoint, float x, float y, float pixelSize, Color color)
    {
        if (codePoint is ' ' or '\n' or 0xA0)
            return null;
        if (!CanDraw(codePoint))
        {
            var w = MissingAdvance(pixelSize);
            return new DrawCommand(DrawOp.Outline, 0, color, new Vector2(MathF.Round(x + w * 0.15f), MathF.Round(y + pixelSize * 0.2f)),
                new Vector2(MathF.Max(2, w * 0.7f), pixelSize * 0.7f), A: MathF.Max(1, pixelSize / 16));
        }
        var font = Get(face, pixelSize);
        return GlyphQuad(font, IndexOf(font, codePoint), MathF.Round(x), MathF.Round(y), pixelSize, color);
    }

    // The fonts hold exactly the loaded code points in ascending order, so a glyph's index is found by halving.
    private int IndexOf(Font font, int codePoint)
    {
        if (font.GlyphCount == codePoints.Length)
        {
            var i = Array.BinarySearch(codePoints, codePoint);
            if (i >= 0)
                return i;
        }
        return Raylib.GetGlyphIndex(font, codePoint);
    }

    private static unsafe DrawCommand GlyphQuad(Font font, int index, float x, float y, float pixelSize, Color color)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var scale = pixelSize / font.BaseSize;
        float pad = font.GlyphPadding;
        var (sx, sy, sw, sh) = (rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var left = x + (glyph.OffsetX - pad) * scale;
        var top = y + (glyph.OffsetY - pad) * scale;
        var (right, bottom) = (left + sw * scale, top + sh * scale);
        var (tw, th) = ((float)font.Texture.Width, (float)font.Texture.Height);
        var (u0, v0, u1, v1) = (sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
        return new DrawCommand(DrawOp.Quad, font.Texture.Id, color,
            new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
    }

    private static float MissingAdvance(float pixelSize) => pixelSize * 0.6f;

    private byte[]? ReadFile(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"fonts: could not read {file}: {e.Message}");
            return null;
        }
    }

    // On a worker thread: nothing here touches the graphics card.
    private unsafe Raster? Rasterize(string file, int size)
    {
        if (fileBytes[file].Value is not { Length: > 0 } bytes)
            return null;
        fixed (byte* data = bytes)
        fixed (int* points = codePoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codePoints.Length, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);
            return new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas, Size = size };
        }
    }

    private unsafe Font Upload(FontFace face, Raster? raster)
    {
        if (raster is null || raster.Atlas.Width == 0)
        {
            if (raster is not null)
                Free(raster);
            if (files[face] is { } file)
            {
                log.Warning($"fonts: could not load {file}; using the built-in font");
                files[face] = null;
            }
            return Raylib.GetFontDefault();
        }
        var texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = raster.Size,
            GlyphCount = codePoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
    }

    private unsafe void Free(Raster raster)
    {
        Raylib.UnloadImage(raster.Atlas);
        Raylib.UnloadFontData(raster.Glyphs, codePoints.Length);
        Raylib.MemFree(raster.Recs);
    }

    public void Dispose()
    {
        foreach (var made in pending.Values)
            if (made.GetAwaiter().GetResult() is { } raster)
                Free(raster);
        pending.Clear();
        foreach (var font in loaded.Values.Distinct())
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
        loaded.Clear();
    }
}
