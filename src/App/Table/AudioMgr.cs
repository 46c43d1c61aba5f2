using Cardroom.App.Common;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;

namespace Cardroom.App.Table;

/// <summary>
/// The table's sound effects: the deal, a card landing on each side, a top play, a won trick and the third
/// game's swap. Every sound is a one-shot play at a fixed volume, so plays overlap. The sound-effects switch of
/// the in-game menu mutes them. The interface hooks for the dialogs play nothing.
/// </summary>
public sealed class AudioMgr : Component
{
    /// <summary>The card landing at the top.</summary>
    public AudioClip drop3 = new("Sounds/drop3");

    /// <summary>Not played.</summary>
    public AudioClip pick3 = new("Sounds/pick3");

    /// <summary>Not played.</summary>
    public AudioClip swap3 = new("Sounds/swap3");

    /// <summary>The card landing on the left; the swap.</summary>
    public AudioClip drop1 = new("Sounds/drop1");

    /// <summary>Part of the trick-won sound.</summary>
    public AudioClip pick1 = new("Sounds/pick1");

    /// <summary>The repeat player's clip.</summary>
    public AudioClip swap1 = new("Sounds/swap1");

    /// <summary>The own card landing.</summary>
    public AudioClip drop2 = new("Sounds/drop2");

    /// <summary>Part of the trick-won sound.</summary>
    public AudioClip pick2 = new("Sounds/pick2");

    /// <summary>The deal.</summary>
    public AudioClip swap2 = new("Sounds/swap2");

    /// <summary>The card landing on the right.</summary>
    public AudioClip drop4 = new("Sounds/drop4");

    /// <summary>Not played.</summary>
    public AudioClip drop5 = new("Sounds/drop5");

    /// <summary>Interface clip; not played.</summary>
    public AudioClip uiClick = new("Sounds/uiClick");

    /// <summary>Interface clip; not played.</summary>
    public AudioClip uiElementUpdate = new("Sounds/uiElementUpdate");

    /// <summary>Interface clip; not played.</summary>
    public AudioClip uiScreenUpdate = new("Sounds/uiScreenUpdate");

    /// <summary>Interface clip; not played.</summary>
    public AudioClip uiSuccess = new("Sounds/uiSuccess");

    /// <summary>Interface clip; not played.</summary>
    public AudioClip uiFailed = new("Sounds/uiFailed");

    /// <summary>The top-play sound.</summary>
    public AudioClip playedTop = new("Sounds/playedTop");

    /// <summary>The player the sounds go to: the host's, found at start.</summary>
    public IAudioPlayer? audioSource;

    /// <summary>Sound effects off.</summary>
    public bool mute;

    /// <summary>Interval of the repeat player, seconds.</summary>
    public float audioPlayFreq = 0.2f;

    /// <summary>Remaining time of the repeat player, seconds; nothing sets it, so the repeat player stays silent.</summary>
    public float audioPlayTimer;

    /// <summary>What the repeat player repeats.</summary>
    public AudioFx audioFx;

    /// <summary>Time since the repeat player last sounded, seconds.</summary>
    public float audiotimeDelta;

    /// <inheritdoc />
    protected override void Start()
    {
        audioSource = Host.Services.Audio;
        // The menu tells the switch when it starts; a table that starts after it reads the stored switch itself.
        mute = this.Settings()?.GetString("dpSFXOn") == "F";
        MenuMgr.sFXMuted += soundMuted;
        BidAcceptCanvas.bidAccepted += bidAccept;
        BidCanvas.bidMade += bidmade;
        SwapCanvas.swapBegin += swapBegin;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        MenuMgr.sFXMuted -= soundMuted;
        BidAcceptCanvas.bidAccepted -= bidAccept;
        BidCanvas.bidMade -= bidmade;
        SwapCanvas.swapBegin -= swapBegin;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        audiotimeDelta += (float)(Host.FrameTime / 1000.0);
        if (mute || audioPlayTimer <= 0 || audiotimeDelta <= audioPlayFreq)
            return;
        audioPlayTimer -= audiotimeDelta;
        audiotimeDelta = 0;
        if (audioFx is AudioFx.dealing or AudioFx.cardSwap)
            Play(swap1, 0.35f);
    }

    /// <summary>The deal.</summary>
    public void startDealingAudio() => Play(swap2, 0.45f);

    /// <summary>A card landing on side <paramref name="p"/>, each side its own clip.</summary>
    public void startCardPlayAudio(Position p)
    {
        switch (p)
        {
            case Position.Player: Play(drop2, 0.45f); break;
            case Position.Left: Play(drop1, 0.35f); break;
            case Position.Right: Play(drop4, 0.35f); break;
            case Position.Partner: Play(drop3, 0.35f); break;
        }
    }

    /// <summary>A top play.</summary>
    public void startPlayedTop() => Play(playedTop, 1.0f);

    /// <summary>A won trick: three clips together.</summary>
    public void startHandWinAudio()
    {
        Play(pick1, 0.05f);
        Play(pick2, 0.05f);
        Play(pick3, 0.05f);
    }

    /// <summary>The swapped cards of the third game, one play per card, all at once.</summary>
    public void startGralSwapAudio(int cards)
    {
        for (var i = 0; i < cards; i++)
            Play(drop1, 0.25f);
    }

    /// <summary>Dialog hook; plays nothing.</summary>
    public void startUIElementUpdate() { }

    /// <summary>Dialog hook; plays nothing.</summary>
    public void startUIScreenUpdate() { }

    /// <summary>Dialog hook; plays nothing.</summary>
    public void startUIButtonClicked() { }

    /// <summary>Dialog hook; plays nothing.</summary>
    public void startUISucess() { }

    /// <summary>Dialog hook; plays nothing.</summary>
    public void startUIFailed() { }

    /// <summary>The sound-effects switch: <paramref name="muted"/> turns them off.</summary>
    public void soundMuted(bool muted) => mute = muted;

    /// <summary>A bid was made; no sound.</summary>
    public void bidmade(int bidNum) { }

    /// <summary>The dealer answered; no sound.</summary>
    public void bidAccept(int bidNum, bool isAccepted) { }

    /// <summary>The swap countdown began; no sound.</summary>
    public void swapBegin() { }

    private void Play(AudioClip clip, float volume)
    {
        if (!mute)
            audioSource?.PlayOneShot(clip, volume);
    }
}
