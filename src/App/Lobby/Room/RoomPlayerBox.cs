using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Multiplayer;
using Cardroom.App.Voice;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

/// <summary>
/// One of the four seat boxes of the pre-game room screen: the seat's name and rank, a high quit rate, the picture,
/// the speaking mark and latency badge; a sit button on a free seat for a player still to sit, a kick button for the
/// organizer on the others' seats, and in debug mode a computer toggle on free seats. It writes nothing itself: its
/// events are turned into room-variable writes by the room screen.
/// </summary>
public sealed class RoomPlayerBox : Component
{
    /// <summary>The names of the box's children that the code looks up.</summary>
    public static class Names
    {
        public const string Rating = "rating", Name = "name", Profile = "profile", ConnStatus = "connStatus", KickButton = "kickButton";
        public const string Speak = "speak", RedBox = "redBox", GreenBox = "greenBox", VoiceMuted = "voiceMuted";
        public const string AIOn = "AIOn", AIOff = "AIOff", QuitRate = "quitRate", Character = "Character", Player = "player";
        public const string PlayerProfile = "playerProfile", SitButton = "sitButton", Picture = "picture";
    }

    /// <summary>A player asks to sit in <paramref name="index"/>.</summary>
    public delegate void PlayerSits(RoomPlayerBox box, int index);

    /// <summary>The organizer asks to remove <paramref name="playerName"/>.</summary>
    public delegate void PlayerKicked(RoomPlayerBox box, string playerName);

    /// <summary>The seat's shown values changed by the box's own controls (the computer toggle).</summary>
    public delegate void PlayerBoxDirty(RoomPlayerBox box, string playerName, string playerRating, bool isAI, bool isReady);

    /// <summary>Raised by the sit button.</summary>
    public static event PlayerSits? playerSits;

    /// <summary>Raised by the kick button.</summary>
    public static event PlayerKicked? playerKicked;

    /// <summary>Raised by the computer toggle.</summary>
    public static event PlayerBoxDirty? playerBoxDirty;

    /// <summary>The seat this box shows, 1 to 4.</summary>
    public int index;

    /// <summary>The box's team colour: green, else red.</summary>
    public bool isTeamGreen;

    /// <summary>The computer toggle's faces.</summary>
    public GameObject? aiOn, aiOff;

    /// <summary>Ready faces; nothing uses them.</summary>
    public GameObject? readyOn, readyOff;

    /// <summary>The kick button, the speaking mark and the sit button.</summary>
    public GameObject? kickButton, speakIcon, sitButton;

    /// <summary>The image that receives the player's picture.</summary>
    public GameObject? pImage;

    /// <summary>The object carrying the latency badge.</summary>
    public GameObject? ConnectionStatus;

    /// <summary>The other-player card's template; the scene's registered card when none is set.</summary>
    public GameObject? playerCardTemplate;

    /// <summary>The registry key of the player whose picture the box waits for.</summary>
    public string key = "";

    /// <summary>The seat is a computer player, as last shown or chosen.</summary>
    public bool aiToggle;

    /// <summary>The seat's ready flag as last shown.</summary>
    public bool readyToggle;

    /// <summary>The local player's registry name.</summary>
    public string myName = "";

    /// <summary>The name and rank text last shown.</summary>
    public string playerName = "", playerRating = "";

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        ParloMgr.speachDetected += speachDetected;
        aiToggle = readyToggle = false;
        Ui?.showObj(GameObject, Names.ConnStatus, false);
        Ui?.showObj(GameObject, Names.RedBox, !isTeamGreen);
        Ui?.showObj(GameObject, Names.GreenBox, isTeamGreen);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => ParloMgr.speachDetected -= speachDetected;

    private void speachDetected(string userName, bool speaking)
    {
        if (userName == playerName)
            speakIcon?.SetActive(speaking);
    }

