using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Lobby.Card;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// One seat box of a table screen: the player's name, the score and bid text with the swapped-hands marker, the
/// side's colour, the turn glow, the person or computer icon and, on the first game's table, the spectators who
/// watch the seat. The screen fills it; its parts are named children reached through the UI helper.
/// </summary>
public sealed class GamePlayerBox : Component
{
    /// <summary>The animator flag that makes a turn glow pulse.</summary>
    public const string StartFlashing = "startFlashing";

    /// <summary>How long a turn may glow before the glow is started once more, in seconds.</summary>
    public const float TurnReminderSeconds = 8;

    /// <summary>The box belongs to the green side (seats 1 and 3).</summary>
    public bool isTeamGreen;

    /// <summary>The seat is a computer player.</summary>
    public bool isAI;

    /// <summary>The seat's side in the table frame; the side a spectator watches after tapping the marker.</summary>
    public Position position;

    /// <summary>The speaking icon.</summary>
    public GameObject? speakIcon;

    /// <summary>The name shown; empty for an empty box.</summary>
    public string playerName = "";

    /// <summary>The seat's turn is shown.</summary>
    public bool isTurn;

    /// <summary>The turn glow runs.</summary>
    public bool isFlashing;

    /// <summary>The template of the player's info card, made when the box is tapped; none until the card exists.</summary>
    public GameObject? playerCardTemplate;

    /// <summary>The image that receives the profile picture.</summary>
    public GameObject? pImage;

    /// <summary>The latency badge.</summary>
    public GameObject? ConnectionStatus;

    /// <summary>The delay handed to <see cref="setSelected"/> (8 after a deselection).</summary>
    public float flashTimer;

    /// <summary>Seconds since the turn glow started.</summary>
    public float vibrateTimer;

    /// <summary>The registry manager.</summary>
    public RegistryMgr? rm;

    /// <summary>The game-server room, stored by <see cref="setRoom"/>.</summary>
    public Room? gameRoom;

    /// <summary>The registry key of the player whose picture was last asked for.</summary>
    public string key = "";

    /// <summary>The local user watches without a seat.</summary>
    public bool isSpectator;

    private static Utilities? Ui => Utilities.inst;

    private string OwnGlow => isTeamGreen ? "greenBoxGlow" : "redBoxGlow";

