using System.Numerics;
using Raylib_cs;

namespace Cardroom.Desktop.Rendering;

/// <summary>The kinds of <see cref="DrawCommand"/>.</summary>
internal enum DrawOp : byte
{
    /// <summary>Fills the window with the colour.</summary>
    Clear,

    /// <summary>A textured quad (corners P0 top-left, P1 bottom-left, P2 bottom-right, P3 top-right, with their texture coordinates).</summary>
    Quad,

    /// <summary>A quad as <see cref="Quad"/> that replaces what is under it: drawn without blending.</summary>
    Opaque,

    /// <summary>A textured triangle P0, P1, P2.</summary>
    Triangle,

    /// <summary>A rectangle from P0 (top-left) of size P1 with rounded corners: roundness A, B segments.</summary>
    Rounded,

    /// <summary>An ellipse centred on P0 with radii P1.</summary>
    Ellipse,

    /// <summary>A filled rectangle from P0 of size P1.</summary>
    Rectangle,

    /// <summary>A rectangle's outline from P0 of size P1, A pixels thick.</summary>
    Outline,

    /// <summary>Limits drawing to the box from P0 of size P1 (window pixels from the top).</summary>
    Clip,

    /// <summary>Ends the limit.</summary>
    NoClip,
}

/// <summary>
/// One drawing call of a frame, in window pixels (y down). A frame's commands are recorded first and compared with
/// the last frame's before anything is sent to the window, so an unchanged frame is not drawn again.
/// </summary>
internal readonly record struct DrawCommand(
    DrawOp Op, uint Texture, Color Color,
    Vector2 P0, Vector2 P1 = default, Vector2 P2 = default, Vector2 P3 = default,
    Vector2 T0 = default, Vector2 T1 = default, Vector2 T2 = default, Vector2 T3 = default,
    float A = 0, int B = 0)
{
    /// <summary>Sends the command to the window; the caller has begun drawing.</summary>
    public void Run()
    {
        switch (Op)
        {
            case DrawOp.Clear:
                Raylib.ClearBackground(Color);
                break;
            case DrawOp.Quad:
                Vertices(DrawMode.Quads, 4);
                break;
            case DrawOp.Opaque:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Vertices(DrawMode.Quads, 4);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                break;
            case DrawOp.Triangle:
                Vertices(DrawMode.Triangles, 3);
                break;
            case DrawOp.Rounded:
                Raylib.DrawRectangleRounded(new Rectangle(P0, P1), A, B, Color);
                break;
            case DrawOp.Ellipse:
                Raylib.DrawEllipse((int)P0.X, (int)P0.Y, P1.X, P1.Y, Color);
                break;
            case DrawOp.Rectangle:
                Raylib.DrawRectangleRec(new Rectangle(P0, P1), Color);
                break;
            case DrawOp.Outline:
                Raylib.DrawRectangleLinesEx(new Rectangle(P0, P1), A, Color);
                break;
            case DrawOp.Clip:
                Raylib.BeginScissorMode((int)P0.X, (int)P0.Y, (int)P1.X, (int)P1.Y);
                break;
            case DrawOp.NoClip:
                Raylib.EndScissorMode();
                break;
        }
    }

    private void Vertices(DrawMode mode, int count)
    {
        Rlgl.SetTexture(Texture);
        Rlgl.Begin(mode);
        Rlgl.Color4ub(Color.R, Color.G, Color.B, Color.A);
        if (mode == DrawMode.Quads)
            Rlgl.Normal3f(0, 0, 1);
        Vertex(T0, P0);
        Vertex(T1, P1);
        Vertex(T2, P2);
        if (count == 4)
            Vertex(T3, P3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 uv, Vector2 at)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