    /// <summary>
    /// Shows the seat: a free seat's sit button when <paramref name="showSit"/>, else the name and rank; the computer
    /// toggle for the organizer in debug mode on free and computer seats, the kick button for the organizer on the
    /// others' seats; then the occupant's picture and quit rate.
    /// </summary>
    public void setPlayerName(string? pname, string? rating, bool isAI, bool isReady, bool isOrganizer, bool showSit)
    {
        showSitButton(showSit && string.IsNullOrEmpty(pname));
        if (string.IsNullOrEmpty(pname))
            Ui?.showObj(GameObject, Names.ConnStatus, false);
        if (pname is null)
            return;
        Ui?.SetPlainText(GameObject, Names.Rating, rating);
        Ui?.SetPlainText(GameObject, Names.Name, pname);
        if (myName.Length == 0)
            myName = GetComponentInParent<RegistryMgr>()?.getRegistery()?.nm ?? "";
        showAI(false);
        kickButton?.SetActive(false);
        speakIcon?.SetActive(false);
        playerName = pname;
        playerRating = rating ?? "";
        if (pname.Length == 0 || pname.StartsWith(LobbyRoom.AI_PLAYER_PREFIX, StringComparison.Ordinal))
        {
            if (isOrganizer && ConfigMgr.instance.isDebug)
            {
                aiToggle = isAI;
                showAI(true);
            }
        }
        else
        {
            if (isOrganizer && pname != myName)
                kickButton?.SetActive(true);
            readyToggle = isReady;
        }
        Host.Observe(LoadProfilePictureAndQuitRate(pname));
    }

    /// <summary>The free seat's face (the sit button alone) or the occupied seat's (name, rank and picture).</summary>
    public void showSitButton(bool show)
    {
        sitButton?.SetActive(show);
        if (show)
        {
            foreach (var name in new[] { Names.Rating, Names.Name, Names.Profile, Names.KickButton, Names.Speak, Names.ConnStatus })
                Ui?.showObj(GameObject, name, false);
            return;
        }
        foreach (var name in new[] { Names.Rating, Names.Name, Names.Profile })
            Ui?.showObj(GameObject, name, true);
    }

    /// <summary>Hides the computer toggle, or shows its face for <see cref="aiToggle"/>.</summary>
    public void showAI(bool show)
    {
        Ui?.showObj(GameObject, Names.AIOn, false);
        Ui?.showObj(GameObject, Names.AIOff, false);
        if (show)
            Ui?.showObj(GameObject, aiToggle ? Names.AIOn : Names.AIOff, true);
    }

    /// <summary>In debug mode only: takes the computer flag and turns a shown toggle's faces to it.</summary>
    public void setAIToggled(bool isOn)
    {
        if (!ConfigMgr.instance.isDebug)
            return;
        aiToggle = isOn;
        if (aiOn is { ActiveSelf: true } || aiOff is { ActiveSelf: true })
        {
            aiOn?.SetActive(isOn);
            aiOff?.SetActive(!isOn);
        }
    }

    /// <summary>The computer toggle: takes the flag and asks the room screen to write the seat.</summary>
    public void setAI(bool isOn)
    {
        Host.Log.Log("AI: " + (isOn ? "True" : "False"));
        setAIToggled(isOn);
        playerBoxDirty?.Invoke(this, playerName, playerRating, aiToggle, readyToggle);
    }

    /// <summary>Asks the room screen to write the seat as shown.</summary>
    public void toggleAI() => playerBoxDirty?.Invoke(this, playerName, playerRating, aiToggle, readyToggle);

    /// <summary>The kick button.</summary>
    public void kick() => playerKicked?.Invoke(this, playerName);

    /// <summary>The sit button.</summary>
    public void sitHere() => playerSits?.Invoke(this, index);

    /// <summary>Whether the seat is taken.</summary>
    public bool isReadyToStart() => playerName.Length > 0;

    /// <summary>The computer flag as last shown or chosen.</summary>
    public bool getAIToggleVal() => aiToggle;

    /// <summary>The ready flag as last shown.</summary>
    public bool getReadyToggleVal() => readyToggle;

    /// <summary>The latency badge for the seat's ping (ms) of an age (s).</summary>
    public void setLatency(int pingAge, int ping) => ConnectionStatus?.GetComponent<Multiplayer.ConnectionStatus>()?.setLatency(playerName, pingAge, ping);

    /// <summary>The voice-mute icon of the box's "voiceMuted" image, inactive or not.</summary>
    public VoiceMuteIcon? getVoiceMuteIcon() =>
        GameObject.GetComponentsInChildren<VoiceMuteIcon>(includeInactive: true).FirstOrDefault(i => i.GameObject.Name == Names.VoiceMuted);

    /// <summary>Empties the seat's texts and hides the toggle, kick button and speaking mark.</summary>
    public void reset()
    {
        Ui?.setTextForChildUnderCmp(GameObject, Names.Rating, "");
        Ui?.setTextForChildUnderCmp(GameObject, Names.Name, "");
        showAI(false);
        kickButton?.SetActive(false);
        speakIcon?.SetActive(false);
    }

    /// <summary>Ready faces are not used.</summary>
    public void showReady(bool show) { }

