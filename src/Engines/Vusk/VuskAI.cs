using System.Text;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The computer player of Vusk. It keeps the Dorvel framework (trick comparison, last-seat rule, searches, final
/// pick) but estimates per candidate trump suit, bids in the Vusk auction, chooses its own trump when it leads the
/// set, plays with whatever trump the set's first card fixed, runs the trump Ace down in the first trick, and
/// makes the second and third seat spend the least valuable winning card.
/// </summary>
public class VuskAI : DorvelAI
{
    private static readonly Suit[] TopSideSuitOrder = [Suit.Spades, Suit.Diamonds, Suit.Hearts, Suit.Clubs];

    /// <summary>Creates a player on the table's card component, drawing from <paramref name="random"/> and
    /// writing its debug lines to <paramref name="log"/>.</summary>
    public VuskAI(CardsMgr cmgr, IRandomSource random, LogStream log)
        : base(cmgr, random, log)
    {
    }

    /// <summary>Estimated tricks of <paramref name="hand"/> (in its sorted order) with <paramref name="trump"/> as
    /// trump; may exceed 13.</summary>
    public int blindBidByTrumpSuite(List<string> hand, Suit trump)
    {
        ArgumentNullException.ThrowIfNull(hand);
        Span<CardEstimate> cards = hand.Count <= 64 ? stackalloc CardEstimate[hand.Count] : new CardEstimate[hand.Count];
        Span<int> counts = stackalloc int[5];
        Span<int> valueSums = stackalloc int[5];

        // Single precision on purpose, as in the Dorvel estimate: its truncation decides which run ends count.
        float multiplier = 1f;
        var previousSuit = Suit.Spades;
        var spades = 0;
        for (var i = 0; i < hand.Count; i++)
        {
            var card = Card.Of(hand[i]);
            ref var estimate = ref cards[i];
            estimate = new CardEstimate(card.suit, card.value);
            if (card.suit != previousSuit)
                multiplier = 1f;
            else if (card.normalValue >= 9)
                multiplier *= 2.1f;
            else
                multiplier *= 1.8f;
            previousSuit = card.suit;
            estimate.RunValue = (int)multiplier;
            if (card.suit == Suit.Spades)
            {
                spades++;
                estimate.SpadeValue = spades * spades * spades;
            }
            counts[(int)card.suit]++;
            valueSums[(int)card.suit] += card.value;
        }

        float shortness = 0f;
        foreach (var suit in ShortnessSuits)
        {
            if (suit == trump)
                continue;
            shortness += counts[(int)suit] switch { 0 => 1f, 1 => 0.5f, _ => 0f };
        }

        var trumps = trump == Suit.None ? 0 : counts[(int)trump];
        var count = 0;
        foreach (ref var estimate in cards)
        {
            if (estimate.Suit == trump)
                estimate.CutWeight = (int)(shortness * trumps);
            if (estimate.CountsForBid)
                count++;
        }
        var result = count + (int)(trumps * 0.5);

        if (Log.HasListeners)
        {
            var line = new StringBuilder("Trump: ").Append(trump).Append("Trumps: ").Append(trumps).Append('/')
                .Append(trump == Suit.None ? 0 : valueSums[(int)trump]).Append(" Bidding:").Append(result).Append(" for - ");
            for (var i = 0; i < hand.Count; i++)
                line.Append('[').Append(hand[i]).Append(':').Append(cards[i].Total).Append("], ");
            Log.Log(line.ToString());
        }
        return result;
    }

    private static readonly Suit[] ShortnessSuits = [Suit.Spades, Suit.Diamonds, Suit.Clubs, Suit.Hearts];

    /// <summary>The suit this seat would make trump: Clubs when no other suit estimates higher, otherwise the first
    /// of Spades, Hearts and Diamonds with the best estimate.</summary>
    public Suit getTrumpSuit(List<string> hand)
    {
        var clubs = blindBidByTrumpSuite(hand, Suit.Clubs);
        var spades = blindBidByTrumpSuite(hand, Suit.Spades);
        var hearts = blindBidByTrumpSuite(hand, Suit.Hearts);
        var diamonds = blindBidByTrumpSuite(hand, Suit.Diamonds);
        var best = MyMax4(clubs, spades, hearts, diamonds);
        if (clubs >= best)
            return Suit.Clubs;
        if (spades == best)
            return Suit.Spades;
        return hearts == best ? Suit.Hearts : Suit.Diamonds;
    }

    /// <summary>The call: 8 to 13, <see cref="VuskServer.VUSK_BID_DOUBLE13"/>, <see cref="VuskServer.VUSK_BID_PASS"/>
    /// or <see cref="VuskServer.VUSK_BID_FULLPASS"/>. <paramref name="isLastHand"/> is the dealer's closing call, which
    /// takes 8 when nobody has called a number.</summary>
    public int blindBid(int currentMax, List<string> hand, bool isLastHand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var best = MyMax4(blindBidByTrumpSuite(hand, Suit.Clubs), blindBidByTrumpSuite(hand, Suit.Spades),
            blindBidByTrumpSuite(hand, Suit.Hearts), blindBidByTrumpSuite(hand, Suit.Diamonds));
        var floor = Math.Max(currentMax, VuskServer.VUSK_BID_MIN);
        if (best == 13 && floor >= 13)
            return VuskServer.VUSK_BID_DOUBLE13;
        if (best > floor)
            return floor <= 12 ? Math.Min(floor + 1, best) : VuskServer.VUSK_BID_DOUBLE13;
        if (isLastHand && currentMax < VuskServer.VUSK_BID_MIN)
            return VuskServer.VUSK_BID_MIN;
        return best >= 5 ? VuskServer.VUSK_BID_PASS : VuskServer.VUSK_BID_FULLPASS;
    }

    /// <summary>The tricks the seat and its partner expect together with <paramref name="trumpSuit"/>, plus one;
    /// <paramref name="currentMax"/> is not used.</summary>
    public int visibleBid(int currentMax, List<string> myHand, List<string> partnerHand, Suit trumpSuit) =>
        blindBidByTrumpSuite(myHand, trumpSuit) + blindBidByTrumpSuite(partnerHand, trumpSuit) + 1;

    /// <summary>The largest of the four.</summary>
    public int MyMax4(int a, int b, int c, int d) => Math.Max(Math.Max(a, b), Math.Max(c, d));

    /// <summary>The card seat <paramref name="player"/> plays now; null when its hand is empty.</summary>
    public string? calculateCardToPlay(VuskDO room, int player)
    {
        ArgumentNullException.ThrowIfNull(room);
        return CardToPlay(room, player, TrumpOf(room.trumpCard), static (ai, r, valid, seat) => ai.firstPlayerStrategy(valid, seat, r));
    }

    /// <summary>The second seat: the trump Ace run in the first trick, else the least valuable card with which
    /// the partner (or, from the fifth trick on, this seat) surely takes the trick, else <see cref="Startegy.PLAY_LOW"/>.</summary>
    public int SecondPlayerStrategyNew(List<string> validCrdList, int player, VuskDO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return SecondSeat(validCrdList, player, room, TrumpOf(room.trumpCard));
    }

    /// <summary>The third seat: the trump Ace run in the first trick, else the least valuable surely winning card
    /// for the partner's lead or this seat, else the Dorvel fallback with the set's trump.</summary>
    public int ThirdPlayerStrategyNew(List<string> validCrdList, int player, VuskDO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return ThirdSeat(validCrdList, player, room, TrumpOf(room.trumpCard));
    }

    /// <summary>The leader: in the set's first trick the declarer picks trump and leads its Ace run or lowest
    /// card; later a trump attack, a top side card of its own or of the partner's suit, or
    /// <see cref="Startegy.PLAY_HIGH"/>. Always an index into <paramref name="validCrdList"/> or a strategy code.</summary>
    public int firstPlayerStrategy(List<string> validCrdList, int player, VuskDO room)
    {
        ArgumentNullException.ThrowIfNull(validCrdList);
        ArgumentNullException.ThrowIfNull(room);
        if (Log.HasListeners)
            Log.Log("FirstCard Play For:" + CardsMgr.ToString(validCrdList));

        var hand = room.HandList(player);
        if (hand.Count == 13)
        {
            var chosen = getTrumpSuit(hand);
            var opening = Card.getLowestHighCardFromAce(hand, chosen) ?? Card.getLeastCardOfSuit(hand, chosen);
            // A chosen suit the hand does not hold (its estimate can tie with a held one) has no card to lead.
            if (opening is not null && validCrdList.IndexOf(opening.name) is var openingIndex and >= 0)
                return openingIndex;
        }

        var trump = TrumpOf(room.trumpCard);
        var partner = getPartner(player);
        var next = getNextPlayer(player);
        var fourth = getNextPlayer(partner);
        var a = Card.cardCountBySuit(hand, trump);
        var b = Card.cardCountBySuit(room.HandList(partner), trump);
        var c = Card.cardCountBySuit(room.HandList(next), trump);
        var d = Card.cardCountBySuit(room.HandList(fourth), trump);
        if (c + d > 0 && a >= 3)
            return (int)(b < c + d ? Startegy.PLAY_HIGHSPADE : Startegy.PLAY_MIDSPADE);

        return TopSideCardLead(room, validCrdList, player, trump) ?? (int)Startegy.PLAY_HIGH;
    }

    /// <summary>The index in <paramref name="validCrdList"/> of its highest card in the first side suit (Spades,
    /// Diamonds, Hearts, Clubs; never <paramref name="trumpSuite"/>) whose top card among the four hands it holds; -1
    /// when it holds none.</summary>
    public int findNextNonTrumpWinningCard(DorvelDO room, List<string> validCrdList, Suit trumpSuite)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(validCrdList);
        foreach (var suit in TopSideSuitOrder)
        {
            if (suit == trumpSuite)
                continue;
            var index = isWinningHandIn(room, validCrdList, suit);
            if (index >= 0)
                return index;
        }
        return -1;
    }

    /// <summary>The suit of a trump card name; <see cref="Suit.None"/> for "".</summary>
    protected static Suit TrumpOf(string trumpCard) => Card.SuitOfName(trumpCard ?? "");

    /// <summary>
    /// The shared entry point of the trump games: follow suit, the last seat's Ace run in the first trick and its
    /// taking card, the seat strategies, and the final pick with <paramref name="trump"/>.
    /// </summary>
    protected string? CardToPlay<TRoom>(TRoom room, int player, Suit trump, Func<VuskAI, TRoom, List<string>, int, int> leader) where TRoom : DorvelDO
    {
        var hand = room.HandList(player);
        if (hand.Count == 0)
            return null;
        var valid = room.handStartCard != "" ? Card.getValidPlayList(room.handStartCard, hand) : hand;

        var onTable = room.handsPlayed();
        if (onTable == 3)
        {
            if (hand.Count == 13 && Card.getLowestHighCardFromAce(valid, trump) is { } run)
                return run.name;
            var taking = canITakeIt(room, valid, player, trump);
            if (taking is not null)
                return taking;
        }

        var index = onTable switch
        {
            0 => leader(this, room, valid, player),
            1 => SecondSeat(valid, player, room, trump),
            2 => ThirdSeat(valid, player, room, trump),
            _ => -1,
        };
        // A strategy may only name a card of the valid list; anything else falls to the final pick.
        if (index >= 0 && index < valid.Count)
            return valid[index];
        var code = index >= 0 ? Startegy.PLAY_LOW : (Startegy)index;
        return findCardToPlay(valid, code, false, Card.Of(room.handStartCard), room, player, trump);
    }

    /// <summary>The leader's top side card: its own (<see cref="findNextNonTrumpWinningCard"/>), or else its lowest
    /// card of a suit whose top card the partner holds; null when neither applies.</summary>
    protected int? TopSideCardLead(DorvelDO room, List<string> valid, int player, Suit trump)
    {
        var own = findNextNonTrumpWinningCard(room, valid, trump);
        if (own >= 0)
            return own;
        var partnerHand = room.HandList(getPartner(player));
        var partnerTop = findNextNonTrumpWinningCard(room, partnerHand, trump);
        if (partnerTop < 0)
            return null;
        // Lead towards the partner's top card: the leader's own lowest of that suit, found in its own list.
        var suit = Card.SuitOfName(partnerHand[partnerTop]);
        var low = Card.getLeastCardOfSuit(valid, suit);
        return low is null ? null : valid.IndexOf(low.name);
    }

    /// <summary>The second seat with <paramref name="trump"/> as the set's trump.</summary>
    protected int SecondSeat(List<string> valid, int player, DorvelDO room, Suit trump)
    {
        ArgumentNullException.ThrowIfNull(valid);
        var hand = room.HandList(player);
        if (hand.Count == 13 && Card.getLowestHighCardFromAce(valid, trump) is { } run)
            return valid.IndexOf(run.name);

        var led = room.handStartCard;
        var third = room.HandList(getNextPlayer(player));
        var partner = room.HandList(getPartner(player));
        var found = winningCardsAllPermutationSecondPlayer(led, valid, third, partner, trump, true, trump);
        if (found.Count == 0)
            found = winningCardsAllPermutationSecondPlayer(led, valid, third, partner, trump, true, Suit.None);
        // Early in a set the seat keeps its own winners back and only helps the partner.
        if (found.Count == 0 && hand.Count < 10)
        {
            found = winningCardsAllPermutationSecondPlayer(led, valid, third, partner, trump, false, trump);
            if (found.Count == 0)
                found = winningCardsAllPermutationSecondPlayer(led, valid, third, partner, trump, false, Suit.None);
        }
        return found.Count > 0 ? LeastValuableIndex(valid, found, trump) : (int)Startegy.PLAY_LOW;
    }

    /// <summary>The third seat with <paramref name="trump"/> as the set's trump.</summary>
    protected int ThirdSeat(List<string> valid, int player, DorvelDO room, Suit trump)
    {
        ArgumentNullException.ThrowIfNull(valid);
        var hand = room.HandList(player);
        if (hand.Count == 13 && Card.getLowestHighCardFromAce(valid, trump) is { } run)
            return valid.IndexOf(run.name);

        var ledName = room.handStartCard;
        var secondName = room.getPlayedCardForIndex(getNextPlayer(getPartner(player)));
        var fourth = room.HandList(getNextPlayer(player));
        var found = winningCardsAllPermutationThirdPlayer(ledName, secondName, valid, fourth, trump, true, trump);
        if (found.Count == 0)
            found = winningCardsAllPermutationThirdPlayer(ledName, secondName, valid, fourth, trump, true, Suit.None);
        if (found.Count == 0)
            found = winningCardsAllPermutationThirdPlayer(ledName, secondName, valid, fourth, trump, false, trump);
        if (found.Count == 0)
            found = winningCardsAllPermutationThirdPlayer(ledName, secondName, valid, fourth, trump, false, Suit.None);
        if (found.Count > 0)
            return LeastValuableIndex(valid, found, trump);
        return (int)ThirdSeatFallback(valid, hand, fourth, Card.Of(ledName), Card.Of(secondName), trump);
    }

    private static int LeastValuableIndex(List<string> valid, List<string> found, Suit trump) =>
        valid.IndexOf(Card.getLeasValuableCardInHand(found, trump)!.name);
}
