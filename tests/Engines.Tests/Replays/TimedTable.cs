/*
 * Records what a table screen would have been told, for tests that check when displays happen. The
 * display methods funnel into Saw, which reads the time from the delegate given at construction
 * and appends to Calls. Methods that are handed a state object pass it along too, and its status
 * then goes to Shown. Nothing is drawn and no question is answered, so a test drives the game
 * itself and reads the two lists afterwards.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;

namespace Cardroom.Engines.Tests.Replays;

/// <summary>A table screen that writes down, with the clock's time, each display it was asked for and the status it was shown.</summary>
internal sealed class TimedTable(Func<double> now) : IDorvelTable
{
    public List<(double At, string Call)> Calls { get; } = new();

    /// <summary>The statuses shown, in order, each once however many displays it asked for.</summary>
    public List<(double At, string Status)> Shown { get; } = new();

    private void Saw(string call, DorvelDO? state = null)
    {
        Calls.Add((now(), call));
        // The entry is compared with the last one by time and status together. A status displayed
        // twice at 100 is kept once, but the same status displayed again at 120 gets a second
        // entry. The count test comes first because an empty list has no last element.
        if (state is not null && (Shown.Count == 0 || Shown[^1] != (now(), state.status)))
            Shown.Add((now(), state.status));
    }

    public void updateBoxes(DorvelDO obj) => Saw(nameof(updateBoxes), obj);
    public void showWaitingMsg(string? msg) => Saw(nameof(showWaitingMsg));
    public void needPlayerBid(int maxBid) => Saw(nameof(needPlayerBid));
    public void needPlayerAccept(int remainingBid) => Saw(nameof(needPlayerAccept));
    public void needPlayedCard(List<string> pickList, string startingCard) => Saw(nameof(needPlayedCard));
    public void cardPlayedByOtherPlayer(DorvelDO clientDO, int playerNumber) => Saw(nameof(cardPlayedByOtherPlayer), clientDO);
    public void swapTimmerStarted(DorvelDO clientDO) => Saw(nameof(swapTimmerStarted), clientDO);
    public Task animateHandWonForPlayerAsync(DorvelDO clientDO, Position position, bool isSingle)
    {
        Saw(nameof(animateHandWonForPlayerAsync), clientDO);
        // A finished task lets an awaiting caller go on at once, so the animation takes no clock
        // time here.
        return Task.CompletedTask;
    }
    public void processSetEnd(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid) => Saw(nameof(processSetEnd), clientDO);
    public void processGameEnd(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) => Saw(nameof(processGameEnd), clientDO);
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) => Saw(nameof(processGameEndedEarly), clientDO);
    public void provideReplayGameOption() => Saw(nameof(provideReplayGameOption));
    public void restartGame() => Saw(nameof(restartGame));
    public void resetWhenGameRestarted() => Saw(nameof(resetWhenGameRestarted));
    public void cancelMenu() => Saw(nameof(cancelMenu));
    public void updateCardsToPosition() => Saw(nameof(updateCardsToPosition));
}
