using System.Diagnostics;
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Desktop.Text;
using Cardroom.Platform.Logging;
using Raylib_cs;
using Rect = Cardroom.Platform.Scene.Rect;
using SceneTree = Cardroom.Platform.Scene.SceneTree;
using Sprite = Cardroom.Platform.Scene.Sprite;

namespace Cardroom.Desktop.Art;

/// <summary>
/// Every picture the program paints, made once at start-up and kept by resource path (the table's own names: <see cref="TableArt"/>, <see cref="CardTemplates"/>, <see cref="TableBackground"/>).
/// All pictures are painted side by side into one sheet that stays on the graphics card: nothing is read back,
/// and cards drawn one after another share one texture, so the window draws them in one batch.
/// <see cref="Resolve"/> turns a path into the scene's sprite of the right size: new-style cards are 156 x 216
/// table units, old-style cards 2 x 3 units (their objects are scaled up), everything else its native size.
/// </summary>
internal sealed class ArtLibrary : IDisposable
{
    private const int SheetWidth = 4096;
    private const int SheetHeight = 4096;
    private const int Gap = 8;
    // A background is painted at half the design size and drawn stretched over the whole table.
    private static readonly int BackgroundWidth = (int)SceneTree.DesignSize.X / 2, BackgroundHeight = (int)SceneTree.DesignSize.Y / 2;
    private readonly Dictionary<string, ArtPicture> pictures = new(StringComparer.OrdinalIgnoreCase);
    private readonly LogStream log;
    private RenderTexture2D sheet;
    private float shelfX, shelfY, shelfHeight;
    private Pen? pen;

    public ArtLibrary(LogStream log) => this.log = log;

    /// <summary>How long painting took, in milliseconds.</summary>
    public double PaintMilliseconds { get; private set; }

    /// <summary>How many pictures were painted.</summary>
    public int Count => pictures.Count;

