using System.Text;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Cards;

/// <summary>
/// The deck of one table: the 52 cards in the player's suit order, the shuffle by random cuts, the deals of
/// the three games, hand sorting and the play order that Vusk and Gral keep across sets so the next deal starts
/// from it. One object lives as long as its table; the local authority, the computer players and the table's
/// card view share it. Every draw comes from the host's random generator.
/// </summary>
public sealed class CardsMgr
{
    /// <summary>The suit order used when the player's setting is missing or unusable.</summary>
    public const string DefaultSuitOrder = "SHCD";

    private static readonly string[] Ranks = { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" };

    private readonly IRandomSource random;
    private readonly LogStream? log;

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
    }

    /// <summary>The four suit letters in use.</summary>
    public string SuitOrder { get; }

    /// <summary>Splits a hand string on "|", dropping empty parts.</summary>
    public static List<string> ToList(string handString)
    {
        ArgumentNullException.ThrowIfNull(handString);
        return handString.Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>Each name followed by "|"; "" for an empty list.</summary>
    public static string ToString(List<string> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var text = new StringBuilder();
        foreach (var name in set)
            text.Append(name).Append('|');
        return text.ToString();
    }

    /// <summary>One three-way cut: the part before a, then the part from b, then the part between.</summary>
    public List<string> cutDeck3Way(List<string> deck)
    {
        var n = deck.Count;
        var a = random.Range(0, n - 5);
        var b = random.Range(a, n);
        var result = new List<string>(n);
        result.AddRange(deck.Take(a));
        result.AddRange(deck.Skip(b));
        result.AddRange(deck.Skip(a).Take(b - a));
        return result;
    }

    /// <summary>One rotation cut: the deck read from a random index upward, wrapping to the start.</summary>
    public List<string> cutDeck(List<string> deck)
    {
        var n = deck.Count;
        var s = random.Range(0, n);
        var result = new List<string>(n);
        for (var i = 0; i < n; i++)
            result.Add(deck[(s + i) % n]);
        return result;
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
        playSetStr = playSet.Select(c => c.name).ToList();
        Shuffle(64);
        var hands = NewHands();
        for (var round = 0; round < 13; round++)
            foreach (var hand in hands)
                moveCard(playSetStr, hand, true);
        SortedHands(hands, out h1, out h2, out h3, out h4);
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
    /// and repeats of a name, keep their relative order after the rest, so nothing is lost.</summary>
    public List<string> sortSet(List<string> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return set
            .Select((name, i) => (name, i, key: seen.Add(name) ? getPositionInSet(name, playSet, null) : -1))
            .OrderBy(e => e.key < 0 ? int.MaxValue : e.key)
            .ThenBy(e => e.i)
            .Select(e => e.name)
            .ToList();
    }

    /// <summary>The index of the first card named <paramref name="card"/> in <paramref name="setOfGO"/>, else its
    /// index in <paramref name="setOfStr"/>; -1 when neither holds it.</summary>
    public int getPositionInSet(string card, List<Card>? setOfGO, List<string>? setOfStr)
    {
        var index = setOfGO?.FindIndex(c => c.name == card) ?? -1;
        if (index >= 0)
            return index;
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
        var hands = NewHands();
        foreach (var packet in packets)
            foreach (var hand in hands)
                for (var i = 0; i < packet; i++)
                    moveCard(playSetStr, hand, false);
        SortedHands(hands, out h1, out h2, out h3, out h4);
    }

    private int TakeDeckForNextSet(int passesFromPlayOrder, int passesFromFullDeck)
    {
        // A play order that is not the whole deck once (a set cut short, or a corrupted card) is not dealt from.
        if (playedCardsStrList is not { Count: 52 } || !playedCardsStrList.ToHashSet().SetEquals(playSet.Select(c => c.name)))
        {
            log?.Warning("Initial Card Deal");
            playSetStr = playSet.Select(c => c.name).ToList();
            return passesFromFullDeck;
        }
        playSetStr = new List<string>(playedCardsStrList);
        playedCardsStrList = new List<string>();
        return passesFromPlayOrder;
    }

    private void Shuffle(int passes)
    {
        for (var i = 0; i < passes; i++)
            playSetStr = cutDeck(cutDeck3Way(playSetStr));
    }

    private static List<string>[] NewHands() => new[] { new List<string>(), new List<string>(), new List<string>(), new List<string>() };

    private void SortedHands(List<string>[] hands, out List<string> h1, out List<string> h2, out List<string> h3, out List<string> h4)
    {
        h1 = sortSet(hands[0]);
        h2 = sortSet(hands[1]);
        h3 = sortSet(hands[2]);
        h4 = sortSet(hands[3]);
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
