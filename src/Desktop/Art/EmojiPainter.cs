/*
 * Draws one of a fixed set of small pictures from circles, rings, lines and triangles, straight
 * into whatever raylib target is active. Paint sets up a centre and a unit of one hundredth of the
 * square, and its local helpers turn those design units into pixels, so each case in the switch
 * reads as a list of coordinates. Shapes are laid down back to front, so the order of calls within
 * a case decides what stays visible. Nothing is kept between calls except the shared colours.
 */
using System.Numerics;
using Raylib_cs;

namespace Cardroom.Desktop.Art;

/// <summary>Paints the emoji players send at the table: round faces in shapes (no font has them), a heart and a star.</summary>
internal static class EmojiPainter
{
    /// <summary>
    /// Blush alone is translucent, so the face colour shows through it.
    /// </summary>
    private static readonly Color Yellow = new(252, 204, 58, 255), YellowEdge = new(214, 150, 20, 255), Ink = new(70, 40, 20, 255),
        Mouth = new(120, 30, 30, 255), Tongue = new(236, 96, 110, 255), White = new(255, 255, 255, 255), Red = new(226, 40, 60, 255),
        Tear = new(80, 170, 240, 255), Blush = new(246, 130, 120, 140), AngryFace = new(246, 120, 60, 255), AngryEdge = new(196, 70, 30, 255),
        Gold = new(250, 196, 40, 255), GoldEdge = new(200, 140, 10, 255);