    /// <summary>Paints everything; needs the window to be open.</summary>
    public void PaintAll()
    {
        var watch = Stopwatch.StartNew();
        // The pictures carry only ranks and short words, so their fonts hold ASCII alone and load quickly.
        using var fonts = new FontLibrary(log, Glyphs.Ascii);
        pen = new Pen(fonts);
        var cards = new CardPainter(pen);
        var table = new TablePainter(pen);
        sheet = Raylib.LoadRenderTexture(SheetWidth, SheetHeight);
        Raylib.BeginTextureMode(sheet);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        foreach (var card in CardTemplates.AllCards())
        {
            var (letter, rank) = (card[0], card[1..]);
            Paint(CardTemplates.NewFaceSpritePath(letter, rank), CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, () => cards.NewFace(card));
            Paint(CardTemplates.OldFaceSpritePath(letter, rank), CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, () => cards.OldFace(card));
        }
        Paint(CardTemplates.NewBackSpritePath, CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, cards.NewBack);
        Paint(CardTemplates.OldBackSpritePath, CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, cards.OldBack);
        Paint(TableArt.DealerChipArt, 128, 128, new Color(245, 245, 240, 0), () => table.DealerChip(128));
        Paint(TableArt.TopBadgeArt, 256, 128, new Color(230, 120, 20, 0), () => table.Badge(256, 128, "TOP!", new Color(236, 124, 22, 255)));
        Paint(TableArt.SlowBadgeArt, 256, 128, new Color(40, 120, 210, 0), () => table.Badge(256, 128, "SLOW", new Color(40, 120, 210, 255)));
        foreach (var (suit, _, _) in CardTemplates.OldFaceSuits)
            Paint(TableArt.TrumpArt(suit), 128, 128, new Color(250, 248, 240, 0), () => TablePainter.Trump(128, suit));
        Paint(TableArt.GreenBoxArt, 384, 128, new Color(60, 200, 110, 0), () => TablePainter.Box(384, 128, green: true));
        Paint(TableArt.RedBoxArt, 384, 128, new Color(220, 70, 70, 0), () => TablePainter.Box(384, 128, green: false));
        Paint(TableArt.GreenBoxGlowArt, 384, 128, new Color(120, 255, 160, 0), () => TablePainter.Glow(384, 128, green: true));
        Paint(TableArt.RedBoxGlowArt, 384, 128, new Color(255, 140, 120, 0), () => TablePainter.Glow(384, 128, green: false));
        foreach (var icon in new[] { TableArt.PlayerIconArt, TableArt.ComputerIconArt, TableArt.SpeakIconArt, TableArt.VoiceMutedIconArt,
                     TableArt.SwappedIconArt, TableArt.SpectatorsIconArt, TableArt.LatencyOrangeArt, TableArt.LatencyRedArt })
            Paint(icon, 128, 128, new Color(245, 245, 245, 0), () => table.Icon(icon, 128));
        foreach (var background in TableBackground.All)
            Paint(background.PicturePath, BackgroundWidth, BackgroundHeight, Color.Black, () => table.Background(background, BackgroundWidth, BackgroundHeight));
        Raylib.EndTextureMode();
        var texture = sheet.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        sheet.Texture = texture;
        // Sampling one mipmap level (not blending two) keeps small cards smooth at half the cost of the software renderer.
        Raylib.SetTextureFilter(sheet.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(sheet.Texture, TextureWrap.Clamp);
        foreach (var key in pictures.Keys.ToList())
            pictures[key] = pictures[key] with { Texture = sheet.Texture };
        PaintMilliseconds = watch.Elapsed.TotalMilliseconds;
        log.Log($"art: painted {pictures.Count} pictures in {PaintMilliseconds:F0} ms");
    }

    /// <summary>The picture painted for <paramref name="path"/>.</summary>
    public bool TryGet(string path, out ArtPicture picture) => pictures.TryGetValue(path, out picture);

    /// <summary>The sprite for <paramref name="path"/>, or null for a path nothing is painted for.</summary>
    public Sprite? Resolve(string path)
    {
        if (path.Equals(TableArt.RoundedArt, StringComparison.OrdinalIgnoreCase) || path.Equals(TableArt.PillArt, StringComparison.OrdinalIgnoreCase)
            || path.Equals(TableArt.CircleArt, StringComparison.OrdinalIgnoreCase))
            return new Sprite(path.ToLowerInvariant(), 64, 64, pixelsPerUnit: 1);
        // Any other back name of the new style shows the new back.
        var key = path.StartsWith(CardTemplates.NewBackSpritePath, StringComparison.OrdinalIgnoreCase) ? CardTemplates.NewBackSpritePath : path;
        if (!pictures.TryGetValue(key, out var picture))
            return null;
        // Cards of both styles are 2 x 3 units that their objects scale (new faces 72, old faces 78 x 72),
        // and a background is 17.92 x 8.28 units scaled 100, as the table's card view and background expect.
        if (key.StartsWith(CardTemplates.NewFacesFolder + "/", StringComparison.OrdinalIgnoreCase))
            return new Sprite(key, 200, 300, pixelsPerUnit: 100);
        if (key.StartsWith(TableBackground.SpriteFolder + "/", StringComparison.OrdinalIgnoreCase))
            return new Sprite(key, SceneTree.DesignSize.X, SceneTree.DesignSize.Y, pixelsPerUnit: 100);
        // Native sizes as the table uses them; the pictures are painted larger so they stay smooth when scaled up.
        var (w, h) = picture.Width == picture.Height ? (picture.Width / 2, picture.Height / 2) : (picture.Width * 3 / 4, picture.Height * 3 / 4);
        return new Sprite(key, w, h, pixelsPerUnit: 1);
    }

    private void Paint(string path, int width, int height, Color clear, Action draw)
    {
        if (shelfX + width + Gap > SheetWidth)
        {
            shelfX = 0;
            shelfY += shelfHeight + Gap;
            shelfHeight = 0;
        }
        if (shelfY + height > SheetHeight)
            throw new InvalidOperationException("art: the picture sheet is full");
        var origin = new Vector2(shelfX, shelfY);
        shelfX += width + Gap;
        shelfHeight = Math.Max(shelfHeight, height);

        // The picture's box and its gap start as its edge colour, fully clear, so that smaller copies fade into that colour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangleRec(new Rectangle(origin.X - Gap / 2f, origin.Y - Gap / 2f, width + Gap, height + Gap), clear);
        Raylib.EndBlendMode();
        pen!.Origin = origin;
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        pen.Origin = Vector2.Zero;
        // The sheet is stored bottom row first, so a picture's top lies at the higher texture coordinate.
        var uv = new Rect(origin.X / SheetWidth, 1 - origin.Y / SheetHeight, width / (float)SheetWidth, -height / (float)SheetHeight);
        pictures[path] = new ArtPicture(sheet.Texture, uv, width, height, Backdrop: path.StartsWith(TableBackground.SpriteFolder + "/", StringComparison.OrdinalIgnoreCase));
    }

    public void Dispose()
    {
        if (sheet.Id != 0)
            Raylib.UnloadRenderTexture(sheet);
        pictures.Clear();
    }
}
