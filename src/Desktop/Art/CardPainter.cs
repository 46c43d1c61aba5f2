/*
 * Draws playing card pictures from raylib shapes and a shared pen, in pixel coordinates counted
 * from the card's own top-left corner. ArtLibrary calls one public method per picture, after it
 * has opened the sheet's texture, set the pen's origin and moved the drawing matrix to the
 * picture's place; the methods rely on all three. Each paints in layers, border first, so later
 * shapes cover earlier ones. A face draws its corner index, draws it again through Pen.Turned
 * about the middle, then fills the centre by rank.
 */
using System.Numerics;
using Cardroom.Desktop.Text;
using Raylib_cs;

namespace Cardroom.Desktop.Art;

/// <summary>
/// Paints the card faces and backs. The new style is white with a large index and one big symbol (court cards carry
/// their letter on a disc in the suit's colour); the old style is cream with serif indices, the classic pip patterns
/// and double-ended court cards in a gilt frame. Both are drawn on a card of <see cref="Width"/> x <see cref="Height"/> pixels.
/// </summary>
internal sealed class CardPainter
{
    /// <summary>
    /// ArtLibrary reserves this size on its sheets for both styles. Many positions below are plain
    /// numbers that fit only 256 x 354, so a change here does not scale the drawing.
    /// </summary>
    public const int Width = 256;
    public const int Height = 354;
    private static readonly Color Red = new(200, 28, 44, 255);
    private static readonly Color Black = new(26, 26, 32, 255);
    /// <summary>
    /// ClearColor has the same red, green and blue with zero alpha; change both together, or the
    /// new style's corners fade into another colour.
    /// </summary>
    private static readonly Color Edge = new(150, 150, 150, 255);
    private static readonly Vector2 Middle = new(Width / 2f, Height / 2f);
    private readonly Pen pen;

    public CardPainter(Pen pen) => this.pen = pen;

    /// <summary>The colour a clear card starts from, so that the rounded corners fade into the edge's colour.</summary>
    public static Color ClearColor => new(150, 150, 150, 0);

    /// <summary>Paints the new-style face of <paramref name="card"/> ("S2", "HA").</summary>
    public void NewFace(string card)
    {
        // The first character is the suit and the rest the rank, so "D10" gives 'D' and "10"; an
        // empty name throws here.
        var suit = card[0];
        var rank = card[1..];
        var ink = InkOf(suit);
        var body = new Rectangle(1, 1, Width - 2, Height - 2);
        Raylib.DrawRectangleRounded(body, 0.1f, 12, Edge);
        Raylib.DrawRectangleRounded(new Rectangle(4, 4, Width - 8, Height - 8), 0.09f, 12, Color.White);
        NewIndex(rank, suit, ink);
        Pen.Turned(Middle, () => NewIndex(rank, suit, ink));
        switch (rank)
        {
            case "J" or "Q" or "K":
                var disc = new Color(ink.R, ink.G, ink.B, (byte)255);
                // The faint disc goes first and is 12 pixels wider in radius, so a pale ring stays
                // visible around the solid one.
                Raylib.DrawCircleV(Middle, 74, new Color(ink.R, ink.G, ink.B, (byte)40));
                Raylib.DrawCircleV(Middle, 62, disc);
                pen.TextCentered(FontFace.SansBold, rank, Middle + new Vector2(0, -6), 84, Color.White);
                Pen.Suit(suit, Middle + new Vector2(0, 42), 26, Color.White);
                break;
            case "A":
                Pen.Suit(suit, Middle, 150, ink);
                break;
            default:
                Pen.Suit(suit, Middle, 118, ink);
                break;
        }
    }

