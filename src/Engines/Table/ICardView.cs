using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Table;

/// <summary>
/// What the seat clients ask of the table's card view. Positions are sides of the table as seat 1 sees them;
/// the card view turns them for the local viewer.
/// </summary>
public interface ICardView
{
    /// <summary>Lays out one seat's hand at <paramref name="renderPosition"/>, after the deal delay when
    /// <paramref name="delay"/> is set; <paramref name="spectator"/> shows seat 1's cards face down.</summary>
    void positionhand(List<string> hand, Position renderPosition, bool delay, bool spectator, bool gameInReplayMode);

    /// <summary>Moves a played card to the spot of the seat at <paramref name="position"/>.</summary>
    void placeCard(string cardName, Position position, bool moveSlow);

    /// <summary>Gathers every card face down in the centre stack, before a whole table is laid out again.</summary>
    void setCenter();

    /// <summary>Puts every card still in the centre stack off the table; completes with "".</summary>
    Task<string> moveAwayFromCenter();
}
