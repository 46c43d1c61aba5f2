using System.Numerics;
using Cardroom.Desktop.Text;
using Raylib_cs;

namespace Cardroom.Desktop.Art;

/// <summary>Drawing helpers for the painters: suit symbols as vector shapes, text placed by its centre, and turned copies (y grows downwards).</summary>
internal sealed class Pen
{
    public Pen(FontLibrary fonts) => Fonts = fonts;

    public FontLibrary Fonts { get; }

    /// <summary>Where the picture being painted starts in the sheet; scissor boxes are not moved by the drawing matrix.</summary>
    public Vector2 Origin;

    /// <summary>Limits drawing to a box of the picture being painted.</summary>
    public void Clip(float x, float y, float width, float height) =>
        Raylib.BeginScissorMode((int)(Origin.X + x), (int)(Origin.Y + y), (int)width, (int)height);

    /// <summary>Ends <see cref="Clip"/>.</summary>
    public static void EndClip() => Raylib.EndScissorMode();

    /// <summary>Draws the suit symbol ('S', 'H', 'D', 'C') centred on <paramref name="c"/>, <paramref name="size"/> pixels high.</summary>
    public static void Suit(char suit, Vector2 c, float size, Color color, bool upsideDown = false)
    {
        var f = upsideDown ? -1f : 1f;
        Vector2 P(float x, float y) => c + new Vector2(x * size, y * size * f);
        switch (suit)
        {
            case 'H':
                Raylib.DrawCircleV(P(-0.235f, -0.17f), 0.265f * size, color);
                Raylib.DrawCircleV(P(0.235f, -0.17f), 0.265f * size, color);
                Tri(P(-0.49f, -0.08f), P(0.49f, -0.08f), P(0, 0.47f), color);
                Tri(P(-0.3f, -0.2f), P(0.3f, -0.2f), P(0, 0.1f), color);
                break;
            case 'S':
                Raylib.DrawCircleV(P(-0.235f, 0.07f), 0.24f * size, color);
                Raylib.DrawCircleV(P(0.235f, 0.07f), 0.24f * size, color);
                Tri(P(-0.465f, 0.0f), P(0.465f, 0.0f), P(0, -0.49f), color);
                Tri(P(-0.3f, 0.1f), P(0.3f, 0.1f), P(0, -0.2f), color);
                Tri(P(0, 0.08f), P(-0.17f, 0.49f), P(0.17f, 0.49f), color);
                break;
            case 'D':
                Tri(P(0, -0.5f), P(0.37f, 0), P(0, 0.5f), color);
                Tri(P(0, -0.5f), P(-0.37f, 0), P(0, 0.5f), color);
                break;
            default:
                Raylib.DrawCircleV(P(0, -0.24f), 0.215f * size, color);
                Raylib.DrawCircleV(P(-0.245f, 0.09f), 0.215f * size, color);
                Raylib.DrawCircleV(P(0.245f, 0.09f), 0.215f * size, color);
                Raylib.DrawCircleV(P(0, 0.01f), 0.13f * size, color);
                Tri(P(0, 0.0f), P(-0.17f, 0.49f), P(0.17f, 0.49f), color);
                break;
        }
    }

    /// <summary>A triangle in any winding (the window draws both sides).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, color);

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Measure(FontFace face, string text, float size, float spacing = 0)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
            w += Fonts.Advance(face, rune.Value, size) + spacing;
        return w - spacing;
    }

    /// <summary>Draws <paramref name="text"/> with its middle on <paramref name="center"/>.</summary>
    public void TextCentered(FontFace face, string text, Vector2 center, float size, Color color, float spacing = 0)
    {
        var x = center.X - Measure(face, text, size, spacing) / 2;
        // The glyphs of our fonts sit a little below the middle of their line box.
        var y = center.Y - size * 0.58f;
        foreach (var rune in text.EnumerateRunes())
        {
            Fonts.Draw(face, rune.Value, x, y, size, color);
            x += Fonts.Advance(face, rune.Value, size) + spacing;
        }
    }

    /// <summary>Runs <paramref name="draw"/> turned by 180° about <paramref name="center"/>.</summary>
    public static void Turned(Vector2 center, Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(180, 0, 0, 1);
        Rlgl.Translatef(-center.X, -center.Y, 0);
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }
}
