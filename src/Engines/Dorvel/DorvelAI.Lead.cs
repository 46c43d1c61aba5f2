/*
 * Picks the card a computer seat leads to a trick, by running ordered rules in which the first
 * match wins. firstPlayerStrategy wraps the hand and table in one LeadContext that the private
 * methods share: a 13-card hand goes through the opening rules, a shorter one through LaterLead.
 * The two opening methods answer null when no rule fits, which passes control to the next method
 * and finally to LastResortLead. Moving a rule changes play even if its condition stays the same,
 * because later rules rely on what earlier ones have ruled out.
 */
using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

public partial class DorvelAI
{
    /// <summary>
    /// These rank sets are passed as the ranks to exclude in a suit search. Being static, they are
    /// shared by all DorvelAI objects, so nothing may write to them.
    /// </summary>
    private static readonly int[] JackKingQueen = [JACK, KING, QUEEN];
    private static readonly int[] KingQueen = [KING, QUEEN];
    private static readonly int[] AceJackQueen = [ACE, JACK, QUEEN];
    private static readonly int[] AceQueen = [ACE, QUEEN];
    private static readonly int[] AceOnly = [ACE];
    private static readonly int[] AceKing = [ACE, KING];
    /// <summary>
    /// The order is a rule of play: loops that return on a match prefer Hearts, while loops that
    /// keep overwriting their result prefer Diamonds.
    /// </summary>
    private static readonly Suit[] SideSuits = [Suit.Hearts, Suit.Clubs, Suit.Diamonds];

    /// <summary>
    /// The card seat <paramref name="player"/> leads: an index into <paramref name="validCrdList"/> (its whole
    /// hand) or a strategy code. The choice rests on the team's contract, the seat's suit lengths and honours,
    /// who is out of spades, the partner's bid and earlier cards, and the leader's search.
    /// </summary>
    public int firstPlayerStrategy(List<string> validCrdList, int player, DorvelDO room)
    {
        ArgumentNullException.ThrowIfNull(validCrdList);
        ArgumentNullException.ThrowIfNull(room);
        if (Log.HasListeners)
            Log.Log("FirstCard Play For:" + CardsMgr.ToString(validCrdList));

        var lead = new LeadContext(this, validCrdList, player, room);
        if (lead.Size == 13)
        {
            if (room.swapped)
            {
                // Null, not a number, means "no lead found", since 0 is a valid index; the
                // ordinary opening rules then run.
                var swappedLead = SwappedOpeningLead(lead);
                if (swappedLead is { } index)
                    return index;
                Log.Warning("****Could not pick 1st card /w swap for: " + CardsMgr.ToString(lead.Hand));
            }
            var opening = OpeningLead(lead);
            if (opening is { } openingIndex)
                return openingIndex;
            Log.Warning("****Could not pick 1st card for: " + CardsMgr.ToString(lead.Hand));
            return LastResortLead(lead);
        }
        return LaterLead(lead);
    }

    private int? SwappedOpeningLead(LeadContext lead)
    {
        int a = lead.Contract, s = lead.Spades, g = lead.NextSpades;
        Suit e;
        // At contract 9 the next seat must also hold a spade: with 2 own spades and none there,
        // the side suit search runs instead.
        if ((a >= 10 && s >= 1) || (a == 9 && s >= 1 && g >= 1))
        {
            e = Suit.Spades;
        }
        else
        {
            // A side suit the next seat holds with a bare top honour is the one to lead through.
            e = Card.findSuiteWithCardExlcuding(lead.NextHand, ACE, JackKingQueen, Suit.Spades, 1);
            // Each further search runs only if the one before found nothing, so the order ranks
            // the holdings: Ace before King, and the longer exclusion list before the shorter.
            if (e == Suit.None)
                e = Card.findSuiteWithCardExlcuding(lead.NextHand, ACE, KingQueen, Suit.Spades, 1);
            if (e == Suit.None)
                e = Card.findSuiteWithCardExlcuding(lead.NextHand, KING, AceJackQueen, Suit.Spades, 1);
            if (e == Suit.None)
                e = Card.findSuiteWithCardExlcuding(lead.NextHand, KING, AceQueen, Suit.Spades, 1);
        }

        // The spade choice here can only concern contract 8, because 9 and above with spades in
        // both hands were settled in the first test.
        var w = g >= 1 && e == Suit.None && s >= 1 && a >= 8 ? Suit.Spades : e;
        if (w != Suit.None)
            return lead.Lead(w);

        if (lead.NextHand.Count > 0)
        {
            var x = Card.getMaxCard(lead.NextHand, Suit.Spades);
            // A best card below the Queen, or a spade, gives no lead, and the method ends with
            // null.
            if (x.normalValue >= QUEEN && x.suit != Suit.Spades)
                return lead.Lead(x.suit);
        }
        return null;
    }

