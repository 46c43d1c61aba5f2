namespace Cardroom.Engines.Cards;

/// <summary>The suit of a card; <see cref="None"/> for no card.</summary>
public enum Suit
{
    Spades = 0,
    Diamonds = 1,
    Clubs = 2,
    Hearts = 3,
    None = 4,
}
