using Cardroom.App.Config;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The local seat's awaited card: the cards it may play, the per-frame poll of the card view for a drop while
/// the screen is active, and the vibration reminder that repeats while the player keeps the table waiting. It
/// lives on the table screen's object.
/// </summary>
public sealed class CardPick : Component
{
    private readonly TableScreen screen;

    /// <summary>A pick for <paramref name="screen"/>, on the screen's object.</summary>
    public CardPick(TableScreen screen) => this.screen = screen;

    /// <summary>The cards the local seat may play while a pick is awaited; none otherwise.</summary>
    public List<string>? pickHand;

    /// <summary>Seconds until the next vibration reminder; 0 runs none.</summary>
    public float playReminderTimer;

    /// <summary>An awaited pick ended in this frame's poll (a card was dropped, or the pick was cleared meanwhile).</summary>
    public event Action? Ended;

    /// <summary>Starts the awaited pick from <paramref name="pickList"/> and the vibration reminder.</summary>
    public void Await(List<string> pickList)
    {
        pickHand = pickList;
        playReminderTimer = (float)ConfigMgr.instance.cardplayWaitVibrate;
    }

    /// <summary>Stops the vibration reminder; the pick stays awaited until its card is dropped.</summary>
    public void StopReminder() => playReminderTimer = 0;

    /// <summary>
    /// Forgets the awaited pick, the held card and the greying, and stops the reminder, so that nothing of a
    /// game that was left can be played into the next one.
    /// </summary>
    public void Clear()
    {
        if (pickHand is not null)
            screen.cardsMgr?.disableInvalidCards(null, pickHand, false);
        pickHand = null;
        playReminderTimer = 0;
        if (screen.cardsMgr is not null)
            screen.cardsMgr.lastHit = null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!screen.isScreenActive)
            return;
        var awaited = pickHand;
        if (pickHand is { } hand && screen.cardsMgr is { } cards)
        {
            // The card view raises its static cardPickEnded before it returns the dropped card's name: the event
            // carries the top and slow flags, so the screen's cardPlayed has already sent the play, and the
            // client may have asked for its next card with a new list, by the time the name comes back here.
            // Only the list this poll asked about is forgotten.
            var picked = cards.inputProcessPlayHand(hand);
            if (!string.IsNullOrEmpty(picked))
            {
                Host.Log.Log("picked:" + picked);
                cards.disableInvalidCards(null, hand, false);
                if (ReferenceEquals(pickHand, hand))
                    pickHand = null;
            }
        }
        if (playReminderTimer > 0 && !screen.Watching)
        {
            playReminderTimer -= (float)(Host.FrameTime / 1000);
            if (playReminderTimer <= 0)
            {
                Host.Log.Log("vibrate:");
                Host.Services.Vibration.Vibrate();
                playReminderTimer = (float)ConfigMgr.instance.cardplayWaitVibrate;
            }
        }
        if (awaited is not null && pickHand is null)
            Ended?.Invoke();
    }
}