    /// <summary>Paints the old-style face of <paramref name="card"/>.</summary>
    public void OldFace(string card)
    {
        var suit = card[0];
        var rank = card[1..];
        var ink = InkOf(suit);
        Raylib.DrawRectangleRounded(new Rectangle(1, 1, Width - 2, Height - 2), 0.08f, 12, new Color(120, 110, 90, 255));
        Raylib.DrawRectangleRounded(new Rectangle(3, 3, Width - 6, Height - 6), 0.07f, 12, new Color(251, 247, 234, 255));
        OldIndex(rank, suit, ink);
        Pen.Turned(Middle, () => OldIndex(rank, suit, ink));
        switch (rank)
        {
            case "J" or "Q" or "K":
                OldCourt(rank, suit, ink);
                break;
            case "A":
                Raylib.DrawRing(Middle, 70, 74, 0, 360, 72, new Color(ink.R, ink.G, ink.B, (byte)120));
                Pen.Suit(suit, Middle, 104, ink);
                break;
            default:
                // Only "2" to "10" belong here: a rank that is not a number, a lower-case "j"
                // included, makes the parse throw.
                var count = int.Parse(rank, System.Globalization.CultureInfo.InvariantCulture);
                // Nine and ten have four rows 74 pixels apart instead of three rows 111 apart, so
                // their pips are smaller.
                var size = count >= 9 ? 42f : 46f;
                foreach (var (x, y) in PipLayout(count))
                {
                    // The pip area spans x 78 to 178 and y 66 to 288, centred on the card's middle
                    // (128, 177). The seven's extra pip (0.5, 0.25) lands at (128, 121.5).
                    var at = new Vector2(78 + x * 100, 66 + y * 222);
                    // Pips below the middle stand on their heads; the limit lies just above 0.5 so
                    // that the middle row stays upright.
                    Pen.Suit(suit, at, size, ink, upsideDown: y > 0.51f);
                }
                break;
        }
    }

    /// <summary>Paints the new-style back: deep blue lattice in a white border, with the four suits in the middle.</summary>
    public void NewBack()
    {
        var navy = new Color(20, 44, 104, 255);
        Raylib.DrawRectangleRounded(new Rectangle(1, 1, Width - 2, Height - 2), 0.1f, 12, Edge);
        Raylib.DrawRectangleRounded(new Rectangle(4, 4, Width - 8, Height - 8), 0.09f, 12, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(14, 14, Width - 28, Height - 28), 0.07f, 12, navy);
        // The lattice lines run far past the card, where other pictures lie on the sheet, so they
        // must be clipped. The clip starts 4 pixels inside the blue field and leaves it a plain
        // rim.
        pen.Clip(18, 18, Width - 36, Height - 36);
        var line = new Color(60, 100, 180, 255);
        // Each line moves sideways by the card's full height, so starting at -Height lets lines
        // that begin left of the card still cross its lower or upper left part.
        for (var d = -Height; d < Width + Height; d += 22)
        {
            Raylib.DrawLineEx(new Vector2(d, 0), new Vector2(d + Height, Height), 3, line);
            Raylib.DrawLineEx(new Vector2(d, Height), new Vector2(d + Height, 0), 3, line);
        }
        Pen.EndClip();
        Raylib.DrawCircleV(Middle, 56, Color.White);
        Raylib.DrawCircleV(Middle, 50, navy);
        Pen.Suit('S', Middle + new Vector2(-17, -17), 26, Color.White);
        Pen.Suit('H', Middle + new Vector2(17, -17), 26, new Color(235, 80, 90, 255));
        Pen.Suit('D', Middle + new Vector2(-17, 17), 26, new Color(235, 80, 90, 255));
        Pen.Suit('C', Middle + new Vector2(17, 17), 26, Color.White);
    }

    /// <summary>Paints the old-style back: a red field of small diamonds in a cream frame.</summary>
    public void OldBack()
    {
        var red = new Color(150, 22, 34, 255);
        var light = new Color(196, 70, 70, 255);
        Raylib.DrawRectangleRounded(new Rectangle(1, 1, Width - 2, Height - 2), 0.08f, 12, new Color(120, 110, 90, 255));
        Raylib.DrawRectangleRounded(new Rectangle(3, 3, Width - 6, Height - 6), 0.07f, 12, new Color(251, 247, 234, 255));
        Raylib.DrawRectangle(16, 16, Width - 32, Height - 32, red);
        // Rows are 16 apart, so y / 16 grows by one each row and every other row shifts by 8: y =
        // 24 starts at x = 32, y = 40 at x = 24.
        for (var y = 24; y < Height - 20; y += 16)
            for (var x = 24 + (y / 16 % 2) * 8; x < Width - 20; x += 16)
                Pen.Suit('D', new Vector2(x, y), 12, light);
        // Drawn last so that the cream line covers the diamonds it crosses.
        Raylib.DrawRectangleLinesEx(new Rectangle(22, 22, Width - 44, Height - 44), 3, new Color(251, 247, 234, 255));
    }

