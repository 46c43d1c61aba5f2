using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cardroom.App.Table;
using Cardroom.Desktop.Art;
using Cardroom.Desktop.Text;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Cardroom.Platform.UI.Image;
using Rect = Cardroom.Platform.Scene.Rect;
using SceneColor = Cardroom.Platform.Scene.Color;

namespace Cardroom.Desktop.Rendering;

/// <summary>
/// Draws one scene into the window: the table world through the main camera (each sprite as a quad through its
/// object's full transform, so turning cards foreshorten), then the canvases with their images, labels and input
/// fields, clipped by their masks. The scene's coordinates have y upwards; the window's have y downwards.
/// The camera keeps the whole table in view, so a window of another shape has room around it: the table's
/// background grows to fill the window (a little past its edges, for the camera's shake), and being opaque it
/// is drawn without blending and in place of clearing the window, so its pixels are written once.
/// A card lying under another card so exactly that less than a pixel of it could show (the deck stacked face down,
/// a pile of tricks) is not drawn. What lies under an opaque plain image that covers the whole window (a screen's own background) is not drawn at
/// all, and that image takes the place of clearing the window.
/// A frame is first recorded as a list of <see cref="DrawCommand"/>s (which paints any picture or font size not yet
/// made, before drawing begins); when the list equals the last one drawn, the window already shows it.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly SceneColor DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    private static readonly SceneColor PressedTint = new(0.78f, 0.78f, 0.78f, 1);
    private readonly ArtLibrary art;
    private readonly FontLibrary fonts;
    private readonly RuntimeTextures runtimeTextures = new();
    private readonly ConditionalWeakTable<Label, LabelLayout> layouts = new();
    private readonly List<DrawCommand> recorded = new();
    private readonly List<DrawCommand> shown = new();
    private float screenHeight;
    private Rect? activeClip;
    private uint defaultTexture;
    private readonly List<(FontFace, float)> textSizes = new();
    private readonly HashSet<int> hidden = new();
    private readonly List<(int, Quad, bool)> cards = new();

    private sealed class LabelLayout
    {
        public IReadOnlyList<TextRun>? Runs;
        public Vector2 Size;
        public float Scale;
        public TextAlignment Alignment;
        public bool Wrap;
        public List<PlacedGlyph> Glyphs = new();
    }

    public SceneRenderer(ArtLibrary art, FontLibrary fonts)
    {
        this.art = art;
        this.fonts = fonts;
    }

    /// <summary>How many items the last frame drew.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>How far past the window's edges the background reaches, as a share of the window.</summary>
    public const float BackdropMargin = 0.02f;

    /// <summary>How many commands the last recorded frame holds.</summary>
    public int LastCommandCount => recorded.Count;

    /// <summary>Records the drawing of <paramref name="scene"/> at <paramref name="timeMs"/> (the caret blinks by it);
    /// returns whether it differs from the frame drawn last.</summary>
    public bool Record(SceneTree scene, double timeMs)
    {
        recorded.Clear();
        activeClip = null;
        defaultTexture = Rlgl.GetTextureIdDefault();
        screenHeight = scene.ScreenSize.Y;
        var items = DrawList.Collect(scene);
        LastItemCount = items.Count;
        var camera = scene.MainCamera;
        var first = true;
        var from = TopCover(items, scene.ScreenSize);
        PrepareFonts(items, Math.Max(0, from));
        FindHiddenCards(items, Math.Max(0, from), camera, scene.ScreenSize);
        for (var i = Math.Max(0, from); i < items.Count; i++)
        {
            var item = items[i];
            if (i == from)
            {
                var cover = (Image)item.Visual;
                Emit(new DrawCommand(DrawOp.Clear, 0, ToRaylib(cover.Color.Multiply(InteractableTint(cover.GameObject))), default));
                first = false;
                continue;
            }
            if (!item.IsUi)
            {
                SetClip(null);
                if (item.Visual is SpriteRenderer sprite)
                {
                    if (first && RecordBackdrop(sprite, camera, scene.ScreenSize))
                    {
                        first = false;
                        continue;
                    }
                    if (first)
                        Emit(new DrawCommand(DrawOp.Clear, 0, Color.Black, default));
                    first = false;
                    if (!hidden.Contains(i))
                        DrawWorldSprite(sprite, camera, scene.ScreenSize);
                }
                continue;
            }
            if (first)
                Emit(new DrawCommand(DrawOp.Clear, 0, Color.Black, default));
            first = false;
            SetClip(item.Clip);
            switch (item.Visual)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
                case InputField field:
                    DrawInputField(field, timeMs);
                    break;
            }
        }
        if (first)
            Emit(new DrawCommand(DrawOp.Clear, 0, Color.Black, default));
        SetClip(null);
        runtimeTextures.EndFrame();
        return !CollectionsMarshal.AsSpan(recorded).SequenceEqual(CollectionsMarshal.AsSpan(shown));
    }

    /// <summary>Draws the frame recorded last; the caller has begun drawing.</summary>
    public void Draw()
    {
        foreach (var command in recorded)
            command.Run();
        shown.Clear();
        shown.AddRange(recorded);
    }

    /// <summary>Forgets the frame drawn last, so that the next one is drawn whatever it holds (the window's
    /// contents were lost, or its size changed).</summary>
    public void Invalidate() => shown.Clear();

    private void Emit(in DrawCommand command) => recorded.Add(command);

    /// <summary>How close (in pixels, at every corner) a card must lie under another to count as hidden by it.</summary>
    public const float HiddenCardSlack = 1;

    /// <summary>Whether a card drawn at <paramref name="below"/> is hidden by one drawn over it at <paramref name="above"/>.</summary>
    public static bool Covers(Quad above, Quad below) =>
        Vector2.DistanceSquared(above.TopLeft, below.TopLeft) <= HiddenCardSlack * HiddenCardSlack
        && Vector2.DistanceSquared(above.BottomLeft, below.BottomLeft) <= HiddenCardSlack * HiddenCardSlack
        && Vector2.DistanceSquared(above.BottomRight, below.BottomRight) <= HiddenCardSlack * HiddenCardSlack
        && Vector2.DistanceSquared(above.TopRight, below.TopRight) <= HiddenCardSlack * HiddenCardSlack;

    private void FindHiddenCards(IReadOnlyList<DrawItem> items, int from, Camera? camera, Vector2 screen)
    {
        cards.Clear();
        for (var i = from; i < items.Count; i++)
        {
            if (items[i] is { IsUi: false, Visual: SpriteRenderer { Sprite: { Texture: null } sprite } renderer }
                && art.TryGet(sprite.Id, out var picture) && picture.CardShape)
                cards.Add((i, WorldQuad(renderer, camera, screen), renderer.Color.A >= 1));
        }
        HiddenCards(cards, hidden);
    }

    /// <summary>
    /// Of <paramref name="cards"/> in drawing order (item number, place, whether fully opaque), the item numbers of
    /// those that cannot show go into <paramref name="hidden"/>: from the top down, a card is hidden when it lies
    /// under the last card kept that is opaque, within <see cref="HiddenCardSlack"/>. A pile keeps about a card a
    /// pixel, so its edge still shows its thickness.
    /// </summary>
    public static void HiddenCards(IReadOnlyList<(int Item, Quad Place, bool Opaque)> cards, ISet<int> hidden)
    {
        hidden.Clear();
        Quad? kept = null;
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            var (item, quad, opaque) = cards[i];
            if (kept is { } above && Covers(above, quad))
            {
                hidden.Add(item);
                continue;
            }
            if (opaque)
                kept = quad;
        }
    }

    // Every size this frame's texts need that is not made yet is rasterised side by side, before the first is drawn.
    private void PrepareFonts(IReadOnlyList<DrawItem> items, int from)
    {
        textSizes.Clear();
        for (var i = from; i < items.Count; i++)
        {
            switch (items[i].Visual)
            {
                case Label { GameObject.Rect: { } rect } label:
                    foreach (var run in label.Runs)
                        textSizes.Add((run.Bold ? FontFace.SansBold : FontFace.Sans, run.Size * rect.LossyScale.Y));
                    break;
                case InputField { GameObject.Rect: { } rect } field:
                    textSizes.Add((FontFace.Sans, field.FontSize * rect.LossyScale.Y));
                    break;
            }
        }
        fonts.Prepare(textSizes);
    }

    // The last item that is a plain opaque image covering the whole window unclipped, or -1.
    private static int TopCover(IReadOnlyList<DrawItem> items, Vector2 screen)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is not { IsUi: true, Clip: null, Visual: Image { Sprite: null } image } || image.GameObject.Rect is not { } rect)
                continue;
            if (image.FillAmount < 1 && image.FillMethod != ImageFillMethod.None || !IsAxisAligned(rect)
                || image.Color.Multiply(InteractableTint(image.GameObject)).A < 1)
                continue;
            var box = rect.WorldRect;
            if (box.X <= 0 && box.Y <= 0 && box.X + box.Width >= screen.X && box.Y + box.Height >= screen.Y)
                return i;
        }
        return -1;
    }

    /// <summary>The window rectangle that a table background drawn as <paramref name="table"/> (its place through
    /// the camera) fills: grown about its centre, keeping its shape, until it covers the window with the margin.</summary>
    public static Rectangle BackdropRect(Rectangle table, Vector2 screen)
    {
        if (table.Width <= 0 || table.Height <= 0)
            return table;
        var grow = MathF.Max(1, MathF.Max(screen.X * (1 + 2 * BackdropMargin) / table.Width, screen.Y * (1 + 2 * BackdropMargin) / table.Height));
        var (width, height) = (table.Width * grow, table.Height * grow);
        return new Rectangle(table.X + (table.Width - width) / 2, table.Y + (table.Height - height) / 2, width, height);
    }

    // The backdrop fills the window at once, in place of clearing it; false (nothing recorded) for any other sprite,
    // or one turned, tinted see-through, or not covering the window.
    private bool RecordBackdrop(SpriteRenderer renderer, Camera? camera, Vector2 screen)
    {
        if (renderer.Sprite is not { } sprite || PictureOf(sprite) is not { Backdrop: true } picture || renderer.Color.A < 1)
            return false;
        var quad = WorldQuad(renderer, camera, screen);
        if (MathF.Abs(quad.TopLeft.X - quad.BottomLeft.X) > 0.5f || MathF.Abs(quad.TopLeft.Y - quad.TopRight.Y) > 0.5f)
            return false;
        var min = Vector2.Min(quad.TopLeft, quad.BottomRight);
        var max = Vector2.Max(quad.TopLeft, quad.BottomRight);
        var fill = BackdropRect(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), screen);
        if (fill.X > 0 || fill.Y > 0 || fill.X + fill.Width < screen.X || fill.Y + fill.Height < screen.Y)
            return false;
        // The picture may be drawn mirrored (its quad's corners swapped); the corners keep their texture coordinates.
        var (left, right) = quad.TopLeft.X <= quad.TopRight.X ? (fill.X, fill.X + fill.Width) : (fill.X + fill.Width, fill.X);
        var (top, bottom) = quad.TopLeft.Y <= quad.BottomLeft.Y ? (fill.Y, fill.Y + fill.Height) : (fill.Y + fill.Height, fill.Y);
        Emit(QuadCommand(DrawOp.Opaque, picture.Texture.Id, new Quad(new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top)), picture.Uv, ToRaylib(renderer.Color)));
        return true;
    }

    private Quad WorldQuad(SpriteRenderer renderer, Camera? camera, Vector2 screen)
    {
        var sprite = renderer.Sprite!;
        var size = sprite.WorldSize;
        var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        var matrix = renderer.Transform.WorldMatrix;
        Vector2 Project(float x, float y)
        {
            var world = Vector3.Transform(new Vector3(x, y, 0), matrix);
            var p = camera is not null
                ? camera.WorldToScreenPoint(world, screen)
                : screen / 2 + (new Vector2(world.X, world.Y) - SceneTree.DesignSize / 2) * MathF.Min(screen.X / SceneTree.DesignSize.X, screen.Y / SceneTree.DesignSize.Y);
            return new Vector2(p.X, screenHeight - p.Y);
        }
        return new Quad(Project(local.X, local.Max.Y), Project(local.X, local.Y), Project(local.Max.X, local.Y), Project(local.Max.X, local.Max.Y));
    }

    private void DrawWorldSprite(SpriteRenderer renderer, Camera? camera, Vector2 screen)
    {
        var sprite = renderer.Sprite!;
        var quad = WorldQuad(renderer, camera, screen);
        // Hands laid off the table are not drawn at all.
        var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.BottomLeft), Vector2.Min(quad.BottomRight, quad.TopRight));
        var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.BottomLeft), Vector2.Max(quad.BottomRight, quad.TopRight));
        if (max.X < 0 || max.Y < 0 || min.X > screen.X || min.Y > screen.Y)
            return;
        var color = ToRaylib(renderer.Color);
        var picture = PictureOf(sprite);
        if (picture is null && sprite.Texture is not null)
            return;
        Emit(QuadCommand(DrawOp.Quad, TextureOf(picture), quad, picture?.Uv ?? Whole, color));
    }

    private void DrawImage(Image image)
    {
        if (image.GameObject.Rect is not { } rect)
            return;
        var tint = image.Color.Multiply(InteractableTint(image.GameObject));
        if (tint.A <= 0.001f)
            return;
        var color = ToRaylib(tint);
        var local = rect.Rect;
        var sprite = image.Sprite;
        if (sprite is not null && LivePainted(sprite.Id) is { } shape && IsAxisAligned(rect))
        {
            var box = ToWindow(rect.WorldRect);
            var min = MathF.Min(box.Width, box.Height);
            var (corner, size) = (new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height));
            Emit(shape switch
            {
                0 => new DrawCommand(DrawOp.Rounded, 0, color, corner, size, A: min <= 0 ? 0 : MathF.Min(1, 24 * rect.LossyScale.Y / min), B: 10),
                1 => new DrawCommand(DrawOp.Rounded, 0, color, corner, size, A: 1, B: 16),
                _ => new DrawCommand(DrawOp.Ellipse, 0, color, new Vector2((int)(box.X + box.Width / 2), (int)(box.Y + box.Height / 2)), size / 2),
            });
            return;
        }
        var picture = sprite is null ? null : PictureOf(sprite);
        // A picture that does not decode shows nothing, rather than a white box in its place.
        if (picture is null && sprite?.Texture is not null)
            return;
        if (picture is not null && image.PreserveAspect && sprite!.Height > 0 && local.Height > 0)
        {
            var aspect = sprite!.Width / sprite.Height;
            var fitted = local.Width / local.Height > aspect
                ? new Vector2(local.Height * aspect, local.Height)
                : new Vector2(local.Width, local.Width / aspect);
            local = new Rect(local.Center.X - fitted.X / 2, local.Center.Y - fitted.Y / 2, fitted.X, fitted.Y);
        }
        var uv = new Rect(0, 0, 1, 1);
        var fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal when fill < 1:
                local = local with { Width = local.Width * fill };
                uv = uv with { Width = fill };
                break;
            case ImageFillMethod.Vertical when fill < 1:
                local = local with { Height = local.Height * fill };
                uv = new Rect(0, 1 - fill, 1, fill);
                break;
            case ImageFillMethod.Radial360 when fill < 1:
                DrawRadial(picture, rect.WorldMatrix, local, fill, color);
                return;
        }
        if (fill <= 0)
            return;
        var m = rect.WorldMatrix;
        Emit(QuadCommand(DrawOp.Quad, TextureOf(picture), new Quad(Window(m, local.X, local.Max.Y), Window(m, local.X, local.Y), Window(m, local.Max.X, local.Y), Window(m, local.Max.X, local.Max.Y)),
            picture?.Sub(uv) ?? uv, color));
    }

    private void DrawLabel(Label label)
    {
        if (label.GameObject.Rect is not { } rect || label.Color.A <= 0.001f && label.Runs.All(r => r.Color.A <= 0.001f))
            return;
        var box = rect.WorldRect;
        var scale = rect.LossyScale.Y;
        var layout = layouts.GetOrCreateValue(label);
        var runs = label.Runs;
        if (!ReferenceEquals(layout.Runs, runs) || layout.Size != box.Size || layout.Scale != scale || layout.Alignment != label.Alignment || layout.Wrap != label.WordWrap)
        {
            layout.Runs = runs;
            layout.Size = box.Size;
            layout.Scale = scale;
            layout.Alignment = label.Alignment;
            layout.Wrap = label.WordWrap;
            layout.Glyphs = TextLayout.Place(runs, box.Width, box.Height, scale, label.Alignment, label.WordWrap,
                (cp, size, bold) => fonts.Advance(bold ? FontFace.SansBold : FontFace.Sans, cp, size));
        }
        var top = screenHeight - (box.Y + box.Height);
        var alpha = label.Color.A;
        foreach (var g in layout.Glyphs)
        {
            var c = g.Color == label.Color ? g.Color : g.Color with { A = g.Color.A * alpha };
            if (fonts.Command(g.Bold ? FontFace.SansBold : FontFace.Sans, g.CodePoint, box.X + g.X, top + g.Y, g.Size, ToRaylib(c)) is { } glyph)
                Emit(glyph);
        }
    }

    private void DrawInputField(InputField field, double timeMs)
    {
        if (field.GameObject.Rect is not { } rect)
            return;
        var box = ToWindow(rect.WorldRect);
        var scale = rect.LossyScale.Y;
        var size = field.FontSize * scale;
        var pad = 12 * scale;
        var empty = field.Text.Length == 0;
        var shown = empty ? field.Placeholder : field.DisplayText;
        var color = empty ? field.Color with { A = field.Color.A * 0.45f } : field.Color;
        var advances = shown.EnumerateRunes().Select(r => fonts.Advance(FontFace.Sans, r.Value, size)).ToList();
        var caretX = advances.Take(empty ? 0 : Math.Min(field.CaretPosition, advances.Count)).Sum();
        // Long text slides left so that the caret stays in view.
        var room = box.Width - 2 * pad;
        var shift = field.IsFocused && caretX > room ? caretX - room : 0;
        var previous = activeClip;
        var world = rect.WorldRect;
        var inner = new Rect(world.X + pad / 2, world.Y, world.Width - pad, world.Height);
        SetClip(previous is { } outer ? outer.Intersect(inner) : inner);
        var x = box.X + pad - shift;
        var y = box.Y + (box.Height - size * TextLayout.LineSpacing) / 2 + size * 0.1f;
        var i = 0;
        foreach (var rune in shown.EnumerateRunes())
        {
            if (fonts.Command(FontFace.Sans, rune.Value, x, y, size, ToRaylib(color)) is { } glyph)
                Emit(glyph);
            x += advances[i++];
        }
        if (field.IsFocused && (long)(timeMs / 530) % 2 == 0)
        {
            var cx = MathF.Round(box.X + pad - shift + caretX);
            Emit(new DrawCommand(DrawOp.Rectangle, 0, ToRaylib(field.Color), new Vector2(cx, y + size * 0.1f), new Vector2(MathF.Max(1, scale * 2), size * 1.05f)));
        }
        SetClip(previous);
    }

    private void DrawRadial(ArtPicture? picture, Matrix4x4 m, Rect local, float fill, Color color)
    {
        if (fill <= 0)
            return;
        const int steps = 48;
        var center = local.Center;
        var count = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        Vector2 Edge(float turn)
        {
            // Clockwise from the top, out to the rectangle's border.
            var angle = MathF.PI / 2 - turn * MathF.Tau;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var tx = d.X == 0 ? float.MaxValue : local.Width / 2 / MathF.Abs(d.X);
            var ty = d.Y == 0 ? float.MaxValue : local.Height / 2 / MathF.Abs(d.Y);
            return center + d * MathF.Min(tx, ty);
        }
        var whole = picture?.Uv ?? Whole;
        Vector2 Uv(Vector2 p) => new(whole.X + (p.X - local.X) / local.Width * whole.Width, whole.Y + (1 - (p.Y - local.Y) / local.Height) * whole.Height);
        var texture = TextureOf(picture);
        for (var i = 0; i < count; i++)
        {
            var a = Edge(fill * i / count);
            var b = Edge(fill * (i + 1) / count);
            Emit(new DrawCommand(DrawOp.Triangle, texture, color, Window(m, center.X, center.Y), Window(m, a.X, a.Y), Window(m, b.X, b.Y),
                T0: Uv(center), T1: Uv(a), T2: Uv(b)));
        }
    }

    /// <summary>A quad's corners in window pixels.</summary>
    public readonly record struct Quad(Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight);

    private static DrawCommand QuadCommand(DrawOp op, uint texture, Quad q, Rect uv, Color color) =>
        new(op, texture, color, q.TopLeft, q.BottomLeft, q.BottomRight, q.TopRight,
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y));

    private uint TextureOf(ArtPicture? picture) => picture?.Texture.Id ?? defaultTexture;

    private static readonly Rect Whole = new(0, 0, 1, 1);
    private static readonly Rect TurnedOver = new(0, 1, 1, -1);

    private ArtPicture? PictureOf(Sprite sprite)
    {
        if (sprite.Texture is { } runtime)
            return runtimeTextures.Get(runtime) is { } t ? new ArtPicture(t, RuntimeTextures.IsBottomUp(runtime) ? TurnedOver : Whole, t.Width, t.Height) : null;
        return art.TryGet(sprite.Id, out var picture) ? picture : null;
    }

    private static int? LivePainted(string id) => id switch
    {
        TableArt.RoundedArt => 0,
        TableArt.PillArt => 1,
        TableArt.CircleArt => 2,
        _ => null,
    };

    private static SceneColor InteractableTint(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            var (interactable, pressed) = c switch
            {
                Button b => (b.Interactable, b.IsPressed),
                Toggle t => (t.Interactable, false),
                Slider s => (s.Interactable, false),
                InputField f => (f.Interactable, false),
                _ => (true, false),
            };
            if (!interactable)
                return DisabledTint;
            if (pressed)
                return PressedTint;
        }
        return SceneColor.White;
    }

    private static bool IsAxisAligned(RectTransform rect)
    {
        var q = rect.Rotation;
        return MathF.Abs(q.X) < 1e-4f && MathF.Abs(q.Y) < 1e-4f && MathF.Abs(q.Z) < 1e-4f;
    }

    private Vector2 Window(Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    private Rectangle ToWindow(Rect r) => new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    // The scene's clip rectangles have y upwards; scissor boxes are given from the window's top.
    private void SetClip(Rect? clip)
    {
        if (clip == activeClip)
            return;
        activeClip = clip;
        if (clip is not { } c)
        {
            Emit(new DrawCommand(DrawOp.NoClip, 0, default, default));
            return;
        }
        var top = screenHeight - (c.Y + c.Height);
        Emit(new DrawCommand(DrawOp.Clip, 0, default, new Vector2(MathF.Floor(c.X), MathF.Floor(top)), new Vector2(MathF.Ceiling(c.Width), MathF.Ceiling(c.Height))));
    }

    private static Color ToRaylib(SceneColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));
}
