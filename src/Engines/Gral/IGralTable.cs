using Cardroom.Engines.TrumpGames;

namespace Cardroom.Engines.Gral;

/// <summary>
/// The Gral table screen as a person's seat client sees it: the screen calls of both trump games and the swap
/// between sets, whose choices come back through <see cref="GralClient.gralSwapCardsSelected"/> and
/// <see cref="GralClient.processGralSwappingEnd"/>.
/// </summary>
public interface IGralTable : ITrumpTable<GralDO>
{
    /// <summary>Lets the person, as the swap's taker, pick the cards to give from <paramref name="pickList"/>.</summary>
    void gralSelectSwapCards(List<string> pickList);

    /// <summary>Shows the person, as the swap's giver, the cards it receives and those it returns for them.</summary>
    void gralSelectReturnCards(List<string> hand, List<string> swapCards, List<string> returnCards);

    /// <summary>Shows a toast of <paramref name="msg"/> for <paramref name="milliseconds"/>.</summary>
    void showPopupsMsg(string msg, int milliseconds);
}
