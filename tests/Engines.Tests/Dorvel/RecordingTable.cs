/*
 * Takes the place of the table screen for a client under test: calls append their name to one
 * list, and nothing is drawn or answered, so no bid or card ever comes back from it.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;

namespace Cardroom.Engines.Tests.Dorvel;

/// <summary>A table screen that only writes down what it was asked, in order.</summary>
internal sealed class RecordingTable : IDorvelTable
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Matches the whole entry, so calls logged with an argument need it in the name: after
    /// needPlayerBid(5), Count("needPlayerBid") is 0 and Count("needPlayerBid(5)") is 1.
    /// </summary>
    public int Count(string name) => Calls.Count(c => c == name);

    public void updateBoxes(DorvelDO obj) => Calls.Add(nameof(updateBoxes));
    public void showWaitingMsg(string? msg) => Calls.Add(nameof(showWaitingMsg));
    public void needPlayerBid(int maxBid) => Calls.Add($"{nameof(needPlayerBid)}({maxBid})");
    public void needPlayerAccept(int remainingBid) => Calls.Add($"{nameof(needPlayerAccept)}({remainingBid})");
    /// <summary>
    /// Neither the pick list nor the led card is recorded, only that a card was asked for.
    /// </summary>
    public void needPlayedCard(List<string> pickList, string startingCard) => Calls.Add(nameof(needPlayedCard));
    public void cardPlayedByOtherPlayer(DorvelDO clientDO, int playerNumber) => Calls.Add($"{nameof(cardPlayedByOtherPlayer)}({playerNumber})");
    public void swapTimmerStarted(DorvelDO clientDO) => Calls.Add(nameof(swapTimmerStarted));
    /// <summary>
    /// Returns a finished task, so code awaiting the animation goes on at once and no virtual time
    /// passes here.
    /// </summary>
    public Task animateHandWonForPlayerAsync(DorvelDO clientDO, Position position, bool isSingle)
    {
        Calls.Add($"{nameof(animateHandWonForPlayerAsync)}({position})");
        return Task.CompletedTask;
    }
    public void processSetEnd(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid) => Calls.Add(nameof(processSetEnd));
    public void processGameEnd(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) => Calls.Add(nameof(processGameEnd));
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) => Calls.Add(nameof(processGameEndedEarly));
    public void provideReplayGameOption() => Calls.Add(nameof(provideReplayGameOption));
    public void restartGame() => Calls.Add(nameof(restartGame));
    public void resetWhenGameRestarted() => Calls.Add(nameof(resetWhenGameRestarted));
    public void cancelMenu() => Calls.Add(nameof(cancelMenu));
    public void updateCardsToPosition() => Calls.Add(nameof(updateCardsToPosition));
}