    /// <summary>Paints emoji <paramref name="name"/> (as the templates spell it) in a square of <paramref name="s"/> pixels.</summary>
    public static void Paint(string name, int s)
    {
        var c = new Vector2(s / 2f);
        // Design coordinates run from -50 to 50 on both axes with y downwards. For s = 200, u is 2
        // and P(-16, -12) lands on pixel (68, 76).
        float u = s / 100f;
        Vector2 P(float x, float y) => c + new Vector2(x * u, y * u);
        void Dot(float x, float y, float r, Color color) => Raylib.DrawCircleV(P(x, y), r * u, color);
        // The width straddles r: r 26 with width 6 fills radii 23 to 29. Angles are in degrees
        // from the right, growing clockwise on screen, so 25 to 155 curves below its centre and
        // 200 to 340 above it.
        void Arc(float x, float y, float r, float width, float from, float to, Color color) =>
            Raylib.DrawRing(P(x, y), (r - width / 2) * u, (r + width / 2) * u, from, to, 24, color);
        void Line(float x0, float y0, float x1, float y1, float width, Color color) => Raylib.DrawLineEx(P(x0, y0), P(x1, y1), width * u, color);
        void Face(Color fill, Color edge)
        {
            // The shadow sits 2 units low and still ends at 49 of the 50 units below the centre.
            // The fill's radius is 4 units less than the edge's, which leaves the rim.
            Raylib.DrawCircleV(c + new Vector2(0, 2 * u), 47 * u, new Color(0, 0, 0, 60));
            Raylib.DrawCircleV(c, 47 * u, edge);
            Raylib.DrawCircleV(c, 43 * u, fill);
        }
        void Smile() => Arc(0, 4, 26, 6, 25, 155, Ink);
        void DotEyes() { Dot(-16, -12, 6, Ink); Dot(16, -12, 6, Ink); }
        void Heart(float x, float y, float r, Color color)
        {
            // Two round lobes overlap a triangle whose point lies 1.1 r below y. The heart reaches
            // about 1.05 r to each side, so r = 46 just fits the square.
            Dot(x - r * 0.5f, y - r * 0.2f, r * 0.55f, color);
            Dot(x + r * 0.5f, y - r * 0.2f, r * 0.55f, color);
            Tri(P(x - r * 1.02f, y), P(x, y + r * 1.1f), P(x + r * 1.02f, y), color);
        }

        switch (name)
        {
            case "Smile":
                Face(Yellow, YellowEdge);
                DotEyes();
                Smile();
                break;
            case "Laugh":
                Face(Yellow, YellowEdge);
                Arc(-16, -10, 8, 5, 200, 340, Ink);
                Arc(16, -10, 8, 5, 200, 340, Ink);
                Raylib.DrawCircleSector(P(0, 6), 28 * u, 0, 180, 32, Mouth);
                // The tongue is an upper half disc from y 12 to 24, wholly inside the mouth, which
                // runs from 6 to 34; painted earlier, it would be hidden.
                Raylib.DrawCircleSector(P(0, 24), 12 * u, 180, 360, 24, Tongue);
                Line(-28, 6, 28, 6, 4, Ink);
                break;
            case "Wink":
                Face(Yellow, YellowEdge);
                Dot(-16, -12, 6, Ink);
                Line(8, -12, 24, -12, 5, Ink);
                Smile();
                Dot(-28, 8, 7, Blush);
                break;
            case "Love":
                Face(Yellow, YellowEdge);
                Heart(-16, -12, 11, Red);
                Heart(16, -12, 11, Red);
                Smile();
                break;
            case "Cool":
                Face(Yellow, YellowEdge);
                Raylib.DrawRectangleRounded(new Rectangle(P(-34, -22), new Vector2(30, 20) * u), 0.5f, 8, Ink);
                Raylib.DrawRectangleRounded(new Rectangle(P(4, -22), new Vector2(30, 20) * u), 0.5f, 8, Ink);
                // The lenses end at -4 and start again at 4, so a bridge from -6 to 6 overlaps
                // both and leaves no gap.
                Line(-6, -18, 6, -18, 4, Ink);
                Line(-42, -20, -34, -18, 4, Ink);
                Line(34, -18, 42, -20, 4, Ink);
                Arc(0, 6, 22, 6, 30, 150, Ink);
                break;
            case "Kiss":
                Face(Yellow, YellowEdge);
                Arc(-16, -10, 7, 4, 200, 340, Ink);
                Dot(16, -12, 6, Ink);
                // 270 to 450 degrees passes through 0 and gives a right half circle. The two
                // halves span y 8 to 20 and 20 to 32, meeting to form a "3".
                Arc(0, 14, 6, 4, 270, 450, Ink);
                Arc(0, 26, 6, 4, 270, 450, Ink);
                Heart(30, 20, 9, Red);
                break;
            case "Surprised":
                Face(Yellow, YellowEdge);
                Dot(-16, -12, 10, White);
                Dot(16, -12, 10, White);
                Dot(-16, -12, 5, Ink);
                Dot(16, -12, 5, Ink);
                Arc(0, 22, 10, 6, 0, 360, Mouth);
                break;
            case "Neutral":
                Face(Yellow, YellowEdge);
                DotEyes();
                Line(-18, 20, 18, 20, 6, Ink);
                break;
            case "Sad":
                Face(Yellow, YellowEdge);
                DotEyes();
                Line(-26, -26, -10, -22, 4, Ink);
                Line(26, -26, 10, -22, 4, Ink);
                // The centre lies well below the mouth, so only the top of the circle is drawn: a
                // frown peaking at y 20 with its ends near 28.
                Arc(0, 40, 20, 6, 215, 325, Ink);
                break;
            case "Cry":
                Face(Yellow, YellowEdge);
                Arc(-16, -8, 8, 5, 200, 340, Ink);
                Arc(16, -8, 8, 5, 200, 340, Ink);
                Arc(0, 40, 20, 6, 215, 325, Ink);
                foreach (var x in new[] { -20f, 20f })
                {
                    // A disc and a triangle rising from its middle to y -2 make a drop with its
                    // point upwards.
                    Dot(x, 12, 6, Tear);
                    Tri(P(x - 6, 12), P(x + 6, 12), P(x, -2), Tear);
                }
                break;
            case "Angry":
                Face(AngryFace, AngryEdge);
                Dot(-16, -8, 6, Ink);
                Dot(16, -8, 6, Ink);
                Line(-28, -26, -8, -16, 6, Ink);
                Line(28, -26, 8, -16, 6, Ink);
                Arc(0, 40, 18, 6, 220, 320, Ink);
                break;
            case "Sleepy":
                Face(Yellow, YellowEdge);
                Arc(-16, -14, 8, 5, 20, 160, Ink);
                Arc(16, -14, 8, 5, 20, 160, Ink);
                Arc(0, 20, 6, 5, 0, 360, Ink);
                Line(24, -40, 38, -40, 4, Tear);
                Line(38, -40, 24, -26, 4, Tear);
                Line(24, -26, 38, -26, 4, Tear);
                break;
            case "Heart":
                // The darker, larger heart goes first and remains visible as an outline round the
                // red one.
                Heart(0, -2, 46, new Color(150, 10, 30, 255));
                Heart(0, -4, 40, Red);
                Dot(-22, -22, 7, new Color(255, 255, 255, 110));
                break;
            case "Star":
                Star(c, 47 * u, GoldEdge);
                Star(c, 40 * u, Gold);
                break;
        }
    }

    // Either winding fills the triangle, whichever way the target's projection turns.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Where both sides are drawn, both calls paint the same pixels, so a translucent colour
        // would blend twice. The colours passed in here are opaque.
        Pen.Tri(a, b, c, color);
        Pen.Tri(a, c, b, color);
    }

    private static void Star(Vector2 c, float r, Color color)
    {
        for (var i = 0; i < 5; i++)
        {
            // Turn is a fraction of a full circle, clockwise from straight up, and k scales the
            // radius. Tips fall at 0, 0.2, 0.4 and so on; the valleys 0.1 to either side are
            // shared by neighbouring points.
            Vector2 At(float turn, float k) => c + new Vector2(MathF.Sin(turn * MathF.Tau) * r * k, -MathF.Cos(turn * MathF.Tau) * r * k);
            var tip = i / 5f;
            Tri(c, At(tip - 0.1f, 0.42f), At(tip, 1), color);
            Tri(c, At(tip, 1), At(tip + 0.1f, 0.42f), color);
        }
    }
}
