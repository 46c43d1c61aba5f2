namespace Cardroom.Engines.Cards;

/// <summary>
/// One playing card built from its name ("S10", "HQ"; "" for no card), with the static queries over lists of
/// card names that the rules and the computer players are built from. Queries parse the names afresh and
/// never keep state; only <see cref="getLeastvaluableCards"/> changes the list it is given.
/// </summary>
public class Card
{
    /// <summary>The name the card was built from, unchanged.</summary>
    public string name;

    /// <summary>The suit, from the first letter; <see cref="Suit.None"/> for "" or an unknown letter.</summary>
    public Suit suit;

    /// <summary>Weight for bidding and for the trick comparison.</summary>
    public int value;

    /// <summary>Rank 2 to 14 (Ace 14); 0 for no card or an unknown rank.</summary>
    public int normalValue;

    /// <summary>Bid-estimate slot filled by the computer players.</summary>
    public int spadeValue;

    /// <summary>Bid-estimate slot; nothing sets it.</summary>
    public int noSpadeCost;

    /// <summary>Bid-estimate slot written by the estimates; never part of <see cref="total"/>.</summary>
    public float extraSpadeBoost;

    /// <summary>Bid-estimate slot (run multiplier).</summary>
    public int runValue;

    /// <summary>Bid-estimate slot (weight of trumps against short suits).</summary>
    public int cutWeight;

    /// <summary>Written by <see cref="countsForBid"/>.</summary>
    public int total;

    /// <summary>Builds the card named <paramref name="name"/>. A name whose first letter is a suit letter gets
    /// that suit even when the rest is no rank (Gral stores suit names such as "Diamonds" as the set's first
    /// card); such a card has rank and value 0. Nothing a name holds makes this throw.</summary>
    public Card(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        suit = Suit.None;
        if (name.Length == 0)
            return;

        suit = SuitOfLetter(name[0]);
        if (suit == Suit.None || name.Length < 2)
            return;

        normalValue = RankOf(name[1]);
        value = ValueOf(suit, normalValue);
    }

    private static int ValueOf(Suit suit, int normalValue) => normalValue switch
    {
        11 => suit == Suit.Spades ? 13 : 11,
        12 => suit == Suit.Spades ? 16 : 14,
        13 => suit == Suit.Spades ? 22 : 21,
        14 => suit == Suit.Spades ? 28 : 24,
        _ => normalValue,
    };

    // The 52 cards of the deck and the empty card, once each, for the queries that only read what they find.
    private static readonly Card[] Shared = [.. "SHDC".SelectMany(suit => "23456789TJQKA".Select(rank => new Card(suit + (rank == 'T' ? "10" : rank.ToString())))), new Card("")];

