using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Cards;

/// <summary>
/// The deck of one table: the 52 cards in the player's suit order, the shuffle by random cuts, the deals of
/// the three games, hand sorting and the play order that Vusk and Gral keep across sets so the next deal starts
/// from it. One object lives as long as its table; the local authority, the computer players and the table's
/// card view share it. Every draw comes from the host's random generator.
/// This is the table's half that holds the cards as data; the card objects on screen are the app's card view
/// of the same name (App/Table).
/// </summary>
public sealed class CardsMgr
{
    /// <summary>The suit order used when the player's setting is missing or unusable.</summary>
    public const string DefaultSuitOrder = "SHCD";

    /// <summary>Cards in the deck.</summary>
    public const int DeckSize = 52;

    private static readonly string[] Ranks = { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" };

    private readonly IRandomSource random;
    private readonly LogStream? log;
    private bool initialDealWarned;

    /// <summary>The 52 cards, suits in the suit order, ranks 2 to A inside each suit.</summary>
    public readonly List<Card> playSet;

    /// <summary>The working deck of the current deal; emptied by the deal.</summary>
    public List<string> playSetStr = new();

    /// <summary>The play order of the current Vusk or Gral set; the next deal starts from it when it holds 52 names.</summary>
    public List<string> playedCardsStrList = new();

    /// <summary>Builds the deck for the suit order <paramref name="suitOrder"/> (four suit letters such as "HCDS").
    /// Missing, short or malformed orders fall back to "SHCD".</summary>
    public CardsMgr(string? suitOrder, IRandomSource random, LogStream? log = null)
    {
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        this.log = log;
        SuitOrder = NormalizeSuitOrder(suitOrder, log);
        playSet = SuitOrder.SelectMany(s => Ranks.Select(r => new Card(s + r))).ToList();
        for (var i = 0; i < playSet.Count; i++)
            positions[playSet[i].name] = i;
    }

    // The deals work on the cards' places in the deck, one byte each, with the very draws of the list operations
    // below (the cut, the rotation, the pick) in the same order; the hands come out in the deck's order.
    private readonly Dictionary<string, int> positions = new(DeckSize, StringComparer.Ordinal);
    private readonly byte[] deck = new byte[DeckSize], spare = new byte[DeckSize];
    private int deckCount;

    /// <summary>The four suit letters in use.</summary>
    public string SuitOrder { get; }

    /// <summary>Splits a hand string on "|", dropping empty parts.</summary>
    public static List<string> ToList(string handString)
    {
        ArgumentNullException.ThrowIfNull(handString);
        var list = new List<string>(13);
        var start = 0;
        for (var i = 0; i <= handString.Length; i++)
        {
            if (i < handString.Length && handString[i] != '|')
                continue;
            if (i > start)
                list.Add(NameOf(handString.AsSpan(start, i - start)));
            start = i + 1;
        }
        return list;
    }

    /// <summary>What <see cref="ToString(List{string})"/> of <see cref="ToList"/> of <paramref name="handString"/> gives
    /// once the first <paramref name="card"/> is taken out, without making the list.</summary>
    public static string Without(string handString, string card)
    {
        ArgumentNullException.ThrowIfNull(handString);
        ArgumentNullException.ThrowIfNull(card);
        var length = 0;
        var removed = false;
        foreach (var part in handString.AsSpan().Split('|'))
        {
            var name = handString.AsSpan(part);
            if (name.Length == 0)
                continue;
            if (!removed && name.SequenceEqual(card))
                removed = true;
            else
                length += name.Length + 1;
        }
        return string.Create(length, (handString, card), static (text, state) =>
        {
            var at = 0;
            var removed = false;
            foreach (var part in state.handString.AsSpan().Split('|'))
            {
                var name = state.handString.AsSpan(part);
                if (name.Length == 0)
                    continue;
                if (!removed && name.SequenceEqual(state.card))
                {
                    removed = true;
                    continue;
                }
                name.CopyTo(text[at..]);
                at += name.Length;
                text[at++] = '|';
            }
        });
    }

    /// <summary>Each name followed by "|"; "" for an empty list.</summary>
    public static string ToString(List<string> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var length = 0;
        foreach (var name in set)
            length += name.Length + 1;
        return string.Create(length, set, static (text, names) =>
        {
            var at = 0;
            foreach (var name in names)
            {
                name.AsSpan().CopyTo(text[at..]);
                at += name.Length;
                text[at++] = '|';
            }
        });
    }

    // The 52 card names, shared so that reading hands does not make new strings for them; strings never change.
    private static readonly string[] CardNames = "SHDC".SelectMany(s => Ranks.Select(r => s + r)).ToArray();

    /// <summary>The name <paramref name="part"/> spells: one of the shared card names, or a new string for anything else.</summary>
    private static string NameOf(ReadOnlySpan<char> part)
    {
        var suit = part[0] switch { 'S' => 0, 'H' => 1, 'D' => 2, 'C' => 3, _ => -1 };
        if (suit >= 0 && part.Length is 2 or 3)
        {
            var rank = part.Length == 3
                ? part[1] == '1' && part[2] == '0' ? 8 : -1
                : part[1] switch
                {
                    >= '2' and <= '9' => part[1] - '2',
                    'J' => 9,
                    'Q' => 10,
                    'K' => 11,
                    'A' => 12,
                    _ => -1,
                };
            if (rank >= 0)
                return CardNames[suit * Ranks.Length + rank];
        }
        return part.ToString();
    }

    /// <summary>One three-way cut: the part before a, then the part from b, then the part between.</summary>
    public List<string> cutDeck3Way(List<string> deck)
    {
        var result = new List<string>(deck.Count);
        Cut3WayInto(deck, result);
        return result;
    }

    /// <summary>One rotation cut: the deck read from a random index upward, wrapping to the start.</summary>
    public List<string> cutDeck(List<string> deck)
    {
        var result = new List<string>(deck.Count);
        RotateInto(deck, result);
        return result;
    }

    private void Cut3WayInto(List<string> deck, List<string> result)
    {
        var n = deck.Count;
        var a = random.Range(0, n - 5);
        var b = random.Range(a, n);
        for (var i = 0; i < a; i++)
            result.Add(deck[i]);
        for (var i = b; i < n; i++)
            result.Add(deck[i]);
        for (var i = a; i < b; i++)
            result.Add(deck[i]);
    }

    private void RotateInto(List<string> deck, List<string> result)
    {
        var n = deck.Count;
        var s = random.Range(0, n);
        for (var i = 0; i < n; i++)
            result.Add(deck[(s + i) % n]);
    }

    /// <summary>Moves one name (a random one, or the top one) from <paramref name="from"/> to the end of
    /// <paramref name="to"/>; returns <paramref name="from"/>.</summary>
    public List<string> moveCard(List<string> from, List<string> to, bool randomPick)
    {
        if (from.Count == 0)
            throw new InvalidOperationException("No card left to move.");
        var index = randomPick ? random.Range(0, from.Count) : 0;
        var name = from[index];
        to.Add(name);
        from.Remove(name);
        return from;
    }

    /// <summary>The Dorvel deal: 64 shuffle passes of the full deck, then one random card to each seat in turn.</summary>
    public void dealCards(out List<string> h1, out List<string> h2, out List<string> h3, out List<string> h4)
    {
        TakeFullDeck();
        Shuffle(64);
        Span<ulong> hands = stackalloc ulong[4];
        for (var round = 0; round < 13; round++)
            for (var seat = 0; seat < 4; seat++)
                hands[seat] |= 1UL << TakeCard(random.Range(0, deckCount));
        (h1, h2, h3, h4) = (HandOf(hands[0]), HandOf(hands[1]), HandOf(hands[2]), HandOf(hands[3]));
    }

    /// <summary>The Vusk deal: from the last set's play order (5 passes) or the full deck (12 passes), 13 top cards
    /// to each seat in turn.</summary>
    public void dealVuskCards(out List<string> h1, out List<string> h2, out List<string> h3, out List<string> h4) =>
        DealTopCards(5, 12, new[] { 13 }, out h1, out h2, out h3, out h4);

    /// <summary>The Gral deal: from the last set's play order (8 passes) or the full deck (16 passes), 7 top cards
    /// to each seat, then 6 to each.</summary>
    public void dealGralCards(out List<string> h1, out List<string> h2, out List<string> h3, out List<string> h4) =>
        DealTopCards(8, 16, new[] { 7, 6 }, out h1, out h2, out h3, out h4);

    /// <summary>The names of <paramref name="set"/> in the order of the loaded deck. Names the deck does not hold,
    /// and repeats of a name, keep their relative order after the rest, so nothing is lost. A set of more names than
    /// the deck holds (hands come from the network too) is refused with <see cref="ArgumentException"/>.</summary>
    public List<string> sortSet(List<string> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var n = set.Count;
        // The sort is quadratic, which only a set of a deck's size or less keeps cheap.
        if (n > DeckSize)
            throw new ArgumentException($"A set holds at most {DeckSize} cards; this one holds {n}.", nameof(set));
        var names = new string[n];
        var keys = new int[n];
        for (var i = 0; i < n; i++)
        {
            var name = set[i];
            var repeat = set.IndexOf(name) < i;
            var position = repeat ? -1 : getPositionInSet(name, playSet, null);
            // Insertion by deck position keeps equal keys (the names the deck does not hold) in their order.
            var key = position < 0 ? int.MaxValue : position;
            var at = i;
            while (at > 0 && keys[at - 1] > key)
            {
                keys[at] = keys[at - 1];
                names[at] = names[at - 1];
                at--;
            }
            keys[at] = key;
            names[at] = name;
        }
        return new List<string>(names);
    }

    /// <summary>The index of the first card named <paramref name="card"/> in <paramref name="setOfGO"/>, else its
    /// index in <paramref name="setOfStr"/>; -1 when neither holds it.</summary>
    public int getPositionInSet(string card, List<Card>? setOfGO, List<string>? setOfStr)
    {
        if (setOfGO is not null)
            for (var i = 0; i < setOfGO.Count; i++)
                if (setOfGO[i].name == card)
                    return i;
        return setOfStr?.IndexOf(card) ?? -1;
    }

    /// <summary>Appends a finished trick's four cards, in seat order, to the play order.</summary>
    public void savePlayedCards(string lcPlay1, string lcPlay2, string lcPlay3, string lcPlay4)
    {
        playedCardsStrList.Add(lcPlay1);
        playedCardsStrList.Add(lcPlay2);
        playedCardsStrList.Add(lcPlay3);
        playedCardsStrList.Add(lcPlay4);
    }

    /// <summary>Appends the cards of a hand string to the play order; nothing for a null or empty string.</summary>
    public void saveRemainingHandCards(string? hand)
    {
        if (string.IsNullOrEmpty(hand))
            return;
        playedCardsStrList.AddRange(ToList(hand));
    }

    private void DealTopCards(int passesFromPlayOrder, int passesFromFullDeck, int[] packets,
        out List<string> h1, out List<string> h2, out List<string> h3, out List<string> h4)
    {
        Shuffle(TakeDeckForNextSet(passesFromPlayOrder, passesFromFullDeck));
        Span<ulong> hands = stackalloc ulong[4];
        foreach (var packet in packets)
            for (var seat = 0; seat < 4; seat++)
                for (var i = 0; i < packet; i++)
                    hands[seat] |= 1UL << TakeCard(0);
        (h1, h2, h3, h4) = (HandOf(hands[0]), HandOf(hands[1]), HandOf(hands[2]), HandOf(hands[3]));
    }

    private int TakeDeckForNextSet(int passesFromPlayOrder, int passesFromFullDeck)
    {
        // A play order that is not the whole deck once (a set cut short, or a corrupted card) is not dealt from.
        if (!TakePlayOrder())
        {
            // Every deal after a set cut short says so; the first time is worth a warning, the rest are details.
            log?.Write(initialDealWarned ? LogType.Debug : LogType.Warning, "Initial Card Deal");
            initialDealWarned = true;
            TakeFullDeck();
            return passesFromFullDeck;
        }
        playedCardsStrList = new List<string>();
        return passesFromPlayOrder;
    }

    private void TakeFullDeck()
    {
        for (var i = 0; i < DeckSize; i++)
            deck[i] = (byte)i;
        deckCount = DeckSize;
        playSetStr = new List<string>();
    }

    // The play order as places in the deck, when it holds every card of the deck once.
    private bool TakePlayOrder()
    {
        if (playedCardsStrList.Count != DeckSize)
            return false;
        var seen = 0UL;
        for (var i = 0; i < DeckSize; i++)
        {
            if (!positions.TryGetValue(playedCardsStrList[i], out var at) || (seen & (1UL << at)) != 0)
                return false;
            seen |= 1UL << at;
            deck[i] = (byte)at;
        }
        deckCount = DeckSize;
        playSetStr = new List<string>();
        return true;
    }

    // The passes of the deal: each a three-way cut, then a rotation, drawn as the list operations draw them.
    private void Shuffle(int passes)
    {
        var n = deckCount;
        for (var pass = 0; pass < passes; pass++)
        {
            var a = random.Range(0, n - 5);
            var b = random.Range(a, n);
            deck.AsSpan(0, a).CopyTo(spare);
            deck.AsSpan(b, n - b).CopyTo(spare.AsSpan(a));
            deck.AsSpan(a, b - a).CopyTo(spare.AsSpan(a + n - b));
            var s = random.Range(0, n);
            spare.AsSpan(s, n - s).CopyTo(deck);
            spare.AsSpan(0, s).CopyTo(deck.AsSpan(n - s));
        }
    }

    // Takes the card at place <paramref name="index"/> out of the deck and answers its place in the full deck.
    private int TakeCard(int index)
    {
        if (deckCount == 0)
            throw new InvalidOperationException("No card left to move.");
        var card = deck[index];
        deck.AsSpan(index + 1, deckCount - index - 1).CopyTo(deck.AsSpan(index));
        deckCount--;
        return card;
    }

    // A dealt hand in the deck's order, as sortSet puts it.
    private List<string> HandOf(ulong cards)
    {
        var hand = new List<string>(13);
        for (; cards != 0; cards &= cards - 1)
            hand.Add(playSet[System.Numerics.BitOperations.TrailingZeroCount(cards)].name);
        return hand;
    }

    private static string NormalizeSuitOrder(string? suitOrder, LogStream? log)
    {
        if (suitOrder is null || suitOrder.Length < 4)
            return DefaultSuitOrder;
        var order = suitOrder[..4];
        if (order.Distinct().Count() == 4 && order.All(ch => Card.SuitOfLetter(ch) != Suit.None))
            return order;
        log?.Warning($"CardsMgr: unusable suit order \"{suitOrder}\", using {DefaultSuitOrder}");
        return DefaultSuitOrder;
    }
}
