using Cardroom.App.Table;

namespace Cardroom.Desktop.Art;

/// <summary>
/// The resource paths of the pictures the program paints at start-up (letter case is ignored when they are loaded).
/// Card faces: new style "cards/club_2" .. "cards/diamond_a" (suits "club", "spades", "heart", "diamond"; ranks
/// "2" .. "10", "j", "q", "k", "a") with the back "cards/back"; old style as the table's card templates name them
/// ("cards/old/club_2", "cards/old/spade_2", ..., back "cards/old/back"); backgrounds where the table looks for them
/// ("Table/background/green"). The table's names are the ones used, so both sides always agree.
/// </summary>
public static class ArtPaths
{
    /// <summary>The ranks in the order the faces are made.</summary>
    public static readonly IReadOnlyList<string> Ranks = new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" };

    /// <summary>The suit letters in the order the faces are made.</summary>
    public static readonly IReadOnlyList<char> Suits = new[] { 'C', 'S', 'H', 'D' };

    /// <summary>The back of the new face style.</summary>
    public const string NewBack = "cards/back";

    /// <summary>The back of the old face style.</summary>
    public const string OldBack = CardTemplates.OldBackSpritePath;

    /// <summary>The dealer chip.</summary>
    public const string DealerChip = TableArt.DealerChipArt;

    /// <summary>The badge shown after a top play.</summary>
    public const string TopBadge = TableArt.TopBadgeArt;

    /// <summary>The badge shown after a slow drop.</summary>
    public const string SlowBadge = TableArt.SlowBadgeArt;

    /// <summary>A seat box of the green side, its glow, and the same for the red side.</summary>
    public const string GreenBox = TableArt.GreenBoxArt, GreenBoxGlow = TableArt.GreenBoxGlowArt, RedBox = TableArt.RedBoxArt, RedBoxGlow = TableArt.RedBoxGlowArt;

    /// <summary>The seat box icons: a person, a computer, speaking, voice muted, the swapped-hands marker, spectators, the latency marks.</summary>
    public const string PlayerIcon = TableArt.PlayerIconArt, ComputerIcon = TableArt.ComputerIconArt, SpeakIcon = TableArt.SpeakIconArt,
        VoiceMutedIcon = TableArt.VoiceMutedIconArt, SwappedIcon = TableArt.SwappedIconArt, SpectatorsIcon = TableArt.SpectatorsIconArt,
        LatencyOrange = TableArt.LatencyOrangeArt, LatencyRed = TableArt.LatencyRedArt;

    /// <summary>The table backgrounds by their setting code: "K", "G", "R", "B", "T1", "T2".</summary>
    public static readonly IReadOnlyDictionary<string, string> Backgrounds = new Dictionary<string, string>
    {
        ["K"] = Background("black"), ["G"] = Background("green"), ["R"] = Background("red"),
        ["B"] = Background("blue"), ["T1"] = Background("table1"), ["T2"] = Background("table2"),
    };

    /// <summary>A rounded rectangle the renderer paints at any size in the image's colour (buttons, panels).</summary>
    public const string Rounded = TableArt.RoundedArt;

    /// <summary>A fully rounded bar the renderer paints at any size (pills, slider tracks).</summary>
    public const string Pill = TableArt.PillArt;

    /// <summary>A filled circle the renderer paints at any size (slider handles, dots).</summary>
    public const string Circle = TableArt.CircleArt;

    /// <summary>The trump badge symbol of <paramref name="suit"/> ('S', 'H', 'D' or 'C').</summary>
    public static string Trump(char suit) => TableArt.TrumpArt(suit);

    /// <summary>The new-style face of the card named <paramref name="card"/> ("S2", "D10", "HA").</summary>
    public static string NewFace(string card) => $"cards/{NewSuitWord(card[0])}_{card[1..].ToLowerInvariant()}";

    /// <summary>The old-style face of the card named <paramref name="card"/>.</summary>
    public static string OldFace(string card) => CardTemplates.OldFaceSpritePath(card[0], card[1..]);

    /// <summary>Every card name, clubs, spades, hearts, diamonds, each 2 to A.</summary>
    public static IEnumerable<string> AllCards() =>
        from s in Suits from r in Ranks select $"{s}{r}";

    private static string Background(string name) => $"{BackgroundImageMgr.SpriteFolder}/{name}";

    private static string NewSuitWord(char suit) => suit switch
    {
        'C' => "club",
        'S' => "spades",
        'H' => "heart",
        _ => "diamond",
    };
}