    private int? OpeningLead(LeadContext lead)
    {
        int a = lead.Contract, s = lead.Spades;
        if (a >= 10 && s >= 1)
            return lead.Lead(Suit.Spades);

        // A singleton side suit, so that spades can cut it soon.
        if (s >= 1)
        {
            foreach (var suit in SideSuits)
            {
                // With a spade in hand, the first singleton in the order Hearts, Clubs, Diamonds
                // is led, even at contract 8 or 9.
                if (lead.CountOf(suit) == 1)
                    return lead.Lead(suit);
            }
        }

        // Only contracts 8 and 9 without a side singleton get this far with a spade.
        if (a >= 8 && s >= 1)
            return lead.Lead(Suit.Spades);

        if (s >= 1)
        {
            foreach (var suit in SideSuits)
            {
                // Singletons have already returned, so this finds a two-card suit. The Ace itself
                // is led, by its index, so that the other card is left to be cut later.
                if (lead.CountOf(suit) <= 2 && lead.Holds(suit, ACE))
                    return lead.IndexOf(suit, ACE);
            }
        }

        var w = Suit.None;
        foreach (var suit in SideSuits)
        {
            var count = lead.CountOf(suit);
            // There is no break, so the last match wins: with such a King in both Hearts and
            // Diamonds, Diamonds is led.
            if (count is 3 or 4 && lead.Holds(suit, KING) && !lead.Holds(suit, ACE))
                w = suit;
        }
        if (w != Suit.None)
            return lead.Lead(w);

        foreach (var suit in SideSuits)
        {
            if (lead.CountOf(suit) >= 4 && lead.Holds(suit, QUEEN) && !lead.Holds(suit, KING) && !lead.Holds(suit, ACE))
                w = suit;
        }
        if (w != Suit.None)
            return lead.Lead(w);

        foreach (var suit in SideSuits)
        {
            if (lead.Holds(suit, KING) && lead.Holds(suit, ACE))
                return lead.IndexOf(suit, ACE);
        }

        // A partner bid of 5 with four own spades is the least that leads trumps here; it also
        // skips the Ace and long suit rules below.
        var partnerCarriesSpades = lead.PartnerBid > 4 && s > 3;
        var m = partnerCarriesSpades ? Suit.Spades : Suit.None;
        if (!partnerCarriesSpades)
        {
            if (a <= 3)
            {
                foreach (var suit in SideSuits)
                {
                    if (lead.Holds(suit, ACE))
                        return lead.IndexOf(suit, ACE);
                }
            }
            // Later tests outrank earlier ones: five Clubs and five Hearts lead Hearts, and five
            // Diamonds return at once, ahead of both.
            if (lead.CountOf(Suit.Clubs) >= 5)
                m = Suit.Clubs;
            if (lead.CountOf(Suit.Hearts) >= 5)
                m = Suit.Hearts;
            if (lead.CountOf(Suit.Diamonds) >= 5)
                return lead.Lead(Suit.Diamonds);
        }
        if (m != Suit.None)
            return lead.Lead(m);

        // These matter from contract 4 up, since a lower one holding a side Ace has already
        // returned.
        if (lead.Holds(Suit.Diamonds, ACE))
            return lead.Lead(Suit.Diamonds);
        if (lead.Holds(Suit.Clubs, ACE))
            return lead.Lead(Suit.Clubs);
        if (lead.Holds(Suit.Hearts, ACE))
            return lead.Lead(Suit.Hearts);
        return null;
    }

