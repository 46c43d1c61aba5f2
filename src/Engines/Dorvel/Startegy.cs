namespace Cardroom.Engines.Dorvel;

/// <summary>
/// What a computer player's strategy asks for when it names no card itself; a strategy returns either an index
/// into the seat's valid list (0 or more) or one of these codes, which <see cref="DorvelAI.findCardToPlay"/> turns
/// into a card.
/// </summary>
public enum Startegy
{
    /// <summary>The lowest-value side-suit card (any card when all are trump).</summary>
    PLAY_LOW = -1,

    /// <summary>The highest-value side-suit card (any card when all are trump).</summary>
    PLAY_HIGH = -2,

    /// <summary>The highest-value trump.</summary>
    PLAY_HIGHSPADE = -4,

    /// <summary>The first card of the list.</summary>
    PLAY_MIDSPADE = -5,
}
