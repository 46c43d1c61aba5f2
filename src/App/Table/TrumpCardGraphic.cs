using Cardroom.App.Common;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>The trump badge: shows the symbol of the set's trump suit, one of its children "s1", "d1", "c1", "h1".</summary>
public sealed class TrumpCardGraphic : Component
{
    /// <summary>The symbol children of Spades, Diamonds, Clubs and Hearts.</summary>
    public const string SpadesName = "s1", DiamondsName = "d1", ClubsName = "c1", HeartsName = "h1";

    /// <summary>Shows the symbol of <paramref name="trumpSuit"/> alone; none for <see cref="Suit.None"/>.</summary>
    public void setTrump(Suit trumpSuit)
    {
        var ui = Utilities.inst;
        foreach (var name in new[] { ClubsName, HeartsName, SpadesName, DiamondsName })
            ui?.showObj(GameObject, name, false);
        var shown = trumpSuit switch
        {
            Suit.Spades => SpadesName,
            Suit.Diamonds => DiamondsName,
            Suit.Clubs => ClubsName,
            Suit.Hearts => HeartsName,
            _ => null,
        };
        if (shown is not null)
            ui?.showObj(GameObject, shown, true);
    }

    /// <summary>
    /// Shows <paramref name="badge"/> with the suit of <paramref name="trumpCard"/> once the set's trump is known;
    /// hides it while it is not. Returns whether it is known.
    /// </summary>
    public static bool Show(GameObject? badge, string trumpCard)
    {
        if (string.IsNullOrEmpty(trumpCard))
        {
            badge?.SetActive(false);
            return false;
        }
        badge?.SetActive(true);
        badge?.GetComponent<TrumpCardGraphic>()?.setTrump(new Card(trumpCard).suit);
        return true;
    }
}
