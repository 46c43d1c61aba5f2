using Cardroom.Engines.Cards;
using Cardroom.Engines.TrumpGames;

namespace Cardroom.Engines.Gral;

/// <summary>
/// A Gral table screen without a screen: it decides the person's cards and, as the swap's taker, the cards to give
/// with the client's own computer player (or <see cref="ChooseSwapCards"/>), returns the giver's cards at once and
/// acknowledges every display at once.
/// </summary>
public sealed class GralHeadlessTable : HeadlessTrumpTable<GralDO>, IGralTable
{
    private readonly GralClient client;

    /// <summary>Creates the screen of <paramref name="client"/>.</summary>
    public GralHeadlessTable(GralClient client)
        : base(client)
    {
        this.client = client;
    }

    /// <summary>Picks the person's swap cards from its hand (any number, none included); the computer's pick when null.</summary>
    public Func<GralDO, List<string>, List<string>>? ChooseSwapCards { get; set; }

    /// <summary>The toasts shown, in order.</summary>
    public List<string> Toasts { get; } = new();

    private GralAI Ai => client.gralAI ?? throw new InvalidOperationException("The client has not started.");

    /// <inheritdoc />
    public override void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer)
    {
        Count(nameof(needPlayedCard));
        // A seat back at the table before its hand is drawn again has nothing to play yet, as a person would not:
        // the redraw asks again.
        if (client.clientDO is { } state && CardsMgr.ToList(client.hand) is { Count: > 0 } hand)
            client.processCardPlay(ChooseCard?.Invoke(state, hand) ?? Ai.calculateCardToPlay(state, client.index), false, false);
    }

    /// <inheritdoc />
    public void gralSelectSwapCards(List<string> pickList)
    {
        Count(nameof(gralSelectSwapCards));
        if (client.clientDO is not { } state)
            return;
        var picked = ChooseSwapCards?.Invoke(state, pickList) ?? Ai.pickGralSwapCards(new List<string>(pickList), state.getGralAmount());
        client.gralSwapCardsSelected(picked);
    }

    /// <inheritdoc />
    public void gralSelectReturnCards(List<string> hand, List<string> swapCards, List<string> returnCards)
    {
        Count(nameof(gralSelectReturnCards));
        client.processGralSwappingEnd(CardsMgr.ToString(returnCards), 5000);
    }

    /// <inheritdoc />
    public void showPopupsMsg(string msg, int milliseconds)
    {
        Count(nameof(showPopupsMsg));
        Toasts.Add(msg);
    }
}