    private void NewIndex(string rank, char suit, Color ink)
    {
        // "10" is the one rank with two characters and needs a smaller size to fit the corner.
        var size = rank == "10" ? 56f : 64f;
        pen.TextCentered(FontFace.SansBold, rank, new Vector2(40, 44), size, ink, rank == "10" ? -4 : 0);
        Pen.Suit(suit, new Vector2(40, 100), 38, ink);
    }

    private void OldIndex(string rank, char suit, Color ink)
    {
        pen.TextCentered(FontFace.SerifBold, rank, new Vector2(26, 32), rank == "10" ? 34 : 40, ink, rank == "10" ? -3 : 0);
        Pen.Suit(suit, new Vector2(26, 68), 26, ink);
    }

    private void OldCourt(string rank, char suit, Color ink)
    {
        // The frame is centred on the card, and the diagonal below passes through that centre, so
        // both halves meet it alike when one is turned.
        var frame = new Rectangle(50, 48, Width - 100, Height - 96);
        var gold = new Color(190, 150, 60, 255);
        var tint = suit is 'H' or 'D' ? new Color(250, 228, 214, 255) : new Color(224, 232, 244, 255);
        Raylib.DrawRectangleRec(frame, tint);
        Raylib.DrawRectangleLinesEx(frame, 4, gold);
        Raylib.DrawRectangleLinesEx(new Rectangle(frame.X + 8, frame.Y + 8, frame.Width - 16, frame.Height - 16), 2, gold);
        Raylib.DrawLineEx(new Vector2(frame.X + 8, frame.Y + frame.Height - 8), new Vector2(frame.X + frame.Width - 8, frame.Y + 8), 2, gold);
        void Half()
        {
            var top = new Vector2(Middle.X - 14, frame.Y + 70);
            pen.TextCentered(FontFace.SerifBold, rank, top, 92, ink);
            Pen.Suit(suit, new Vector2(frame.X + frame.Width - 34, frame.Y + 34), 30, ink);
            // A crown for the king and queen, a feathered cap for the jack.
            var crown = new Color(200, 160, 40, 255);
            // The jack gets one triangle whose tip leans right, at top.X + 40; the others get
            // three upright points 20 pixels apart.
            if (rank == "J")
                Pen.Tri(new Vector2(top.X - 30, top.Y - 50), new Vector2(top.X + 30, top.Y - 50), new Vector2(top.X + 40, top.Y - 66), crown);
            else
                for (var i = -1; i <= 1; i++)
                    Pen.Tri(new Vector2(top.X + i * 20 - 10, top.Y - 48), new Vector2(top.X + i * 20 + 10, top.Y - 48), new Vector2(top.X + i * 20, top.Y - 66), crown);
        }
        Half();
        Pen.Turned(Middle, Half);
    }

    private static Color InkOf(char suit) => suit is 'H' or 'D' ? Red : Black;

    // Pip centres as fractions of the pip area (x across, y down) in the usual patterns.
    private static IEnumerable<(float X, float Y)> PipLayout(int count)
    {
        (float, float)[] two = { (0.5f, 0), (0.5f, 1) };
        (float, float)[] four = { (0, 0), (1, 0), (0, 1), (1, 1) };
        (float, float)[] six = { (0, 0), (1, 0), (0, 0.5f), (1, 0.5f), (0, 1), (1, 1) };
        (float, float)[] eight = { (0, 0), (1, 0), (0, 1 / 3f), (1, 1 / 3f), (0, 2 / 3f), (1, 2 / 3f), (0, 1), (1, 1) };
        // Odd pips sit midway between rows: 0.25 between 0 and 0.5, 1/6 between 0 and 1/3. Any
        // count not listed gets the ten's layout.
        return count switch
        {
            2 => two,
            3 => two.Append((0.5f, 0.5f)),
            4 => four,
            5 => four.Append((0.5f, 0.5f)),
            6 => six,
            7 => six.Append((0.5f, 0.25f)),
            8 => six.Append((0.5f, 0.25f)).Append((0.5f, 0.75f)),
            9 => eight.Append((0.5f, 0.5f)),
            _ => eight.Append((0.5f, 1 / 6f)).Append((0.5f, 5 / 6f)),
        };
    }
}