    private int LaterLead(LeadContext lead)
    {
        var room = lead.Room;
        int a = lead.Contract, s = lead.Spades;
        bool partnerOut = lead.PartnerOutOfSpades, fourthOut = lead.FourthOutOfSpades, nextOut = lead.NextOutOfSpades;
        var bothOpponentsOut = fourthOut && nextOut;
        var rc = isWinningHandIn(room, lead.Valid, Suit.Spades);

        Suit w;
        // With both opponents out of spades and the partner not, a spade lead would only draw the
        // partner's trumps, so no spade is chosen.
        if (a < 8 || (bothOpponentsOut && !partnerOut))
        {
            w = Suit.None;
        }
        else if (partnerOut || bothOpponentsOut || a < 10)
        {
            if (s >= 1 && rc != -1 && !fourthOut && !nextOut)
                return rc;
            // Contract 8 ends here without a suit. At contract 9 with own spades and only the
            // fourth seat out, spades are led if the partner's first card was a spade, otherwise
            // not.
            if (s == 0)
                w = Suit.None;
            else if (lead.PartnerFirst.suit == Suit.Spades && a != 8 && !bothOpponentsOut)
                w = Suit.Spades;
            else
                w = a == 8 || fourthOut || nextOut ? Suit.None : Suit.Spades;
        }
        else
        {
            // Here the contract is at least 10, and the partner and at least one opponent still
            // hold spades, so trumps are drawn, with a winning one first.
            if (rc != -1)
                return rc;
            w = Suit.Spades;
        }

        // Return to the suit the partner opened with while the opponents cannot cut it.
        var partnerSuit = lead.PartnerFirst.suit;
        if (!room.swapped && partnerSuit != Suit.Spades && lead.CountOf(partnerSuit) > 0)
        {
            if (!IsCut(room, lead.NextSeat, partnerSuit) && !IsCut(room, lead.FourthSeat, partnerSuit))
                w = partnerSuit;
            // The partner plays after the next seat and can still cut, and the fourth seat, last
            // to play, does not cut over it. Either test replaces a spade choice made above.
            if (IsCut(room, lead.PartnerSeat, partnerSuit) && !IsCut(room, lead.FourthSeat, partnerSuit))
                w = partnerSuit;
        }
        if (w != Suit.None)
            return lead.Lead(w);

        var v = lead.Trick;
        var list1 = winningCardsAllPermutation(lead.Hand, lead.NextHand, lead.PartnerHand, lead.FourthHand, false, Suit.Spades);
        // From trick 10 on, list1 goes ahead of list2; before that it waits, and is used again
        // further down for low contracts.
        if (v >= 10 && list1.Count > 0)
            return lead.Valid.IndexOf(list1[0]);
        var list2 = winningCardsAllPermutation(lead.Hand, lead.NextHand, lead.PartnerHand, lead.FourthHand, true, Suit.Spades);
        if (list2.Count > 0)
            return lead.Valid.IndexOf(list2[0]);

        var e = Suit.None;
        var skipOwnWin = false;
        foreach (var suit in SideSuits)
        {
            // A singleton is led to cut that suit later, but not when either opponent's last card
            // was of the same suit.
            if (lead.CountOf(suit) == 1 && s >= 1 && lead.NextLast.suit != suit && lead.FourthLast.suit != suit)
            {
                e = suit;
                break;
            }
        }
        if (e == Suit.None)
        {
            var kingSuit = Card.findSuiteWithCardExlcuding(lead.Valid, KING, AceOnly, Suit.Spades, 3);
            if (kingSuit != Suit.None)
                return lead.Lead(kingSuit);
            var queenSuit = Card.findSuiteWithCardExlcuding(lead.Valid, QUEEN, AceKing, Suit.Spades, 4);
            if (queenSuit != Suit.None)
                return lead.Lead(queenSuit);
            var partnerLast = lead.PartnerLast.suit;
            if (!(room.swapped && v < 3) && partnerLast != lead.NextFirst.suit && partnerLast != lead.FourthFirst.suit)
            {
                e = partnerLast;
                // Puts the partner's suit ahead of the own winner below. A singleton leaves this
                // false, so with list1 filled, contract 4 plays the winner and contract 5 the
                // singleton.
                skipOwnWin = true;
            }
        }

        if (!skipOwnWin && list1.Count > 0 && a <= 4)
            return lead.Valid.IndexOf(list1[0]);
        w = e;
        if (w != Suit.None)
            return lead.Lead(w);

        var list3 = winningCardsAllPermutation(lead.Hand, lead.NextHand, lead.PartnerHand, lead.FourthHand, false, Suit.None);
        if (v >= 10 && list3.Count > 0)
            return lead.Valid.IndexOf(list3[0]);
        var list4 = winningCardsAllPermutation(lead.Hand, lead.NextHand, lead.PartnerHand, lead.FourthHand, true, Suit.None);
        if (list4.Count > 0)
            return lead.Valid.IndexOf(list4[0]);
        if (list3.Count > 0)
        {
            // The draw is 0, 1 or 2, so from trick 2 on the card is always taken, while trick 1
            // refuses it on a 2. The draw is made even when it cannot matter; skipping it would
            // shift the later draws of a seeded host.
            var r = random.Range(0, 3);
            if (v >= r)
                return lead.Valid.IndexOf(list3[0]);
        }

        // The fourth seat cannot beat the partner's spade, which leaves at most the next seat to
        // contest the trick.
        if (s >= 1 && fourthOut && !partnerOut)
            return lead.Lead(Suit.Spades);
        return LastResortLead(lead);
    }

    private int LastResortLead(LeadContext lead)
    {
        if (lead.Room.swapped && lead.Trick < 2)
        {
            // Drawing a card rather than a suit favours the longer suits; only its suit is used,
            // and Lead settles the answer.
            var pick = Card.Of(lead.Valid[random.Range(0, lead.Valid.Count)]);
            return lead.Lead(pick.suit);
        }
        return lead.Lead(lead.PartnerLast.suit);
    }
}
