/*
 * Works out the table as the leading seat sees it and answers questions about suits and cards from
 * that picture. The constructor derives the other three seats from the leader's, reads the four
 * hands, then stores counts and flags taken from them. Lookups that pick a card give its index in
 * the valid list, the form calculateCardToPlay turns into a card. Stored counts and flags do not
 * follow later changes to the hands, so a context serves one lead.
 */
using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

public partial class DorvelAI
{
    /// <summary>What the leader's rules read of the table, gathered once per lead.</summary>
    private sealed class LeadContext
    {
        /// <summary>
        /// Indexed by the numeric value of Suit, which must stay within 0 to 4; a larger value
        /// throws.
        /// </summary>
        private readonly int[] counts = new int[5];

        public LeadContext(DorvelAI ai, List<string> valid, int player, DorvelDO room)
        {
            Valid = valid;
            Room = room;
            PartnerSeat = ai.getPartner(player);
            NextSeat = ai.getNextPlayer(player);
            // Derived from the partner, so PartnerSeat must be set first. For player 3 the partner
            // is 1, the next seat 4 and the fourth seat 2.
            FourthSeat = ai.getNextPlayer(PartnerSeat);
            Hand = room.HandList(player);
            NextHand = room.HandList(NextSeat);
            PartnerHand = room.HandList(PartnerSeat);
            FourthHand = room.HandList(FourthSeat);
            Contract = room.getMyTeam(player) == 1 ? room.t1SetBid : room.t2SetBid;
            foreach (var name in Hand)
                counts[(int)Card.SuitOfName(name)]++;
            NextSpades = Card.cardCountBySuit(NextHand, Suit.Spades);
            PartnerOutOfSpades = ai.IsCut(room, PartnerSeat, Suit.Spades);
            FourthOutOfSpades = ai.IsCut(room, FourthSeat, Suit.Spades);
            NextOutOfSpades = NextSpades == 0;
            PartnerFirst = Card.Of(room.getFirstCardForPIndex(PartnerSeat));
            NextFirst = Card.Of(room.getFirstCardForPIndex(NextSeat));
            FourthFirst = Card.Of(room.getFirstCardForPIndex(FourthSeat));
            PartnerLast = Card.Of(room.getLastCardForPIndex(PartnerSeat));
            NextLast = Card.Of(room.getLastCardForPIndex(NextSeat));
            FourthLast = Card.Of(room.getLastCardForPIndex(FourthSeat));
            PartnerBid = room.getBidForPIndex(PartnerSeat);
        }

        public List<string> Valid { get; }
        public DorvelDO Room { get; }
        public int PartnerSeat { get; }
        public int NextSeat { get; }
        public int FourthSeat { get; }
        public List<string> Hand { get; }
        public List<string> NextHand { get; }
        public List<string> PartnerHand { get; }
        public List<string> FourthHand { get; }

        /// <summary>The leading team's contract.</summary>
        public int Contract { get; }

        public int Spades => counts[(int)Suit.Spades];
        public int NextSpades { get; }
        public bool PartnerOutOfSpades { get; }
        public bool FourthOutOfSpades { get; }
        public bool NextOutOfSpades { get; }
        public Card PartnerFirst { get; }
        public Card NextFirst { get; }
        public Card FourthFirst { get; }
        public Card PartnerLast { get; }
        public Card NextLast { get; }
        public Card FourthLast { get; }
        public int PartnerBid { get; }

        /// <summary>Cards in the leader's hand.</summary>
        public int Size => Hand.Count;

        /// <summary>The trick of the set: 1 with 13 cards in hand.</summary>
        public int Trick => 14 - Size;

        public int CountOf(Suit suit) => counts[(int)suit];

        /// <summary>
        /// Searches the whole hand, whereas IndexOf searches Valid.
        /// </summary>
        public bool Holds(Suit suit, int rank) => Card.findCard(Hand, suit, rank) is not null;

        /// <summary>The index in the valid list of the card of that suit and rank; -1 when absent.</summary>
        public int IndexOf(Suit suit, int rank) => Card.findCard(Valid, suit, rank) is { } card ? Card.getIndexOfCardIn(Valid, card) : -1;

        /// <summary>The lowest card of <paramref name="suit"/>, that is the first in hand order; <see cref="Startegy.PLAY_LOW"/> without one.</summary>
        public int Lead(Suit suit)
        {
            if (suit == Suit.None)
                return (int)Startegy.PLAY_LOW;
            // The first match is the lowest only while Valid is ascending within each suit; hearts
            // at indexes 4 to 6 give 4.
            for (var i = 0; i < Valid.Count; i++)
            {
                if (Card.SuitOfName(Valid[i]) == suit)
                    return i;
            }
            // Must be negative, since calculateCardToPlay takes 0 and up as an index.
            // findCardToPlay then picks the lowest card outside spades, or the lowest spade from
            // an all-spade list.
            return (int)Startegy.PLAY_LOW;
        }
    }
}
