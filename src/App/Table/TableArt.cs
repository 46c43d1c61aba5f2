namespace Cardroom.App.Table;

/// <summary>
/// The resource paths of the table's painted pictures: the seat box plates and glows, the seat icons, the dealer
/// chip, the badges and trump symbols, and the shapes painted at any size. The table's builders load them from the
/// scene's sprites; where a scene has none (headless) they draw plain shapes instead.
/// </summary>
public static class TableArt
{
    /// <summary>A seat box plate of the green side, its glow, and the same for the red side.</summary>
    public const string GreenBoxArt = "table/greenbox", GreenBoxGlowArt = "table/greenboxglow", RedBoxArt = "table/redbox", RedBoxGlowArt = "table/redboxglow";

    /// <summary>The seat box icons: a person, a computer, speaking, voice muted, the swapped-hands marker, spectators, the latency marks.</summary>
    public const string PlayerIconArt = "icons/player", ComputerIconArt = "icons/computer", SpeakIconArt = "icons/speak", VoiceMutedIconArt = "icons/voicemuted",
        SwappedIconArt = "icons/swapped", SpectatorsIconArt = "icons/spectators", LatencyOrangeArt = "icons/connorange", LatencyRedArt = "icons/connred";

    /// <summary>The push-to-talk button's microphone, open and switched off.</summary>
    public const string MicArt = "icons/mic", MicMutedArt = "icons/micmuted";

    /// <summary>The dealer chip.</summary>
    public const string DealerChipArt = "table/dealerchip";

    /// <summary>The badges shown after a top play and after a slow drop.</summary>
    public const string TopBadgeArt = "table/topbadge", SlowBadgeArt = "table/slowbadge";

    /// <summary>Shapes painted at any size in the image's colour: a rounded rectangle, a fully rounded bar, a circle.</summary>
    public const string RoundedArt = "ui/rounded", PillArt = "ui/pill", CircleArt = "ui/circle";

    /// <summary>The trump badge symbol of <paramref name="suit"/> ('S', 'H', 'D' or 'C').</summary>
    public static string TrumpArt(char suit) => "table/trump_" + char.ToLowerInvariant(suit);
}
