using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// A table screen without a screen: it shows nothing and answers at once, deciding the person's bids, the
/// dealer's answer and the cards with the client's own computer player, and acknowledging every display the
/// moment it is asked for. Tests and the simulator play whole games through it.
/// </summary>
public sealed class DorvelHeadlessTable : IDorvelTable
{
    private readonly DorvelClient client;

    /// <summary>Creates the screen of <paramref name="client"/>.</summary>
    public DorvelHeadlessTable(DorvelClient client)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
    }

    /// <summary>Number of times each operation was called, by name; for tests.</summary>
    public Dictionary<string, int> Calls { get; } = new(StringComparer.Ordinal);

    /// <summary>Picks the person's card from the state and its hand; the computer's pick when null.</summary>
    public Func<DorvelDO, List<string>, string>? ChooseCard { get; set; }

    private DorvelAI Ai => client.dorvelAI ?? throw new InvalidOperationException("The client has not started.");

    private List<string> Hand => CardsMgr.ToList(client.hand);

    /// <inheritdoc />
    public void updateBoxes(DorvelDO obj) => Count(nameof(updateBoxes));

    /// <inheritdoc />
    public void showWaitingMsg(string? msg) => Count(nameof(showWaitingMsg));

    /// <inheritdoc />
    public void needPlayerBid(int maxBid)
    {
        Count(nameof(needPlayerBid));
        client.processBid(Math.Min(maxBid, Ai.blindBid(Hand)));
    }

    /// <inheritdoc />
    public void needPlayerAccept(int remainingBid)
    {
        Count(nameof(needPlayerAccept));
        var estimate = Math.Max(0, Math.Min(Ai.blindBid(Hand), remainingBid));
        client.processAccept(estimate >= remainingBid, remainingBid);
    }

    /// <inheritdoc />
    public void needPlayedCard(List<string> pickList, string startingCard)
    {
        Count(nameof(needPlayedCard));
        if (client.clientDO is { } state)
            client.processCardPlay(ChooseCard?.Invoke(state, Hand) ?? Ai.calculateCardToPlay(state, client.index), false);
    }

    /// <inheritdoc />
    public void cardPlayedByOtherPlayer(DorvelDO clientDO, int playerNumber)
    {
        Count(nameof(cardPlayedByOtherPlayer));
        // A redraw shows all four cards; only the card of "pcA" is acknowledged.
        if (clientDO.status == DorvelServer.ST_CardPlayedAckn && playerNumber == clientDO.turnPlayer)
            client.cardMovedAckn();
    }

    /// <inheritdoc />
    public void swapTimmerStarted(DorvelDO clientDO)
    {
        Count(nameof(swapTimmerStarted));
        client.swapTimmerCompleted();
    }

    /// <inheritdoc />
    public Task animateHandWonForPlayerAsync(DorvelDO clientDO, Position position, bool isSingle)
    {
        Count(nameof(animateHandWonForPlayerAsync));
        client.processHandEnded();
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public void processSetEnd(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid)
    {
        Count(nameof(processSetEnd));
        client.processSetEnded();
    }

    /// <inheritdoc />
    public void processGameEnd(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator)
    {
        Count(nameof(processGameEnd));
        if (!isSpectator)
            client.processGameEnded();
    }

    /// <inheritdoc />
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) =>
        Count(nameof(processGameEndedEarly));

    /// <inheritdoc />
    public void provideReplayGameOption() => Count(nameof(provideReplayGameOption));

    /// <inheritdoc />
    public void restartGame() => Count(nameof(restartGame));

    /// <inheritdoc />
    public void resetWhenGameRestarted() => Count(nameof(resetWhenGameRestarted));

    /// <inheritdoc />
    public void cancelMenu() => Count(nameof(cancelMenu));

    /// <inheritdoc />
    public void updateCardsToPosition() => Count(nameof(updateCardsToPosition));

    private void Count(string name) => Calls[name] = Calls.GetValueOrDefault(name) + 1;

}
