using System.Diagnostics;
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.App.Table.Emoji;
using Cardroom.Desktop.Text;
using Cardroom.Platform.Logging;
using Raylib_cs;
using Rect = Cardroom.Platform.Scene.Rect;
using SceneTree = Cardroom.Platform.Scene.SceneTree;
using Sprite = Cardroom.Platform.Scene.Sprite;

namespace Cardroom.Desktop.Art;

/// <summary>
/// Every picture the program paints, kept by resource path (the table's own names: <see cref="TableArt"/>,
/// <see cref="CardTemplates"/>, <see cref="TableBackground"/>). The pictures lie side by side on a few sheets that
/// stay on the graphics card (the table's chips, badges and icons; each card style; the backgrounds), so cards
/// drawn one after another share one texture and the window draws them in one batch. Nothing is painted at
/// start-up, which the home screen does not need: <see cref="PaintWhileIdle"/> paints sheet after sheet in the
/// spare time of frames, and a picture asked for before its sheet is done has its sheet finished at once.
/// <see cref="Resolve"/> turns a path into the scene's sprite of the right size without painting anything:
/// new-style cards are 2 x 3 units (their objects are scaled up), old-style cards too, everything else its native size.
/// </summary>
internal sealed class ArtLibrary : IDisposable
{
    private const int Gap = 8;
    // A background is painted at half the design size and drawn stretched over the whole table.
    private static readonly int BackgroundWidth = (int)SceneTree.DesignSize.X / 2, BackgroundHeight = (int)SceneTree.DesignSize.Y / 2;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Sheet> sheets = new();
    private readonly LogStream log;
    private readonly Stopwatch painting = new();
    private FontLibrary? fonts;
    private Pen? pen;
    private CardPainter? cards;
    private TablePainter? table;

    private sealed class Entry(string path, int width, int height, Color clear, Action<ArtLibrary> draw)
    {
        public string Path { get; } = path;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Color Clear { get; } = clear;
        public Action<ArtLibrary> Draw { get; } = draw;
        public bool Backdrop => Path.StartsWith(TableBackground.SpriteFolder + "/", StringComparison.OrdinalIgnoreCase);
        public Sheet Sheet { get; set; } = null!;
        public Vector2 Origin { get; set; }
    }

    // One texture of pictures, laid out in shelves before anything is painted.
    private sealed class Sheet(string name, int width, bool mipmaps, bool cards = false)
    {
        public string Name { get; } = name;
        public bool Cards { get; } = cards;
        public int Width { get; } = width;
        public int Height { get; set; }
        public bool Mipmaps { get; } = mipmaps;
        public List<Entry> Entries { get; } = new();
        public RenderTexture2D Target;
        public int Painted { get; set; }
        public bool Done { get; set; }
    }

    /// <summary>Lays out every picture; nothing is painted yet, and no window is needed.</summary>
    public ArtLibrary(LogStream log)
    {
        this.log = log;
        var tableArt = AddSheet("table", 2048, mipmaps: true);
        Add(tableArt, TableArt.DealerChipArt, 128, 128, new Color(245, 245, 240, 0), a => a.table!.DealerChip(128));
        Add(tableArt, TableArt.TopBadgeArt, 256, 128, new Color(230, 120, 20, 0), a => a.table!.Badge(256, 128, "TOP!", new Color(236, 124, 22, 255)));
        Add(tableArt, TableArt.SlowBadgeArt, 256, 128, new Color(40, 120, 210, 0), a => a.table!.Badge(256, 128, "SLOW", new Color(40, 120, 210, 255)));
        foreach (var (suit, _, _) in CardTemplates.OldFaceSuits)
            Add(tableArt, TableArt.TrumpArt(suit), 128, 128, new Color(250, 248, 240, 0), _ => TablePainter.Trump(128, suit));
        Add(tableArt, TableArt.GreenBoxArt, 384, 128, new Color(60, 200, 110, 0), _ => TablePainter.Box(384, 128, green: true));
        Add(tableArt, TableArt.RedBoxArt, 384, 128, new Color(220, 70, 70, 0), _ => TablePainter.Box(384, 128, green: false));
        Add(tableArt, TableArt.GreenBoxGlowArt, 384, 128, new Color(120, 255, 160, 0), _ => TablePainter.Glow(384, 128, green: true));
        Add(tableArt, TableArt.RedBoxGlowArt, 384, 128, new Color(255, 140, 120, 0), _ => TablePainter.Glow(384, 128, green: false));
        foreach (var icon in new[] { TableArt.PlayerIconArt, TableArt.ComputerIconArt, TableArt.SpeakIconArt, TableArt.VoiceMutedIconArt,
                     TableArt.SwappedIconArt, TableArt.SpectatorsIconArt, TableArt.LatencyOrangeArt, TableArt.LatencyRedArt, TableArt.MicArt, TableArt.MicMutedArt })
            Add(tableArt, icon, 128, 128, new Color(245, 245, 245, 0), a => a.table!.Icon(icon, 128));
        var emojis = AddSheet("emojis", 2048, mipmaps: true);
        foreach (var emoji in EmojiTemplates.Names)
            Add(emojis, EmojiTemplates.PicturePath(emoji), 256, 256, new Color(252, 204, 58, 0), _ => EmojiPainter.Paint(emoji, 256));
        // Backgrounds are only ever drawn larger than painted: they need no smaller copies.
        var backgrounds = AddSheet("backgrounds", 4096, mipmaps: false);
        foreach (var background in TableBackground.All)
            Add(backgrounds, background.PicturePath, BackgroundWidth, BackgroundHeight, Color.Black, a => a.table!.Background(background, BackgroundWidth, BackgroundHeight));
        var oldCards = AddSheet("old cards", 4096, mipmaps: true, cards: true);
        var newCards = AddSheet("new cards", 4096, mipmaps: true, cards: true);
        foreach (var card in CardTemplates.AllCards())
        {
            var (letter, rank) = (card[0], card[1..]);
            Add(oldCards, CardTemplates.OldFaceSpritePath(letter, rank), CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, a => a.cards!.OldFace(card));
            Add(newCards, CardTemplates.NewFaceSpritePath(letter, rank), CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, a => a.cards!.NewFace(card));
        }
        Add(oldCards, CardTemplates.OldBackSpritePath, CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, a => a.cards!.OldBack());
        Add(newCards, CardTemplates.NewBackSpritePath, CardPainter.Width, CardPainter.Height, CardPainter.ClearColor, a => a.cards!.NewBack());
        foreach (var sheet in sheets)
            LayOut(sheet);
    }

