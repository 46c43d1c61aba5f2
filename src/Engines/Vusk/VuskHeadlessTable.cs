using Cardroom.Engines.Cards;
using Cardroom.Engines.TrumpGames;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// A Vusk table screen without a screen: it decides the person's calls, raise answers and cards with the client's
/// own computer player and acknowledges every display at once. It raises the bid only when
/// <see cref="ChooseRaise"/> says so.
/// </summary>
public sealed class VuskHeadlessTable : HeadlessTrumpTable<VuskDO>, IVuskTable
{
    private readonly VuskClient client;

    /// <summary>Creates the screen of <paramref name="client"/>.</summary>
    public VuskHeadlessTable(VuskClient client)
        : base(client)
    {
        this.client = client;
    }

    /// <summary>Asked at each of the person's turns to play as declarer once trump is known, with the state, the
    /// lowest and the highest raise the dialog would offer: the bid to raise to, or null to play a card.</summary>
    public Func<VuskDO, int, int, int?>? ChooseRaise { get; set; }

    /// <summary>Decides the person's answer to a raise it must answer; the computer's rule when null.</summary>
    public Func<VuskDO, int>? AnswerRaise { get; set; }

    private VuskAI Ai => client.vuskAI ?? throw new InvalidOperationException("The client has not started.");

    private List<string> Hand => CardsMgr.ToList(client.hand);

    /// <inheritdoc />
    public void needPlayerBid(int maxBid, bool isLastPlayer)
    {
        Count(nameof(needPlayerBid));
        var call = Ai.blindBid(maxBid, Hand, isLastPlayer);
        if (isLastPlayer)
            client.processAccept(true, call);
        else
            client.processBid(call);
    }

    /// <summary>Answers a raise it must answer the moment it is shown, as a person may at the popup; the client
    /// sends the answer at the seat's turn.</summary>
    public void needPlayerToBidUp(int maxBid, int myBiddingStatus)
    {
        Count(nameof(needPlayerToBidUp));
        if (myBiddingStatus == VuskServer.BUST_REQUIRED && client.clientDO is { } state)
            client.processBidUpAccept(AnswerRaise?.Invoke(state) ?? client.RaiseAnswer());
    }

    /// <inheritdoc />
    public void updateBidUpBox(VuskDO obj) => Count(nameof(updateBidUpBox));

    /// <inheritdoc />
    public void bidupWasAccepted(bool accepted, VuskDO obj) => Count(nameof(bidupWasAccepted));

    /// <inheritdoc />
    public void hideBidUpBox() => Count(nameof(hideBidUpBox));

    /// <inheritdoc />
    public override void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer)
    {
        Count(nameof(needPlayedCard));
        // A seat back at the table before its hand is drawn again has nothing to play yet: the redraw asks again.
        if (client.clientDO is not { } state || Hand.Count == 0)
            return;
        if (ChooseRaise is { } choose && dealer == client.index && trumpCard != "")
        {
            var lowest = state.getCurrentMaxBid() + 1;
            var highest = state.getMaxAllowedBid();
            if (lowest <= highest && choose(state, lowest, highest) is { } raiseTo)
            {
                client.processBidUp(raiseTo);
                return;
            }
        }
        client.processCardPlay(ChooseCard?.Invoke(state, Hand) ?? Ai.calculateCardToPlay(state, client.index), false, false);
    }
}
