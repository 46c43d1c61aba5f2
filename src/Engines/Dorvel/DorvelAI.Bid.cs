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
        // The estimate slots of each card are worked out here, not kept on shared cards.
        Span<CardEstimate> cards = hand.Count <= 64 ? stackalloc CardEstimate[hand.Count] : new CardEstimate[hand.Count];

        // The multiplier is single precision on purpose: its truncation decides which run ends count.
        float multiplier = 1f;
        var previousSuit = Suit.Spades;
        var spades = 0;
        float spadeValueSum = 0f;
        int clubs = 0, diamonds = 0, hearts = 0;
        for (var i = 0; i < hand.Count; i++)
        {
            var card = Card.Of(hand[i]);
            ref var estimate = ref cards[i];
            estimate = new CardEstimate(card.suit, card.value);
            if (card.suit != previousSuit)
                multiplier = 1f;
            else if (card.normalValue >= 9)
                multiplier *= 2f;
            else
                multiplier *= 1.7f;
            previousSuit = card.suit;
            estimate.RunValue = (int)multiplier;

            switch (card.suit)
            {
                case Suit.Spades:
                    spades++;
                    estimate.SpadeValue = (int)Math.Pow(spades, 3.1);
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
        }

        var shortness = ShortnessOf(clubs) + ShortnessOf(diamonds) + ShortnessOf(hearts);

        var count = 0;
        foreach (ref var estimate in cards)
        {
            if (estimate.Suit == Suit.Spades)
                estimate.CutWeight = (int)(shortness * spades);
            else if (spades - shortness <= 2f)
                estimate.RunValue /= 2;
            if (estimate.CountsForBid)
                count++;
        }

        if (log.HasListeners)
        {
            var line = new StringBuilder("Bidding:").Append(count).Append(" for - ");
            for (var i = 0; i < hand.Count; i++)
                line.Append(hand[i]).Append(':').Append(cards[i].Total).Append(", ");
            log.Log(line.ToString());
        }
        return count;
    }

    /// <summary>The estimate slots of one card of a hand, as <see cref="Card"/> keeps them: the card counts when their
    /// sum exceeds 22 (<see cref="Card.countsForBid"/>).</summary>
    private protected struct CardEstimate(Suit suit, int value)
    {
        public readonly Suit Suit = suit;
        public readonly int Value = value;
        public int RunValue;
        public int SpadeValue;
        public int CutWeight;

        public readonly int Total => SpadeValue + Value + RunValue + CutWeight;

        public readonly bool CountsForBid => Total > 22;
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