    /// <summary>Ready faces are not used.</summary>
    public void setReady(bool ready) { }

    /// <summary>Ready faces are not used.</summary>
    public void setReadyToggled(bool ready) { }

    /// <summary>The toggles are always interactable.</summary>
    public void setAIInteractive(bool interactive) { }

    /// <summary>The toggles are always interactable.</summary>
    public void setReadyInteractive(bool interactive) { }

    // The quit rate when it is high, and the picture of every named seat: a low quit rate says nothing about who sits there.
    private async Task LoadProfilePictureAndQuitRate(string pname)
    {
        if (pname.Length == 0)
        {
            Ui?.showObj(GameObject, Names.QuitRate, false);
            Ui?.showObj(GameObject, Names.Character, false);
            Ui?.setTextForChildUnderCmp(GameObject, Names.QuitRate, "");
            key = "";
            return;
        }
        if (GetComponentInParent<RegistryMgr>() is not { } registry)
            return;
        var lookUp = registry.GetRegistryDocumentForPlyerByName(pname, true);
        await WaitFor(lookUp);
        // A later occupant's redraw owns the box now.
        if (pname != playerName)
            return;
        if (!lookUp.IsCompletedSuccessfully || lookUp.Result is not { } record)
        {
            Ui?.showObj(GameObject, Names.QuitRate, false);
            return;
        }
        var rate = QuitRateText(record, ConfigMgr.instance.quitRateDisplayMinPercent);
        Ui?.setTextForChildUnderCmp(GameObject, Names.QuitRate, rate ?? "");
        Ui?.showObj(GameObject, Names.QuitRate, rate is not null);
        if (record.key is not { Length: > 0 } recordKey || ProfileImgMgr.inst is not { } pictures)
            return;
        key = recordKey;
        // The own picture is only read from the local file unless forced; the own seat loads it as the others' are.
        Host.Observe(pictures.loadProfileAndCallback(key, profileImageLoaded, null, forceLoadMyProfile: pname == myName));
    }

    /// <summary>The quit rate a box shows for <paramref name="record"/>: the whole percent and "%" when above <paramref name="thresholdPercent"/>, else null.</summary>
    public static string? QuitRateText(Registry record, double thresholdPercent)
    {
        ArgumentNullException.ThrowIfNull(record);
        var rate = record.getQuitRatio();
        return thresholdPercent < rate ? rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%" : null;
    }

    /// <summary>The picture loader's answer: the picture for the awaited key, or the generic icon without one.</summary>
    public void profileImageLoaded(string loadedKey, Texture? texture, float zoom)
    {
        if (loadedKey != key)
            return;
        if (texture is null)
        {
            Ui?.showObj(GameObject, Names.PlayerProfile, false);
            Ui?.showObj(GameObject, Names.Player, true);
            return;
        }
        Ui?.setPlayerImageFromTexture(texture, pImage?.GetComponent<Image>(), zoom);
        Ui?.showObj(GameObject, Names.PlayerProfile, true);
        Ui?.showObj(GameObject, Names.Character, true);
        Ui?.showObj(GameObject, Names.Player, false);
    }

    /// <summary>A tap on the box opens the occupant's card over the room screen.</summary>
    public void playerSelected() => Host.Observe(PlayerSelectedAsync());

    private async Task PlayerSelectedAsync()
    {
        if (GetComponentInParent<RegistryMgr>() is not { } registry || playerName.Length == 0)
            return;
        var name = playerName;
        var lookUp = registry.GetRegistryDocumentForPlyerByName(name, true);
        await WaitFor(lookUp);
        if (!lookUp.IsCompletedSuccessfully || lookUp.Result is not { } record)
            return;
        var parent = GameObject.Parent?.Parent?.Parent ?? GameObject.Parent;
        var template = playerCardTemplate ?? GameObject.Scene?.Templates.Load(PlayerInfoMgr.TemplatePath);
        if (template?.Instantiate(parent).GetComponent<PlayerInfoMgr>() is not { } card)
            return;
        if (GetComponentInParent<NetfortMgr>() is not { } netfort || GetComponentInParent<CirrusMgr>() is not { } cirrus)
            return;
        card.refreshUsingRegsitry(record, -1, netfort.zone, false);
        var friend = cirrus.isFriend(name);
        await WaitFor(friend);
        if (card.IsDestroyed)
            return;
        var other = name != myName;
        card.showFriendButton(other);
        card.showBanButton(other && record.isAdmin == 0);
        card.setFriendState(friend.IsCompletedSuccessfully && friend.Result);
    }
}
