using Cardroom.Engines.Cards;
using Cardroom.Engines.Table;

namespace Cardroom.App.Table;

/// <summary>The card view of the table as the seat clients reach it through their context.</summary>
internal sealed class CardsMgrView(CardsMgr cards) : ICardView
{
    public void positionhand(List<string> hand, Position renderPosition, bool delay, bool spectator, bool gameInReplayMode) =>
        cards.positionhand(hand, renderPosition, delay, spectator, gameInReplayMode);

    public void placeCard(string cardName, Position position, bool moveSlow) => cards.placeCard(cardName, position, moveSlow);

    public void setCenter() => cards.setCenter();

    public Task<string> moveAwayFromCenter() => cards.moveAwayFromCenter();
}
