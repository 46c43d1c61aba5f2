using System.Runtime.InteropServices;
using Cardroom.Platform.Services;

namespace Cardroom.App.Accounts;

/// <summary>
/// Operations on RGBA textures (pixel (x, y) from the bottom-left, rows from the bottom up): mirror or flip, resample
/// to a size with a centre crop, and resample inside a size with borders. Bilinear sampling in single precision, in the
/// order the camera preview has always used, so the same frame gives the same bytes everywhere.
/// </summary>
public static class TextureTools
{
    /// <summary>A new texture, <paramref name="texture"/> turned upside down (<paramref name="upSideDown"/>) or mirrored
    /// left to right; the input is released.</summary>
    public static Texture FlipTexture(Texture texture, bool upSideDown)
    {
        var source = PixelsOf(texture);
        int w = texture.Width, h = texture.Height;
        var result = new byte[source.Length];
        var from = MemoryMarshal.Cast<byte, uint>(source.AsSpan());
        var to = MemoryMarshal.Cast<byte, uint>(result.AsSpan());
        for (var y = 0; y < h; y++)
        {
            var row = from.Slice(y * w, w);
            if (upSideDown)
            {
                row.CopyTo(to.Slice((h - 1 - y) * w, w));
            }
            else
            {
                var target = to.Slice(y * w, w);
                row.CopyTo(target);
                target.Reverse();
            }
        }
        texture.Release();
        return Texture.FromPixels(texture.Id, w, h, result);
    }

    /// <summary>A new <paramref name="targetWidth"/> x <paramref name="targetHeight"/> texture of the centre of
    /// <paramref name="source"/> scaled to cover it; the source is released.</summary>
    public static Texture ResampleAndCrop(Texture source, int targetWidth, int targetHeight)
    {
        CheckSize(targetWidth, targetHeight);
        var pixels = PixelsOf(source);
        int sw = source.Width, sh = source.Height;
        var ta = (float)targetWidth / targetHeight;
        var sa = (float)sw / sh;
        float scale;
        int offX = 0, offY = 0;
        if (sa > ta)
        {
            scale = (float)targetHeight / sh;
            offX = (int)((sw - ta * sh) * 0.5f);
        }
        else
        {
            scale = (float)targetWidth / sw;
            offY = (int)((sh - sw / ta) * 0.5f);
        }
        var columns = Columns(targetWidth, offX, scale, sw, letterbox: false);
        var whole = AllWhole(columns);
        var result = new byte[targetWidth * targetHeight * 4];
        for (var i = 0; i < targetHeight; i++)
        {
            var sy = offY + i / scale;
            var iy = (int)sy;
            if (iy >= sh)
            {
                iy = sh - 1;
                sy = sh - 1;
            }
            SampleRow(pixels, sw, sh, iy, sy, columns, whole, result.AsSpan(i * targetWidth * 4, targetWidth * 4), 0);
        }
        source.Release();
        return Texture.FromPixels(source.Id, targetWidth, targetHeight, result);
    }

    /// <summary>A new <paramref name="targetWidth"/> x <paramref name="targetHeight"/> texture with all of
    /// <paramref name="source"/> scaled to fit inside and the rest in <paramref name="background"/> (r, g, b, a from 0
    /// to 1); the source stays. Positions before the first pixel, as after the last, are background.</summary>
    public static Texture ResampleAndLetterbox(Texture source, int targetWidth, int targetHeight, (float R, float G, float B, float A) background)
    {
        CheckSize(targetWidth, targetHeight);
        var pixels = PixelsOf(source);
        int sw = source.Width, sh = source.Height;
        var ta = (float)targetWidth / targetHeight;
        var sa = (float)sw / sh;
        float scale, offX = 0, offY = 0;
        if (sa > ta)
        {
            scale = (float)targetWidth / sw;
            offY = (sh - sw / ta) * 0.5f;
        }
        else
        {
            scale = (float)targetHeight / sh;
            offX = (sw - ta * sh) * 0.5f;
        }
        var fill = (uint)(Channel(background.R) | Channel(background.G) << 8 | Channel(background.B) << 16 | Channel(background.A) << 24);
        var columns = Columns(targetWidth, offX, scale, sw, letterbox: true);
        var whole = AllWhole(columns);
        var result = new byte[targetWidth * targetHeight * 4];
        for (var i = 0; i < targetHeight; i++)
        {
            var row = result.AsSpan(i * targetWidth * 4, targetWidth * 4);
            var sy = offY + i / scale;
            var iy = (int)sy;
            if (sy < 0 || iy >= sh)
                MemoryMarshal.Cast<byte, uint>(row).Fill(fill);
            else
                SampleRow(pixels, sw, sh, iy, sy, columns, whole, row, fill);
        }
        return Texture.FromPixels(source.Id, targetWidth, targetHeight, result);
    }

