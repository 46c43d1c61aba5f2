using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Gral;

/// <summary>
/// The computer player of Gral. There is no bidding and no trump when a set begins: the first card played off the
/// led suit fixes it. The second and third seat and the search for a top side card are those of the Vusk player;
/// Gral adds the card that fixes the trump when the seat is void, its own leads, and the two choices of the swap
/// between sets.
/// </summary>
public class GralAI : VuskAI
{
    /// <summary>Creates a player on the table's card component, drawing from <paramref name="random"/> and
    /// writing its debug lines to <paramref name="log"/>.</summary>
    public GralAI(CardsMgr cmgr, IRandomSource random, LogStream log)
        : base(cmgr, random, log)
    {
    }

    /// <summary>The card seat <paramref name="player"/> plays now; null when its hand is empty.</summary>
    public string? calculateCardToPlay(GralDO room, int player)
    {
        ArgumentNullException.ThrowIfNull(room);
        var trump = TrumpOf(room.trumpCard);
        var hand = room.HandList(player);
        if (room.handStartCard != "" && trump == Suit.None && hand.Count > 0
            && !Card.handNamesHasSuit(hand, Card.SuitOfName(room.handStartCard)))
        {
            // Void before any trump: this card fixes the trump, so it comes from the seat's strongest suit.
            var strongest = Card.suitWithMinMaxValue(hand, false);
            if (Card.getLeastCardOfSuit(hand, strongest) is { } low)
                return low.name;
        }
        return CardToPlay(room, player, trump, static (ai, r, valid, seat) => ((GralAI)ai).firstPlayerStrategy(valid, seat, r));
    }

    /// <summary>The second seat, as the Vusk player plays it.</summary>
    public int SecondPlayerStrategyNew(List<string> validCrdList, int player, GralDO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return SecondSeat(validCrdList, player, room, TrumpOf(room.trumpCard));
    }

    /// <summary>The third seat, as the Vusk player plays it.</summary>
    public int ThirdPlayerStrategyNew(List<string> validCrdList, int player, GralDO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return ThirdSeat(validCrdList, player, room, TrumpOf(room.trumpCard));
    }

    /// <summary>
    /// The leader: the weakest suit (its Ace, else its lowest card) in the first trick; in the next two tricks the
    /// partner's opening suit, or nothing of an opponent's; then, without trump, its highest card; with trump, a
    /// trump attack, a top side card of its own or towards the partner's, else its highest card. Always an index
    /// into <paramref name="validCrdList"/> or a strategy code.
    /// </summary>
    public int firstPlayerStrategy(List<string> validCrdList, int player, GralDO room)
    {
        ArgumentNullException.ThrowIfNull(validCrdList);
        ArgumentNullException.ThrowIfNull(room);
        if (Log.HasListeners)
            Log.Log("FirstCard Play For:" + CardsMgr.ToString(validCrdList));
        if (validCrdList.Count == 0)
            return (int)Startegy.PLAY_LOW;

        var hand = room.HandList(player);
        var trick = 14 - hand.Count;
        var partner = getPartner(player);
        var partnerOpened = room.setStartedBy == partner;
        var opponentOpened = room.setStartedBy != 0 && room.getTeamForPIndex(room.setStartedBy) != room.getTeamForPIndex(player);
        var openingSuit = Card.SuitOfName(room.setStartCard ?? "");
        var trump = TrumpOf(room.trumpCard);

        if (trick == 1 && room.handStartCard == "")
        {
            var weakest = Card.suitWithMinMaxValue(hand, true);
            var opening = Card.findCard(validCrdList, weakest, ACE) ?? Card.getLeastCardOfSuit(validCrdList, weakest);
            if (opening is not null)
                return validCrdList.IndexOf(opening.name);
        }

        var cards = validCrdList;
        if (trick == 2 && opponentOpened)
        {
            cards = Card.removeSuiteFromCards(validCrdList, openingSuit);
            // Nothing but the opponents' suit left: choose from the whole hand after all.
            if (cards.Count == 0)
                cards = validCrdList;
        }
        else if (trick == 2 && partnerOpened && Card.getMaxCardOfSuit(validCrdList, openingSuit) is { } partnersSuit)
        {
            return validCrdList.IndexOf(partnersSuit.name);
        }
        if (trick == 3 && partnerOpened && trump == Suit.None && Card.getMaxCardOfSuit(validCrdList, openingSuit) is { } again)
            return validCrdList.IndexOf(again.name);

        if (trump == Suit.None)
        {
            if (trick < 4)
            {
                var partnerFirst = Card.Of(room.getFirstCardForPIndex(partner));
                if (partnerFirst.suit != Suit.None && Card.getLeastCardOfSuit(cards, partnerFirst.suit) is { } towards)
                    return validCrdList.IndexOf(towards.name);
            }
            return validCrdList.IndexOf(Card.getMaxCard(cards, Suit.None).name);
        }

        var a = Card.cardCountBySuit(hand, trump);
        var p = Card.cardCountBySuit(room.HandList(partner), trump);
        var n = Card.cardCountBySuit(room.HandList(getNextPlayer(player)), trump);
        var q = Card.cardCountBySuit(room.HandList(getNextPlayer(partner)), trump);
        if ((n + q < a + p && n + q > 0 && a > 0) || (n > 0 && q > 0 && a > 0 && p == 0))
            return (int)(p < n + q ? Startegy.PLAY_HIGHSPADE : Startegy.PLAY_MIDSPADE);

        if (TopSideCardLead(room, cards, player, trump) is { } top)
            return validCrdList.IndexOf(cards[top]);
        return validCrdList.IndexOf(Card.getMaxCard(cards, Suit.None).name);
    }

    /// <summary>The cards a taker gives: one lowest card of each suit in turn, starting with its weakest suit,
    /// until <paramref name="gralAmount"/> are taken; they are removed from <paramref name="list"/>.</summary>
    public List<string> pickGralSwapCards(List<string> list, int gralAmount)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Card.getLeastvaluableCards(list, gralAmount);
    }

    /// <summary>
    /// The cards a giver returns for <paramref name="gralCards"/>, one for each in the same order, as a hand string:
    /// for each given card its highest card of that suit when that is higher, taking the given card into its hand,
    /// else the given card itself.
    /// </summary>
    public string gralReturnListForSwapList(string handCardsString, List<string> gralCards)
    {
        ArgumentNullException.ThrowIfNull(handCardsString);
        ArgumentNullException.ThrowIfNull(gralCards);
        var work = CardsMgr.ToList(handCardsString);
        var result = new List<string>(gralCards.Count);
        foreach (var given in gralCards)
        {
            var g = Card.Of(given);
            var best = Card.getMaxCardOfSuit(work, g.suit);
            if (best is not null && best.normalValue >= g.normalValue)
            {
                work.Remove(best.name);
                work.Add(given);
                result.Add(best.name);
            }
            else
            {
                result.Add(given);
            }
        }
        return CardsMgr.ToString(result);
    }
}