    /// <inheritdoc />
    protected override void Start()
    {
        Dorvel.playerHasQuitGame += gameEnded;
        Voice.ParloMgr.speachDetected += speachDetected;
        isAI = false;
        setupTeamIcons();
        setSpeaking(false);
        rm = GetComponentInParent<RegistryMgr>();
        playerName = "";
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Dorvel.playerHasQuitGame -= gameEnded;
        Voice.ParloMgr.speachDetected -= speachDetected;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isTurn || !isFlashing)
            return;
        vibrateTimer += (float)(Host.FrameTime / 1000);
        // A glow that was hidden when the turn began starts as soon as its animator runs.
        if (Ui?.isPlayAnimationOnObj(GameObject, OwnGlow, StartFlashing) == false)
            Ui.playAnimationOnObj(GameObject, OwnGlow, StartFlashing, true);
        if (vibrateTimer > TurnReminderSeconds)
        {
            Ui?.playAnimationOnObj(GameObject, OwnGlow, StartFlashing, true);
            vibrateTimer = -800;
        }
    }

    /// <summary>Hides both glows and shows the box face of the box's side.</summary>
    public void setupTeamIcons()
    {
        Ui?.showObj(GameObject, "redBoxGlow", false);
        Ui?.showObj(GameObject, "greenBoxGlow", false);
        Ui?.showObj(GameObject, "redBox", !isTeamGreen);
        Ui?.showObj(GameObject, "greenBox", isTeamGreen);
    }

    /// <summary>Fills the box: name, side, computer flag, table-frame side and score text.</summary>
    public void setPlayerName(string pname, bool isGreen, bool ai, Position pos, string score)
    {
        pname ??= "";
        Ui?.SetPlainText(GameObject, "name", pname);
        updateScore(score);
        isTeamGreen = isGreen;
        isAI = ai;
        position = pos;
        setupTeamIcons();
        if (pname.Length > 0 && pname != playerName)
        {
            // Until a picture arrives the box shows who sits there: a person or a computer.
            ShowIcon(ai);
            if ((rm ??= GetComponentInParent<RegistryMgr>())?.GetRegistryForPlayerByNameNoWait(pname) is { key: { Length: > 0 } found })
            {
                key = found;
                if (ProfileImgMgr.inst is { } pictures)
                    Host.Observe(pictures.loadProfileAndCallback(key, profileImageLoaded, null, false));
            }
        }
        else if (pname.Length == 0)
        {
            ShowIcon(false);
        }
        playerName = pname;
    }

    /// <summary>Sets the score text; a trailing "*" shows the swapped-hands marker instead of itself.</summary>
    public void updateScore(string score)
    {
        score ??= "";
        Ui?.showObj(GameObject, "swapped", score.EndsWith('*'));
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, "score", score.Replace("*", "", StringComparison.Ordinal), "playerScoreUpdated");
    }

    /// <summary>
    /// Marks the seat as one that has still to bid in the auction: its score text is dimmed until it has bid (the
    /// text itself is not changed, so a bid of 0 and no bid yet differ only by this).
    /// </summary>
    public void SetStillToBid(bool stillToBid)
    {
        if (Utilities.getCanvasComponent<Label>(GameObject, "score") is { } score)
            score.Color = score.Color with { A = stillToBid ? StillToBidAlpha : 1 };
    }

    /// <summary>How strongly the score text of a seat that has still to bid shows.</summary>
    public const float StillToBidAlpha = 0.35f;

    /// <summary>Switches the turn glow on or off.</summary>
    public void setSelected(bool selected, float flashAfter)
    {
        if (selected)
        {
            isTurn = isFlashing = true;
            flashTimer = flashAfter;
            vibrateTimer = 0;
            Ui?.playAnimationOnObj(GameObject, OwnGlow, StartFlashing, true);
            Ui?.showObj(GameObject, OwnGlow, true);
            Ui?.showObj(GameObject, isTeamGreen ? "redBoxGlow" : "greenBoxGlow", false);
            return;
        }
        isTurn = isFlashing = false;
        flashTimer = 8;
        Ui?.showObj(GameObject, "redBoxGlow", false);
        Ui?.showObj(GameObject, "greenBoxGlow", false);
        Ui?.playAnimationOnObj(GameObject, OwnGlow, StartFlashing, false);
    }

    /// <summary>The seat's latency badge for a ping (ms) of an age (s), through the box's <see cref="Multiplayer.ConnectionStatus"/>.</summary>
    public void setLatency(int pingAge, int ping) => GetComponent<Multiplayer.ConnectionStatus>()?.setLatency(playerName, pingAge, ping);

    /// <summary>Stores the room and hides the spectator marker.</summary>
    public void setRoom(Room? room)
    {
        gameRoom = room;
        Ui?.showObj(GameObject, "spectators", false);
    }

    /// <summary>The spectator marker: shown when spectators are enabled, with the names of the room's spectators who
    /// watch this seat ("specWatching" holds its player's name), in the room's order.</summary>
    public void updateSpectatorStatus(bool enableSpectators, Room? room, bool isSpectator)
    {
        Ui?.showObj(GameObject, "spectators", enableSpectators);
        if (room is not null && enableSpectators)
        {
            var watchers = room.SpectatorList
                .Where(u => playerName.Length > 0 && u.Variables.GetText(Multiplayer.NetfortMgr.SpecWatching) == playerName)
                .Select(u => u.Name).ToList();
            Ui?.SetPlainText(GameObject, "spectatorNames", string.Join(", ", watchers));
            if (watchers.Count > 0)
                Ui?.setImageColor(GameObject, "spectatorIcon", 1, 0.88f, 0, 1);
            else
                Ui?.setImageColor(GameObject, "spectatorIcon", 0.42f, 0.37f, 0.015f, 1);
        }
        this.isSpectator = isSpectator;
    }

    /// <summary>A spectator taps the marker: he watches this seat's cards, and the table turns so that it is at the bottom.</summary>
    public void spectatorButtonClick()
    {
        if (!isSpectator)
            return;
        Host.Log.Log("Spector See Cards of " + playerName);
        GetComponentInParent<Multiplayer.NetfortMgr>()?.SetSpectatorProperty(playerName);
        GetComponentInParent<Dorvel>()?.updatePosition(position);
    }

    /// <summary>Tapping the box: the shown player's card opens over the table. Without an account on this device a
    /// toast says why not.</summary>
    public void showPlayerProfileAsync() => Host.Observe(ShowPlayerProfileAsync());

    private async Task ShowPlayerProfileAsync()
    {
        var own = this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "";
        if (string.IsNullOrEmpty(own))
        {
            Ui?.showPopupsMsg("Login or Register to view user details", Utilities.ToastMs);
            return;
        }
        if ((rm ??= GetComponentInParent<RegistryMgr>()) is not { } registry || playerName.Length == 0)
            return;
        var name = playerName;
        var lookUp = registry.GetRegistryDocumentForPlyerByName(name, true);
        await WaitFor(lookUp);
        if (!lookUp.IsCompletedSuccessfully || lookUp.Result is not { } record)
            return;
        var template = playerCardTemplate ?? GameObject.Scene?.Templates.Load(PlayerInfoMgr.TemplatePath);
        if (template?.Instantiate(GameObject.Parent).GetComponent<PlayerInfoMgr>() is not { } card)
            return;
        card.refreshUsingRegsitry(record, -1, GetComponentInParent<Multiplayer.NetfortMgr>()?.zone ?? "", false);
        var friend = GetComponentInParent<CirrusMgr>()?.isFriend(name) ?? Task.FromResult(false);
        await WaitFor(friend);
        // The card may have been closed while the friends were read.
        if (card.IsDestroyed)
            return;
        if (friend.IsFaulted)
            Host.Log.Warning("Card: the friends of this player could not be read; " + friend.Exception?.GetBaseException().Message);
        var other = record.key != own;
        card.showFriendButton(other);
        card.showBanButton(other);
        card.setFriendState(friend.IsCompletedSuccessfully && friend.Result);
    }

    /// <summary>A player quit the game: the turn glow stops.</summary>
    public void gameEnded(Room? room)
    {
        Host.Log.Log("gameEnded: " + playerName);
        isTurn = isFlashing = false;
    }

    /// <summary>The game-server connection changed; a failed or lost one stops the turn glow.</summary>
    public void connectionUpdate(bool status, string reason)
    {
        if (!status)
            isTurn = isFlashing = false;
    }

    /// <summary>Shows or hides the speaking icon.</summary>
    public void setSpeaking(bool speaking) => Ui?.showObj(GameObject, "speak", speaking);

    /// <summary>A participant of the voice channel started or stopped speaking.</summary>
    public void speachDetected(string username, bool speaking)
    {
        if (username == playerName)
            setSpeaking(speaking);
    }

    /// <summary>The picture loader's answer for the player asked for last: the picture, or the seat's icon without one.</summary>
    public void profileImageLoaded(string loadedKey, Texture? image, float zoomLevel)
    {
        if (loadedKey != key)
            return;
        if (image is null)
        {
            ShowIcon(isAI);
            return;
        }
        Ui?.setPlayerImageFromTexture(image, pImage?.GetComponent<Image>(), zoomLevel);
        Ui?.showObj(GameObject, "playerProfile", true);
        Ui?.showObj(GameObject, "player", false);
        Ui?.showObj(GameObject, "computer", false);
    }

    private void ShowIcon(bool computer)
    {
        Ui?.showObj(GameObject, "playerProfile", false);
        Ui?.showObj(GameObject, "computer", computer);
        Ui?.showObj(GameObject, "player", !computer);
    }
}