    // Where each target column samples: its two source columns and weights, or -1 for a background column.
    private readonly record struct Column(int X0, int X1, float Fx, float OneMinusFx);

    // Whether every column samples a whole source pixel (weight 1 on it, 0 on its neighbour), as a camera frame of the
    // target's height does: then a row whose own fraction is 0 is a plain copy of those pixels, the same bytes the
    // weighted sum gives (1 × p + 0 + 0 + 0 = p).
    private static bool AllWhole(Column[] columns)
    {
        foreach (var c in columns)
            if (c.X0 < 0 || c.Fx != 0)
                return false;
        return true;
    }

    private static Column[] Columns(int targetWidth, float offX, float scale, int sw, bool letterbox)
    {
        var columns = new Column[targetWidth];
        for (var j = 0; j < targetWidth; j++)
        {
            var sx = offX + j / scale;
            var ix = (int)sx;
            if (letterbox && (sx < 0 || ix >= sw))
            {
                columns[j] = new Column(-1, -1, 0, 0);
                continue;
            }
            if (ix >= sw)
            {
                ix = sw - 1;
                sx = sw - 1;
            }
            var x1 = ix + 1 >= sw ? sw - 1 : ix + 1;
            var fx = sx - ix;
            columns[j] = new Column(ix, x1, fx, 1 - fx);
        }
        return columns;
    }

    private static void SampleRow(byte[] pixels, int sw, int sh, int iy, float sy, Column[] columns, bool whole, Span<byte> target, uint fill)
    {
        var y1 = iy + 1 >= sh ? sh - 1 : iy + 1;
        var fy = sy - iy;
        var oneMinusFy = 1 - fy;
        var row0 = pixels.AsSpan(iy * sw * 4, sw * 4);
        var row1 = pixels.AsSpan(y1 * sw * 4, sw * 4);
        if (fy == 0 && whole)
        {
            var from = MemoryMarshal.Cast<byte, uint>(row0);
            var to = MemoryMarshal.Cast<byte, uint>(target);
            for (var j = 0; j < columns.Length; j++)
                to[j] = from[columns[j].X0];
            return;
        }
        for (var j = 0; j < columns.Length; j++)
        {
            var c = columns[j];
            var t = target.Slice(j * 4, 4);
            if (c.X0 < 0)
            {
                MemoryMarshal.Write(t, in fill);
                continue;
            }
            // Each weight is the product of its two factors, and the four terms are added in this order.
            var w00 = oneMinusFy * c.OneMinusFx;
            var w01 = fy * c.OneMinusFx;
            var w10 = oneMinusFy * c.Fx;
            var w11 = fy * c.Fx;
            int a = c.X0 * 4, b = c.X1 * 4;
            for (var k = 0; k < 4; k++)
            {
                var v = w00 * row0[a + k] + w01 * row1[a + k] + w10 * row0[b + k] + w11 * row1[b + k];
                t[k] = (byte)(int)v;
            }
        }
    }

    private static byte Channel(float value) => (byte)Math.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.ToEven);

    private static byte[] PixelsOf(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return texture.Pixels ?? throw new ArgumentException("Only a texture of pixels can be changed.", nameof(texture));
    }

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
    }
}