    /// <summary>How long painting has taken so far, in milliseconds.</summary>
    public double PaintMilliseconds => painting.Elapsed.TotalMilliseconds;

    /// <summary>How many pictures are painted.</summary>
    public int Count => sheets.Sum(s => s.Painted);

    /// <summary>Whether every picture is painted.</summary>
    public bool IsComplete => sheets.All(s => s.Done);

    /// <summary>Paints everything now; needs the window to be open.</summary>
    public void PaintAll()
    {
        foreach (var sheet in sheets)
            Finish(sheet);
    }

    /// <summary>Paints the next pictures until <paramref name="deadlineMs"/> on <paramref name="clock"/> comes (at least
    /// one step); false once everything is painted. Needs the window to be open and not drawing.</summary>
    public bool PaintWhileIdle(Stopwatch clock, double deadlineMs)
    {
        bool TimeLeft() => clock.Elapsed.TotalMilliseconds < deadlineMs;
        do
        {
            if (sheets.FirstOrDefault(s => !s.Done) is not { } sheet)
                return false;
            if (sheet.Painted < sheet.Entries.Count)
                Paint(sheet, TimeLeft);
            else
                Complete(sheet);
        }
        while (TimeLeft());
        return !IsComplete;
    }

    /// <summary>The picture painted for <paramref name="path"/>, its sheet finished first when it is not yet; needs the
    /// window to be open and not drawing.</summary>
    public bool TryGet(string path, out ArtPicture picture)
    {
        if (!entries.TryGetValue(path, out var entry))
        {
            picture = default;
            return false;
        }
        Finish(entry.Sheet);
        var sheet = entry.Sheet;
        // The sheet is stored bottom row first, so a picture's top lies at the higher texture coordinate.
        var uv = new Rect(entry.Origin.X / sheet.Width, 1 - entry.Origin.Y / sheet.Height, entry.Width / (float)sheet.Width, -entry.Height / (float)sheet.Height);
        picture = new ArtPicture(sheet.Target.Texture, uv, entry.Width, entry.Height, entry.Backdrop, sheet.Cards);
        return true;
    }

    /// <summary>The sprite for <paramref name="path"/>, or null for a path nothing is painted for.</summary>
    public Sprite? Resolve(string path)
    {
        if (path.Equals(TableArt.RoundedArt, StringComparison.OrdinalIgnoreCase) || path.Equals(TableArt.PillArt, StringComparison.OrdinalIgnoreCase)
            || path.Equals(TableArt.CircleArt, StringComparison.OrdinalIgnoreCase))
            return new Sprite(path.ToLowerInvariant(), 64, 64, pixelsPerUnit: 1);
        // Any other back name of the new style shows the new back.
        var key = path.StartsWith(CardTemplates.NewBackSpritePath, StringComparison.OrdinalIgnoreCase) ? CardTemplates.NewBackSpritePath : path;
        if (!entries.TryGetValue(key, out var entry))
            return null;
        // Cards of both styles are 2 x 3 units that their objects scale (new faces 72, old faces 78 x 72),
        // and a background is 17.92 x 8.28 units scaled 100, as the table's card view and background expect.
        if (key.StartsWith(CardTemplates.NewFacesFolder + "/", StringComparison.OrdinalIgnoreCase))
            return new Sprite(entry.Path, 200, 300, pixelsPerUnit: 100);
        if (entry.Backdrop)
            return new Sprite(entry.Path, SceneTree.DesignSize.X, SceneTree.DesignSize.Y, pixelsPerUnit: 100);
        // Native sizes as the table uses them; the pictures are painted larger so they stay smooth when scaled up.
        var (w, h) = entry.Width == entry.Height ? (entry.Width / 2, entry.Height / 2) : (entry.Width * 3 / 4, entry.Height * 3 / 4);
        return new Sprite(entry.Path, w, h, pixelsPerUnit: 1);
    }