    /// <summary>The card named <paramref name="name"/> as the rules and the computer players read it: one instance
    /// per card of the deck, shared, so it must never be changed; a new card for any other name.</summary>
    public static Card Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = IndexOfName(name);
        return index >= 0 ? Shared[index] : name.Length == 0 ? Shared[^1] : new Card(name);
    }

    // The place of a card of the deck among the shared ones: suit by suit (S, H, D, C), ranks 2 to A; -1 for any other name.
    private static int IndexOfName(string name)
    {
        if (name.Length is not (2 or 3))
            return -1;
        var suit = name[0] switch { 'S' => 0, 'H' => 1, 'D' => 2, 'C' => 3, _ => -1 };
        var rank = name.Length == 3
            ? name[1] == '1' && name[2] == '0' ? 8 : -1
            : name[1] switch { >= '2' and <= '9' => name[1] - '2', 'J' => 9, 'Q' => 10, 'K' => 11, 'A' => 12, _ => -1 };
        return suit < 0 || rank < 0 ? -1 : suit * 13 + rank;
    }

    /// <summary>The comparison value in a trick: <see cref="value"/>, plus 500 for trump, plus 100 for the led suit.</summary>
    public int getCompValue(Suit playedSuit, Suit trumpSuit)
    {
        var result = value;
        if (suit == trumpSuit)
            result += 500;
        if (suit == playedSuit)
            result += 100;
        return result;
    }

    /// <summary>Sums the estimate into <see cref="total"/>; true when it exceeds 22.</summary>
    public bool countsForBid()
    {
        total = spadeValue + value + runValue + cutWeight + noSpadeCost;
        return total > 22;
    }

    /// <summary>The card's name.</summary>
    public override string ToString() => name;

    /// <summary>The suit of a card-name letter; <see cref="Suit.None"/> for any other character.</summary>
    public static Suit SuitOfLetter(char letter) => letter switch
    {
        'S' => Suit.Spades,
        'H' => Suit.Hearts,
        'D' => Suit.Diamonds,
        'C' => Suit.Clubs,
        _ => Suit.None,
    };

    private static int RankOf(char rank) => rank switch
    {
        >= '2' and <= '9' => rank - '0',
        '1' => 10,
        'J' => 11,
        'Q' => 12,
        'K' => 13,
        'A' => 14,
        _ => 0,
    };

    /// <summary>True when some card is of <paramref name="suit"/>.</summary>
    public static bool handNamesHasSuit(List<string> cards, Suit suit)
    {
        foreach (var name in cards)
            if (SuitOfName(name) == suit)
                return true;
        return false;
    }

    /// <summary>True when every card is of <paramref name="suit"/>; true for an empty list.</summary>
    public static bool handNamesHasOnlySuit(List<string> cards, Suit suit)
    {
        foreach (var name in cards)
            if (SuitOfName(name) != suit)
                return false;
        return true;
    }

    /// <summary>Number of cards of <paramref name="suit"/>.</summary>
    public static int cardCountBySuit(List<string> validCrdList, Suit suit)
    {
        var count = 0;
        foreach (var name in validCrdList)
            if (SuitOfName(name) == suit)
                count++;
        return count;
    }

    /// <summary>Sum of the ranks of the cards of <paramref name="suit"/>.</summary>
    public static int cardsValueBySuit(List<string> validCrdList, Suit suit)
    {
        var sum = 0;
        foreach (var name in validCrdList)
            if (SuitOfName(name) == suit)
                sum += RankOfName(name);
        return sum;
    }

    /// <summary>Index of the first name with the suit and rank of <paramref name="card"/>; -1 when absent.</summary>
    public static int getIndexOfCardIn(List<string> cards, Card card)
    {
        for (var i = 0; i < cards.Count; i++)
            if (SuitOfName(cards[i]) == card.suit && RankOfName(cards[i]) == card.normalValue)
                return i;
        return -1;
    }

    /// <summary>The first card of <paramref name="suit"/> with rank <paramref name="normalVal"/>; null when absent.</summary>
    public static Card? findCard(List<string> cards, Suit suit, int normalVal)
    {
        foreach (var name in cards)
            if (SuitOfName(name) == suit && RankOfName(name) == normalVal)
                return Of(name);
        return null;
    }

    /// <summary>The highest card of <paramref name="suit"/>, first of equals; null when the suit is absent.</summary>
    public static Card? getMaxCardOfSuit(List<string> cards, Suit suit)
    {
        var best = IndexOfExtremeOfSuit(cards, suit, highest: true);
        return best < 0 ? null : Of(cards[best]);
    }

    /// <summary>The lowest card of <paramref name="suit"/>, first of equals; null when the suit is absent.</summary>
    public static Card? getLeastCardOfSuit(List<string> cards, Suit suit)
    {
        var best = IndexOfExtremeOfSuit(cards, suit, highest: false);
        return best < 0 ? null : Of(cards[best]);
    }

    /// <summary>Starts from the first card whatever its suit; a later card not of <paramref name="excludeSuit"/>
    /// replaces it when its rank is strictly higher. Callers test the result's suit. The list must not be empty.</summary>
    public static Card getMaxCard(List<string> cards, Suit excludeSuit)
    {
        if (cards.Count == 0)
            throw new ArgumentException("The list of cards is empty.", nameof(cards));
        var best = 0;
        var bestRank = RankOfName(cards[0]);
        for (var i = 1; i < cards.Count; i++)
        {
            var rank = RankOfName(cards[i]);
            if (rank > bestRank && SuitOfName(cards[i]) != excludeSuit)
            {
                best = i;
                bestRank = rank;
            }
        }
        return Of(cards[best]);
    }

    /// <summary>The lowest card, ignoring <paramref name="trump"/> cards unless all are trump; null for an empty list.</summary>
    public static Card? getLeasValuableCardInHand(List<string> cardsObsList, Suit trump)
    {
        var allTrump = handNamesHasOnlySuit(cardsObsList, trump);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < cardsObsList.Count; i++)
        {
            var name = cardsObsList[i];
            if (!allTrump && SuitOfName(name) == trump)
                continue;
            var rank = RankOfName(name);
            if (best < 0 || rank < bestRank)
            {
                best = i;
                bestRank = rank;
            }
        }
        return best < 0 ? null : Of(cardsObsList[best]);
    }

    /// <summary>A copy of the list of names.</summary>
    public static List<string> getCardNameListFromCardList(List<string> cards) => new(cards);

    /// <summary>A new list without the cards of <paramref name="trump"/>, order kept.</summary>
    public static List<string> removeSuiteFromCards(List<string> hand, Suit trump)
    {
        var result = new List<string>(hand.Count);
        foreach (var name in hand)
            if (SuitOfName(name) != trump)
                result.Add(name);
        return result;
    }

    /// <summary>The suit whose ranks sum lowest (an absent suit counting 100) or highest; ties go to Clubs,
    /// Hearts, Diamonds, Spades in that order.</summary>
    public static Suit suitWithMinMaxValue(List<string> validCrdList, bool min)
    {
        Span<int> sums = stackalloc int[5];
        foreach (var name in validCrdList)
            sums[(int)SuitOfName(name)] += RankOfName(name);
        var best = Suit.Clubs;
        var bestSum = 0;
        var first = true;
        foreach (var s in TieOrder)
        {
            var sum = sums[(int)s];
            if (min && sum == 0)
                sum = 100;
            if (first || (min ? sum < bestSum : sum > bestSum))
            {
                best = s;
                bestSum = sum;
                first = false;
            }
        }
        return best;
    }

    /// <summary>Clubs to Diamonds to Hearts to Spades; Spades and None to Clubs.</summary>
    public static Suit nextSuit(Suit suit) => suit switch
    {
        Suit.Clubs => Suit.Diamonds,
        Suit.Diamonds => Suit.Hearts,
        Suit.Hearts => Suit.Spades,
        _ => Suit.Clubs,
    };

    /// <summary>Takes <paramref name="numberOfCards"/> names out of <paramref name="cards"/>, the lowest of one
    /// suit after another, starting with the suit of least total rank, and returns them in that order.
    /// Stops early when no card of any suit is left to take, instead of searching for ever.</summary>
    public static List<string> getLeastvaluableCards(List<string> cards, int numberOfCards)
    {
        var result = new List<string>();
        var s = suitWithMinMaxValue(cards, true);
        var suitsWithoutPick = 0;
        while (result.Count < numberOfCards && suitsWithoutPick < 4)
        {
            var least = IndexOfExtremeOfSuit(cards, s, highest: false);
            if (least < 0)
            {
                suitsWithoutPick++;
            }
            else
            {
                var name = cards[least];
                cards.Remove(name);
                result.Add(name);
                suitsWithoutPick = 0;
            }
            s = nextSuit(s);
        }
        return result;
    }

    /// <summary>The lowest card of the unbroken run down from the Ace of <paramref name="trumpSuite"/>; null when
    /// the suit is absent or its highest card is not the Ace.</summary>
    public static Card? getLowestHighCardFromAce(List<string> pHand, Suit trumpSuite)
    {
        var run = RunFromAce(pHand, trumpSuite);
        return run is { Count: > 0 } ? run[^1] : null;
    }

    /// <summary>The names of the unbroken run down from the Ace, Ace first; empty when the suit is absent,
    /// null when its highest card is not the Ace.</summary>
    public static List<string>? getAllCardsLowestHighCardFromAce(List<string> pHand, Suit trumpSuite) =>
        RunFromAce(pHand, trumpSuite)?.Select(c => c.name).ToList();

    /// <summary>The first suit (Clubs, Hearts, Diamonds, Spades; never <paramref name="excludeSuit"/>) that holds
    /// rank <paramref name="searchValue"/>, none of the ranks <paramref name="excValue"/>, and at least
    /// <paramref name="minCount"/> cards; <see cref="Suit.None"/> when none does.</summary>
    public static Suit findSuiteWithCardExlcuding(List<string> cards, int searchValue, int[] excValue, Suit excludeSuit, int minCount)
    {
        foreach (var s in TieOrder)
        {
            if (s == excludeSuit)
                continue;
            var count = 0;
            var holdsSearched = false;
            var holdsExcluded = false;
            foreach (var name in cards)
            {
                if (SuitOfName(name) != s)
                    continue;
                count++;
                var rank = RankOfName(name);
                holdsSearched |= rank == searchValue;
                holdsExcluded |= Array.IndexOf(excValue, rank) >= 0;
            }
            if (holdsSearched && !holdsExcluded && count >= minCount)
                return s;
        }
        return Suit.None;
    }

    /// <summary>The follow-suit rule: a lead, a card of the led suit, or any card when the hand holds none of it.</summary>
    public static bool isValidPlayFromGOList(string? startingCard, string cardName, List<string> hand)
    {
        if (string.IsNullOrEmpty(startingCard))
            return true;
        var led = SuitOfName(startingCard);
        return SuitOfName(cardName) == led || !handNamesHasSuit(hand, led);
    }

    /// <summary>The cards of <paramref name="hand"/> that may be played, in hand order.</summary>
    public static List<string> getValidPlayList(string? startingCard, List<string> hand)
    {
        // The rule's answer for a hand depends only on whether the hand holds the led suit, so it is asked once.
        if (string.IsNullOrEmpty(startingCard) || !handNamesHasSuit(hand, SuitOfName(startingCard)))
            return new List<string>(hand);
        var led = SuitOfName(startingCard);
        var result = new List<string>(hand.Count);
        foreach (var name in hand)
            if (SuitOfName(name) == led)
                result.Add(name);
        return result;
    }

    /// <summary>The first card whose value, plus 500 for Spades and 100 for the suit of
    /// <paramref name="startCard"/>, exceeds the same sum of <paramref name="compTo"/>; null when none does.</summary>
    public static Card? getGreaterThanCompTo(List<Card> cards, Card compTo, Card startCard)
    {
        var bar = compTo.getCompValue(startCard.suit, Suit.Spades);
        return cards.FirstOrDefault(c => c.getCompValue(startCard.suit, Suit.Spades) > bar);
    }

    /// <summary>One card per name.</summary>
    public static List<Card> getCardListFromNameList(List<string> cards) => cards.Select(n => new Card(n)).ToList();

    /// <summary>The names of a list of cards.</summary>
    public static List<string> getNameListFromGOList(List<Card> cards) => cards.Select(c => c.name).ToList();

    private static readonly Suit[] TieOrder = { Suit.Clubs, Suit.Hearts, Suit.Diamonds, Suit.Spades };

    /// <summary>The suit of a card name, read as <see cref="Card(string)"/> reads it.</summary>
    internal static Suit SuitOfName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? Suit.None : SuitOfLetter(name[0]);
    }

    /// <summary>The rank (<see cref="normalValue"/>) of a card name, read as <see cref="Card(string)"/> reads it.</summary>
    internal static int RankOfName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length < 2 || SuitOfLetter(name[0]) == Suit.None ? 0 : RankOf(name[1]);
    }

    /// <summary><see cref="getCompValue"/> of the card named <paramref name="name"/>, without building it.</summary>
    internal static int CompValueOf(string name, Suit playedSuit, Suit trumpSuit)
    {
        var suit = SuitOfName(name);
        var result = ValueOf(suit, RankOfName(name));
        if (suit == trumpSuit)
            result += 500;
        if (suit == playedSuit)
            result += 100;
        return result;
    }

    /// <summary>The index of the highest (or lowest) rank of <paramref name="suit"/>, first of equals; -1 when absent.</summary>
    private static int IndexOfExtremeOfSuit(List<string> cards, Suit suit, bool highest)
    {
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            if (SuitOfName(cards[i]) != suit)
                continue;
            var rank = RankOfName(cards[i]);
            if (best < 0 || (highest ? rank > bestRank : rank < bestRank))
            {
                best = i;
                bestRank = rank;
            }
        }
        return best;
    }

    private static List<Card>? RunFromAce(List<string> hand, Suit suit)
    {
        var top = IndexOfExtremeOfSuit(hand, suit, highest: true);
        if (top < 0)
            return new List<Card>();
        if (RankOfName(hand[top]) != 14)
            return null;
        var run = new List<Card>();
        for (var rank = 14; findCard(hand, suit, rank) is { } c; rank--)
            run.Add(c);
        return run;
    }
}
