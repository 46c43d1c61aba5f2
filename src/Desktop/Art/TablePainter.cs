/*
 * Paints the table's pictures from raylib shapes, each with its top left corner at (0, 0) of the
 * current drawing matrix and scaled to the size passed in. The methods are independent of one
 * another and hold no state beyond the pen, which supplies centred text, suit symbols, triangles
 * and clipping. Later shapes cover earlier ones, so shadows and plates come before the details on
 * them. Before a background with a rim is painted, the pen's Origin must match where the picture
 * starts, because its clip box ignores the matrix.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Desktop.Text;
using Raylib_cs;

namespace Cardroom.Desktop.Art;

/// <summary>Paints the table's other pictures: the dealer chip, badges, trump symbols, seat box plates and glows, icons and backgrounds.</summary>
internal sealed class TablePainter
{
    private readonly Pen pen;

    public TablePainter(Pen pen) => this.pen = pen;

    /// <summary>The dealer chip: a white chip with red edge marks and a "D".</summary>
    public void DealerChip(int size)
    {
        var c = new Vector2(size / 2f);
        // The 2 pixels taken off keep the chip's edge clear of the picture's border.
        var r = size / 2f - 2;
        Raylib.DrawCircleV(c + new Vector2(0, 3), r, new Color(0, 0, 0, 70));
        Raylib.DrawCircleV(c, r, new Color(245, 245, 240, 255));
        // Eight marks stand 45 degrees apart and span 20 degrees each: the first covers -10 to 10,
        // the next 35 to 55, leaving 25 degrees of white between them.
        for (var i = 0; i < 8; i++)
            Raylib.DrawRing(c, r * 0.78f, r, i * 45 - 10, i * 45 + 10, 6, new Color(196, 30, 40, 255));
        Raylib.DrawRing(c, r * 0.6f, r * 0.66f, 0, 360, 48, new Color(196, 30, 40, 255));
        pen.TextCentered(FontFace.SansBold, "D", c, size * 0.5f, new Color(30, 30, 36, 255));
    }

    /// <summary>A badge: a burst of <paramref name="fill"/> with <paramref name="text"/> across it.</summary>
    public void Badge(int width, int height, string text, Color fill)
    {
        var c = new Vector2(width / 2f, height / 2f);
        const int points = 14;
        for (var i = 0; i < points; i++)
        {
            // Each point runs from valley a0 over tip a1 to valley a2, and a2 equals the next
            // point's a0, so the burst closes without gaps. With 14 points the first has its
            // valleys at 0 and about 25.7 degrees and its tip halfway.
            var a0 = MathF.Tau * i / points;
            var a1 = MathF.Tau * (i + 0.5f) / points;
            var a2 = MathF.Tau * (i + 1) / points;
            // Width and height scale separately, so the burst is stretched to the badge's
            // proportions and its tips touch an ellipse that fills the picture.
            Vector2 At(float a, float k) => c + new Vector2(MathF.Cos(a) * width / 2 * k, MathF.Sin(a) * height / 2 * k);
            Pen.Tri(c, At(a0, 0.82f), At(a1, 1f), fill);
            Pen.Tri(c, At(a1, 1f), At(a2, 0.82f), fill);
        }
        // The darker centre is the fill at 80 percent brightness, so 200 becomes 160, and is
        // opaque whatever the fill's alpha. Its radii of 0.4 and 0.38 stay within the valleys at
        // 0.41, which keeps the bright points visible all round.
        Raylib.DrawEllipse((int)c.X, (int)c.Y, width * 0.4f, height * 0.38f, new Color((byte)(fill.R * 0.8f), (byte)(fill.G * 0.8f), (byte)(fill.B * 0.8f), (byte)255));
        // The same text in translucent black, 2 pixels right and 3 down, must come before the
        // white copy to serve as its shadow.
        pen.TextCentered(FontFace.SansBold, text, c + new Vector2(2, 3), height * 0.36f, new Color(0, 0, 0, 110));
        pen.TextCentered(FontFace.SansBold, text, c, height * 0.36f, Color.White);
    }

    /// <summary>The trump symbol of <paramref name="suit"/> on a white disc.</summary>
    public static void Trump(int size, char suit)
    {
        var c = new Vector2(size / 2f);
        Raylib.DrawCircleV(c, size / 2f - 2, new Color(250, 248, 240, 255));
        // For size 100 the disc has radius 48 and the gold ring covers 43 to 47, so a thin white
        // line remains outside it.
        Raylib.DrawRing(c, size / 2f - 7, size / 2f - 3, 0, 360, 64, new Color(200, 160, 40, 255));
        // Only capital 'H' and 'D' turn red. Pen.Suit draws a club for any character other than
        // 'H', 'S' and 'D'.
        Pen.Suit(suit, c, size * 0.5f, suit is 'H' or 'D' ? new Color(200, 28, 44, 255) : new Color(26, 26, 32, 255));
    }

    /// <summary>A seat box plate in the side's colour.</summary>
    public static void Box(int width, int height, bool green)
    {
        var edge = green ? new Color(60, 200, 110, 255) : new Color(220, 70, 70, 255);
        var fill = green ? new Color(18, 70, 40, 230) : new Color(80, 20, 24, 230);
        Raylib.DrawRectangleRounded(new Rectangle(2, 2, width - 4, height - 4), 0.3f, 12, edge);
        // Insetting the fill 4 pixels further than the edge plate leaves a border of that width.
        // The fill is slightly translucent, so a little of the edge colour tints it.
        Raylib.DrawRectangleRounded(new Rectangle(6, 6, width - 12, height - 12), 0.28f, 12, fill);
        // A white sheen over the top third fades to nothing, and its 12 pixel side margins keep it
        // off the border.
        Raylib.DrawRectangleGradientV(12, 8, width - 24, height / 3, new Color(255, 255, 255, 40), new Color(255, 255, 255, 0));
    }

    /// <summary>The turn glow around a seat box: soft rings of the side's light colour.</summary>
    public static void Glow(int width, int height, bool green)
    {
        var light = green ? new Color(120, 255, 160, 255) : new Color(255, 140, 120, 255);
        for (var i = 0; i < 10; i++)
        {
            var inset = i * 2f;
            // Alpha climbs from 18 on the outermost ring to 144 on the tenth, so the glow
            // strengthens inwards. Rings step in by 2 pixels but are 2.5 thick, so neighbours
            // overlap without gaps. The last rectangle is 40 pixels smaller than the picture in
            // both directions.
            var alpha = (byte)(18 + i * 14);
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(inset + 2, inset + 2, width - 2 * inset - 4, height - 2 * inset - 4), 0.35f, 12, 2.5f,
                new Color(light.R, light.G, light.B, alpha));
        }
    }

    /// <summary>The icon named by the last part of <paramref name="path"/>, white on clear, <paramref name="size"/> pixels square.</summary>
    public void Icon(string path, int size)
    {
        var s = size;
        var c = new Vector2(s / 2f);
        var white = new Color(245, 245, 245, 255);
        // The whole path is compared with the TableArt constants, and one that matches none of
        // them paints nothing. Coordinates are fractions of the size; those cast to int are cut
        // down to whole pixels.
        switch (path)
        {
            case TableArt.PlayerIconArt:
                Raylib.DrawCircleV(c, s * 0.48f, new Color(60, 90, 140, 255));
                Raylib.DrawCircleV(c + new Vector2(0, -s * 0.12f), s * 0.17f, white);
                // The upper half of a circle centred at 0.8 of the height forms the shoulders,
                // with the flat side down and its corners still inside the disc.
                Raylib.DrawCircleSector(c + new Vector2(0, s * 0.3f), s * 0.3f, 180, 360, 32, white);
                break;
            case TableArt.ComputerIconArt:
                Raylib.DrawCircleV(c, s * 0.48f, new Color(70, 70, 90, 255));
                Raylib.DrawRectangleRounded(new Rectangle(s * 0.22f, s * 0.25f, s * 0.56f, s * 0.38f), 0.15f, 8, white);
                Raylib.DrawRectangle((int)(s * 0.27f), (int)(s * 0.3f), (int)(s * 0.46f), (int)(s * 0.28f), new Color(40, 120, 200, 255));
                // The neck starts at the bottom of the case, 0.63, and runs to 0.71, just into the
                // foot that begins at 0.7.
                Raylib.DrawRectangle((int)(s * 0.44f), (int)(s * 0.63f), (int)(s * 0.12f), (int)(s * 0.08f), white);
                Raylib.DrawRectangleRounded(new Rectangle(s * 0.32f, s * 0.7f, s * 0.36f, s * 0.06f), 0.5f, 6, white);
                break;
            case TableArt.SpeakIconArt or TableArt.VoiceMutedIconArt:
                Raylib.DrawRectangle((int)(s * 0.18f), (int)(s * 0.38f), (int)(s * 0.16f), (int)(s * 0.24f), white);
                // Two triangles sharing a diagonal make the four-sided cone, which overlaps the
                // box on its left so that no seam shows.
                Pen.Tri(new Vector2(s * 0.3f, s * 0.4f), new Vector2(s * 0.52f, s * 0.18f), new Vector2(s * 0.52f, s * 0.82f), white);
                Pen.Tri(new Vector2(s * 0.3f, s * 0.4f), new Vector2(s * 0.52f, s * 0.82f), new Vector2(s * 0.3f, s * 0.6f), white);
                if (path == TableArt.SpeakIconArt)
                {
                    // Angles from -50 to 50 centre the sound waves on the right, the same space
                    // the red cross takes when muted.
                    Raylib.DrawRing(new Vector2(s * 0.5f, s * 0.5f), s * 0.14f, s * 0.19f, -50, 50, 16, white);
                    Raylib.DrawRing(new Vector2(s * 0.5f, s * 0.5f), s * 0.27f, s * 0.32f, -50, 50, 16, white);
                }
                else
                {
                    var red = new Color(230, 60, 60, 255);
                    Raylib.DrawLineEx(new Vector2(s * 0.62f, s * 0.36f), new Vector2(s * 0.86f, s * 0.64f), s * 0.08f, red);
                    Raylib.DrawLineEx(new Vector2(s * 0.86f, s * 0.36f), new Vector2(s * 0.62f, s * 0.64f), s * 0.08f, red);
                }
                break;
            case TableArt.MicArt or TableArt.MicMutedArt:
                // A capsule on a stand inside a cradle.
                Raylib.DrawRectangleRounded(new Rectangle(s * 0.37f, s * 0.12f, s * 0.26f, s * 0.46f), 1f, 16, white);
                // 0 to 180 degrees is the lower half of the ring, a cradle open at the top. Its
                // lowest edge at 0.68 overlaps the stand, which starts at 0.66.
                Raylib.DrawRing(new Vector2(s * 0.5f, s * 0.42f), s * 0.2f, s * 0.26f, 0, 180, 24, white);
                Raylib.DrawRectangle((int)(s * 0.47f), (int)(s * 0.66f), (int)(s * 0.06f), (int)(s * 0.14f), white);
                Raylib.DrawRectangleRounded(new Rectangle(s * 0.32f, s * 0.79f, s * 0.36f, s * 0.07f), 0.5f, 6, white);
                if (path == TableArt.MicMutedArt)
                {
                    // The wider dark line goes under the white slash and shows 0.02 of the size on
                    // each side; without it the slash would merge with the white microphone.
                    Raylib.DrawLineEx(new Vector2(s * 0.2f, s * 0.14f), new Vector2(s * 0.8f, s * 0.86f), s * 0.1f, new Color(40, 20, 20, 255));
                    Raylib.DrawLineEx(new Vector2(s * 0.2f, s * 0.14f), new Vector2(s * 0.8f, s * 0.86f), s * 0.06f, white);
                }
                break;
            case TableArt.SwappedIconArt:
                var gold = new Color(250, 200, 60, 255);
                Raylib.DrawLineEx(new Vector2(s * 0.2f, s * 0.36f), new Vector2(s * 0.7f, s * 0.36f), s * 0.09f, gold);
                // The two arrowheads list their corners in opposite windings, so both appear only
                // while the window draws both sides of a triangle.
                Pen.Tri(new Vector2(s * 0.66f, s * 0.2f), new Vector2(s * 0.88f, s * 0.36f), new Vector2(s * 0.66f, s * 0.52f), gold);
                Raylib.DrawLineEx(new Vector2(s * 0.3f, s * 0.66f), new Vector2(s * 0.8f, s * 0.66f), s * 0.09f, gold);
                Pen.Tri(new Vector2(s * 0.34f, s * 0.5f), new Vector2(s * 0.12f, s * 0.66f), new Vector2(s * 0.34f, s * 0.82f), gold);
                break;
            case TableArt.SpectatorsIconArt:
                Raylib.DrawEllipse((int)c.X, (int)c.Y, s * 0.42f, s * 0.26f, white);
                Raylib.DrawCircleV(c, s * 0.17f, new Color(40, 40, 50, 255));
                Raylib.DrawCircleV(c + new Vector2(-s * 0.05f, -s * 0.05f), s * 0.05f, white);
                break;
            case TableArt.LatencyOrangeArt or TableArt.LatencyRedArt:
                var mark = path == TableArt.LatencyOrangeArt ? new Color(255, 160, 30, 255) : new Color(235, 50, 50, 255);
                for (var i = 0; i < 4; i++)
                {
                    // Heights grow from 0.2 to 0.74 of the size, and subtracting each from 0.86
                    // stands the bars on one baseline. Orange lights the first two bars and red
                    // only the first; the others stay faint.
                    var h = s * (0.2f + 0.18f * i);
                    Raylib.DrawRectangleRounded(new Rectangle(s * (0.14f + 0.19f * i), s * 0.86f - h, s * 0.14f, h), 0.3f, 4,
                        i < (path == TableArt.LatencyOrangeArt ? 2 : 1) ? mark : new Color(255, 255, 255, 70));
                }
                break;
        }
    }

    /// <summary>A table background: felt in the colour of <paramref name="background"/>, or for the two tables a rim round the cloth (wood round green, dark round blue).</summary>
    public void Background(TableBackground background, int width, int height)
    {
        // Table1 has no test of its own and takes the green pair at the end, as does any value not
        // tested above it.
        var (felt, light) =
            background == TableBackground.Black ? (new Color(14, 14, 16, 255), new Color(52, 52, 58, 255))
            : background == TableBackground.Red ? (new Color(92, 14, 20, 255), new Color(168, 40, 46, 255))
            : background == TableBackground.Blue ? (new Color(10, 36, 84, 255), new Color(36, 90, 170, 255))
            : background == TableBackground.Table2 ? (new Color(16, 48, 96, 255), new Color(46, 110, 180, 255))
            : (new Color(10, 74, 40, 255), new Color(34, 140, 78, 255));
        var c = new Vector2(width / 2f, height / 2f);
        if (background == TableBackground.Table1 || background == TableBackground.Table2)
        {
            var wood = background == TableBackground.Table1;
            var rim = wood ? new Color(96, 56, 26, 255) : new Color(40, 30, 28, 255);
            var rimLight = wood ? new Color(150, 92, 46, 255) : new Color(80, 64, 56, 255);
            Raylib.DrawRectangleGradientV(0, 0, width, height, rimLight, rim);
            // Faint lines every 9 pixels suggest grain. The remainder tilts each by -2 to 2
            // pixels: y = 3 drops by 1 across the width, y = 12 stays level and y = 21 rises by 1.
            for (var y = 3; y < height; y += 9)
                Raylib.DrawLine(0, y, width, y + (y % 5) - 2, new Color(0, 0, 0, 22));
            // The inset comes from the height alone and serves all four sides, so the rim is
            // equally thick all round: 70 pixels for a height of 1000.
            var inset = height * 0.07f;
            var cloth = new Rectangle(inset, inset, width - 2 * inset, height - 2 * inset);
            // This translucent rectangle reaches 6 pixels past the cloth and shows as a shadow
            // along the rim once the felt covers its middle.
            Raylib.DrawRectangleRounded(new Rectangle(cloth.X - 6, cloth.Y - 6, cloth.Width + 12, cloth.Height + 12), 0.45f, 24, new Color(0, 0, 0, 90));
            Raylib.DrawRectangleRounded(cloth, 0.42f, 24, felt);
            // The light's radius follows the width and can exceed half the cloth's height: at 1920
            // by 1080 it is about 806 against 464. The clip keeps it off the rim and must be ended
            // before the next shapes, or they would be cut too.
            pen.Clip((int)cloth.X, (int)cloth.Y, (int)cloth.Width, (int)cloth.Height);
            // The outer colour is the felt itself at zero alpha, so the light fades out without a
            // visible edge or a shift in hue.
            Raylib.DrawCircleGradient((int)c.X, (int)c.Y, width * 0.42f, light, new Color(felt.R, felt.G, felt.B, (byte)0));
            Pen.EndClip();
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(cloth.X + 18, cloth.Y + 18, cloth.Width - 36, cloth.Height - 36), 0.4f, 24, 2,
                new Color(255, 255, 255, 40));
            // Going on would cover the finished table with plain felt.
            return;
        }
        Raylib.DrawRectangle(0, 0, width, height, felt);
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, width * 0.62f, light, new Color(felt.R, felt.G, felt.B, (byte)0));
        // A fine weave keeps large areas of felt from looking flat.
        for (var y = 0; y < height; y += 3)
            Raylib.DrawLine(0, y, width, y, new Color(0, 0, 0, y % 6 == 0 ? 14 : 6));
    }
}