    private Sheet AddSheet(string name, int width, bool mipmaps, bool cards = false)
    {
        var sheet = new Sheet(name, width, mipmaps, cards);
        sheets.Add(sheet);
        return sheet;
    }

    private void Add(Sheet sheet, string path, int width, int height, Color clear, Action<ArtLibrary> draw)
    {
        var entry = new Entry(path, width, height, clear, draw) { Sheet = sheet };
        sheet.Entries.Add(entry);
        entries[path] = entry;
    }

    // Shelves from the top-left, half a gap clear of the sheet's edges.
    private static void LayOut(Sheet sheet)
    {
        float x = Gap / 2f, y = Gap / 2f, shelf = 0;
        foreach (var entry in sheet.Entries)
        {
            if (x + entry.Width + Gap / 2f > sheet.Width)
            {
                (x, y, shelf) = (Gap / 2f, y + shelf + Gap, 0);
            }
            entry.Origin = new Vector2(x, y);
            x += entry.Width + Gap;
            shelf = Math.Max(shelf, entry.Height);
        }
        sheet.Height = (int)MathF.Ceiling(y + shelf + Gap / 2f);
    }

    private void Finish(Sheet sheet)
    {
        if (sheet.Done)
            return;
        Paint(sheet, static () => true);
        Complete(sheet);
    }

    // Paints the sheet's next pictures, at least one, while more() says so.
    private void Paint(Sheet sheet, Func<bool> more)
    {
        if (sheet.Painted >= sheet.Entries.Count)
            return;
        painting.Start();
        if (sheet.Target.Id == 0)
            sheet.Target = NewTarget(sheet.Width, sheet.Height);
        // The pictures carry only ranks and short words, so their fonts hold ASCII alone and load quickly.
        fonts ??= new FontLibrary(log, Glyphs.Ascii);
        pen ??= new Pen(fonts);
        cards ??= new CardPainter(pen);
        table ??= new TablePainter(pen);
        Raylib.BeginTextureMode(sheet.Target);
        if (sheet.Painted == 0)
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
        do
            PaintOne(sheet.Entries[sheet.Painted++]);
        while (sheet.Painted < sheet.Entries.Count && more());
        Raylib.EndTextureMode();
        painting.Stop();
    }

    private void PaintOne(Entry entry)
    {
        var origin = entry.Origin;
        // The picture's box and its gap start as its edge colour, fully clear, so that smaller copies fade into that colour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangleRec(new Rectangle(origin.X - Gap / 2f, origin.Y - Gap / 2f, entry.Width + Gap, entry.Height + Gap), entry.Clear);
        Raylib.EndBlendMode();
        pen!.Origin = origin;
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        entry.Draw(this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        pen.Origin = Vector2.Zero;
    }

    private void Complete(Sheet sheet)
    {
        painting.Start();
        var texture = sheet.Target.Texture;
        if (sheet.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            sheet.Target.Texture = texture;
        }
        // Sampling one mipmap level (not blending two) keeps small cards smooth at half the cost of the software renderer.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        sheet.Done = true;
        painting.Stop();
        log.Debug($"art: the sheet of {sheet.Name} ({sheet.Entries.Count} pictures, {sheet.Width}x{sheet.Height}) is painted; {PaintMilliseconds:F0} ms of painting so far");
        if (IsComplete)
        {
            log.Log($"art: painted {Count} pictures in {PaintMilliseconds:F0} ms");
            fonts?.Dispose();
            fonts = null;
        }
    }

    // A colour target without the depth buffer a render texture usually gets: painting needs none.
    private static RenderTexture2D NewTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
            throw new InvalidOperationException($"art: a {width}x{height} picture sheet cannot be drawn on");
        Rlgl.DisableFramebuffer();
        return target;
    }

    public void Dispose()
    {
        foreach (var sheet in sheets)
        {
            if (sheet.Target.Id != 0)
                Raylib.UnloadRenderTexture(sheet.Target);
            sheet.Target = default;
        }
        fonts?.Dispose();
        fonts = null;
    }
}
