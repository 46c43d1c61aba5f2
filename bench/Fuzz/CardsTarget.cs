using Cardroom.Engines.Cards;
using Cardroom.Platform.Runtime;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// Card names and hand strings as peers and recordings send them. Promises: a card is built from any name; a hand
/// string splits and joins back to the same names; sorting a hand keeps every name it was given, in deck order,
/// and a list longer than a deck is refused with ArgumentException rather than sorted at length.
/// </summary>
public sealed class CardsTarget : IFuzzTarget
{
    private static readonly string[] Names = ["SA", "SK", "S10", "S2", "HA", "HQ", "H9", "DJ", "D10", "CA", "C3", "", "S", "X9", "S1", "SAA", "Diamonds", "♠A", "s10", "D0"];
    private readonly CardsMgr deck = new(CardsMgr.DefaultSuitOrder, new SeededRandom(1));

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var count = random.Next(40) == 0 ? random.Next(53, 30_000) : random.Next(0, 20);
        var names = Enumerable.Range(0, count).Select(_ => random.Next(8) == 0 ? FuzzJson.Text(random, 4).Replace("|", "", StringComparison.Ordinal) : Names[random.Next(Names.Length)]).ToList();
        var hand = string.Join('|', names) + (random.Next(2) == 0 ? "|" : "") + (random.Next(6) == 0 ? "||" : "");
        LastInput = $"{count} names: {FuzzText.Printable(hand)}";

        foreach (var name in names.Take(64))
            _ = new Card(name);
        var split = CardsMgr.ToList(hand);
        var kept = names.Where(n => n.Length > 0).ToList();
        if (!split.SequenceEqual(kept))
            return Finding.Wrong("the hand string did not split into its names", LastInput);
        if (!CardsMgr.ToList(CardsMgr.ToString(split)).SequenceEqual(split))
            return Finding.Wrong("the names did not join and split back the same", LastInput);

        List<string> sorted;
        try
        {
            sorted = deck.sortSet(kept);
        }
        catch (ArgumentException)
        {
            return kept.Count > 52 ? null : Finding.Wrong($"a hand of {kept.Count} names was refused", LastInput);
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "ArgumentException", LastInput);
        }
        if (kept.Count > 52)
            return Finding.Wrong($"a list of {kept.Count} names, longer than a deck, was sorted", LastInput);
        if (!sorted.Order(StringComparer.Ordinal).SequenceEqual(kept.Order(StringComparer.Ordinal)))
            return Finding.Wrong("sorting lost or added a name", LastInput);
        // The deck's cards first, in deck order, each once; then repeats and names of no card, as they came.
        var positions = sorted.Select((n, i) => sorted.IndexOf(n) == i ? deck.playSet.FindIndex(c => c.name == n) : -1).ToList();
        var inDeck = positions.TakeWhile(p => p >= 0).ToList();
        return inDeck.SequenceEqual(inDeck.Order()) && positions.Skip(inDeck.Count).All(p => p < 0)
            ? null
            : Finding.Wrong("the sorted names are not in deck order", LastInput);
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
