using System.Text;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The computer player of Dorvel: estimates how many tricks a hand takes and picks the card a computer seat
/// plays. It reads the whole table state, all four hands included. Every random draw comes from the host's
/// generator handed in, so a seeded host always plays the same way.
/// </summary>
public partial class DorvelAI
{
    /// <summary>Rank of the Ace.</summary>
    public const int ACE = 14;

    /// <summary>Rank of the King.</summary>
    public const int KING = 13;

    /// <summary>Rank of the Queen.</summary>
    public const int QUEEN = 12;

    /// <summary>Rank of the Jack.</summary>
    public const int JACK = 11;

    /// <summary>The table's card component, kept for the derived players.</summary>
    public CardsMgr cardsMgr;

    private readonly IRandomSource random;
    private readonly LogStream log;

    /// <summary>Creates a player on the table's card component, drawing from <paramref name="random"/> and
    /// writing its debug lines to <paramref name="log"/>.</summary>
    public DorvelAI(CardsMgr cmgr, IRandomSource random, LogStream log)
    {
        ArgumentNullException.ThrowIfNull(cmgr);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(log);
        cardsMgr = cmgr;
        this.random = random;
        this.log = log;
    }

    /// <summary>The log this player writes to.</summary>
    protected LogStream Log => log;

    /// <summary>
    /// Estimates the tricks <paramref name="hand"/> takes with spades as trump, 0 to 13. The hand is read in the
    /// order given (the sorted hand order), because runs inside a suit raise the weight of the cards that end them.
    /// </summary>
    public int blindBid(List<string> hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var cards = new List<Card>(hand.Count);

        // The multiplier is single precision on purpose: its truncation decides which run ends count.
        float multiplier = 1f;
        var previousSuit = Suit.Spades;
        var spades = 0;
        float spadeValueSum = 0f;
        int clubs = 0, diamonds = 0, hearts = 0;
        foreach (var name in hand)
        {
            var card = new Card(name);
            if (card.suit != previousSuit)
                multiplier = 1f;
            else if (card.normalValue >= 9)
                multiplier *= 2f;
            else
                multiplier *= 1.7f;
            previousSuit = card.suit;
            card.runValue = (int)multiplier;

            switch (card.suit)
            {
                case Suit.Spades:
                    spades++;
                    card.spadeValue = (int)Math.Pow(spades, 3.1);
                    spadeValueSum += card.value;
                    break;
                case Suit.Clubs:
                    clubs++;
                    break;
                case Suit.Diamonds:
                    diamonds++;
                    break;
                case Suit.Hearts:
                    hearts++;
                    break;
            }
            cards.Add(card);
        }

        var shortness = ShortnessOf(clubs) + ShortnessOf(diamonds) + ShortnessOf(hearts);

        var count = 0;
        foreach (var card in cards)
        {
            if (card.suit == Suit.Spades)
            {
                card.cutWeight = (int)(shortness * spades);
            }
            else
            {
                if (spades - shortness <= 2f)
                    card.runValue /= 2;
                if (spades >= 4)
                    card.extraSpadeBoost = spadeValueSum / spades * 0.5f;
            }
            if (card.countsForBid())
                count++;
        }

        if (log.HasListeners)
        {
            var line = new StringBuilder("Bidding:").Append(count).Append(" for - ");
            foreach (var card in cards)
                line.Append(card.name).Append(':').Append(card.total).Append(", ");
            log.Log(line.ToString());
        }
        return count;
    }

    /// <summary>True when <paramref name="minimum"/> ≤ <paramref name="value"/> ≤ <paramref name="maximum"/>.</summary>
    public bool within(int value, int minimum, int maximum) => value >= minimum && value <= maximum;

    /// <summary>Does nothing; kept for the seat clients that call it.</summary>
    public void bidTest()
    {
    }

    private static float ShortnessOf(int suitCount) => suitCount switch
    {
        0 => 1f,
        1 => 0.5f,
        _ => 0f,
    };
}
