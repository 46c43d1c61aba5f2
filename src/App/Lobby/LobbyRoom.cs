using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>
/// The pre-game room screen on the lobby's room panel. The lobby hands it each game room the player enters: as the
/// room's organizer or as one of its users. Every client of a room runs the same steps on every update of the room's
/// variables and agrees with the others only through them: seats, options, the start countdown, and the start that
/// sends each seat to its table. It gives a room up through <see cref="leavingRoom"/>, which the lobby and its room
/// rows hear.
/// </summary>
public sealed class LobbyRoom : Component
{
    /// <summary>The names of the room panel's children that the code looks up.</summary>
    public static class Names
    {
        public const string Message = "message", TakeSeatMsg = "takeSeatMsg", StartButton = "startButton", StartFX = "startFX";
        public const string ExitButton = "exitButton", DealerFirstOption = "DealerFirstOption", PrivateRoomOption = "PrivateRoomOption";
        public const string SpecOn = "toggleSPECON", SpecOff = "toggleSPECOFF", VoiceOn = "toggleVoiceON", VoiceOff = "toggleVoiceOFF";
        public const string DealerFirstOn = "toggleDealerFirstON", DealerFirstOff = "toggleDealerFirstOFF";
        public const string PrivateRoomOn = "togglePrivateRoomON", PrivateRoomOff = "togglePrivateRoomOFF";
        public const string LobbyTitle = "LobbyTitle";

        /// <summary>The four seat boxes' objects, seats 1 to 4.</summary>
        public static readonly string[] Seats = ["player1", "player2", "player3", "player4"];

        /// <summary>The eight option toggles.</summary>
        public static readonly string[] Toggles = [SpecOn, SpecOff, VoiceOn, VoiceOff, DealerFirstOn, DealerFirstOff, PrivateRoomOn, PrivateRoomOff];
    }

    /// <summary>The seat name of a computer player.</summary>
    public const string AI_PLAYER_PREFIX = "Computer";

    /// <summary>The local setting holding the name of the game this player started last.</summary>
    public const string GameIStarted = "GameIStarted";

    /// <summary>The local setting holding a room this player was removed from twice in a row.</summary>
    public const string BlockedRoom = "BlockedRoom";

    /// <summary>The toasts of this screen.</summary>
    public const string KickedText = "You have been kicked", ClosedText = "The room was closed",
        FourPlayersText = "4 players required to start a game", AlreadyStartedText = "Game has already started";

    private const string StartedPrefix = "__", PrivatePrefix = "__P_";

    /// <summary>The screen gives up <paramref name="room"/>; <paramref name="alsoExitFromServer"/> when the player leaves it on the server too.</summary>
    public delegate void LeavingRoom(Room? room, bool alsoExitFromServer);

    /// <summary>Raised when the screen gives up its room.</summary>
    public static event LeavingRoom? leavingRoom;

    /// <summary>The room of this visit.</summary>
    public Room? room;

    /// <summary>The local player's registry name.</summary>
    public string myName = "";

    /// <summary>The local player's rank points in the first game, written into a seat the player takes.</summary>
    public long myRank;

    /// <summary>This client organizes the room.</summary>
    public bool amIOrganizer;

    /// <summary>A room visit is under way.</summary>
    public bool roomActive;

    /// <summary>The model of the room's variables, new for every visit.</summary>
    public RoomHelper? roomHelper;

    /// <summary>The seat boxes of seats 1 to 4.</summary>
    public RoomPlayerBox? p1Scr, p2Scr, p3Scr, p4Scr;

    /// <summary>The four seat-box objects (set in the scene).</summary>
    public GameObject? player1, player2, player3, player4;

    /// <summary>The local player entered as a user and has not yet sat.</summary>
    public bool waitingToSit;

    /// <summary>The local player entered as a spectator: he never takes a seat.</summary>
    public bool isSpectator;

    /// <summary>The local player has been sent to the table from this visit.</summary>
    public bool isGameStarted;

    /// <summary>The visit entered a game already running: only the rejoin prompt's answer sends the player to it.</summary>
    public bool enteredRunningGame;

    /// <summary>The latency relay.</summary>
    public ConnInfo? connInfoMgr;

    /// <summary>The game-server client manager.</summary>
    public NetfortMgr? netfortMgr;

    /// <summary>The start countdown in seconds; counts while above 0, -1 once ended or cancelled.</summary>
    public float starTimer;

    /// <summary>The take-a-seat countdown in seconds; counts while above 0 and the player waits to sit.</summary>
    public float sitTimer;

    /// <summary>The id of the room the player was last removed from; -1 for none.</summary>
    public int lastRoomKicked = -1;

    private static Utilities? Ui => Utilities.inst;

    private IGameServerClient? Client => netfortMgr?.pakt;

    private IEnumerable<RoomPlayerBox?> Boxes => [p1Scr, p2Scr, p3Scr, p4Scr];

    /// <inheritdoc />
    protected override void Start()
    {
        lastRoomKicked = -1;
        waitingToSit = true;
        starTimer = sitTimer = 0;
        connInfoMgr = GameObject.Parent?.GetComponentInParent<ConnInfo>();
        NetfortMgr.roomVarsUpdate += roomVarsUpdate;
        RoomPlayerBox.playerSits += playerSits;
        RoomPlayerBox.playerKicked += playerKicked;
        RoomPlayerBox.playerBoxDirty += playerBoxDirty;
        Navigator.screenLeaving += screenLeaving;
        Navigator.screenChangedTo += screenChangedTo;
        ConnInfo.pingsUpdated += updatePingIcons;
        RejoinGamePopupMgr.rejoinProcessed += rejoinExistingGame;
        netfortMgr = GetComponentInParent<NetfortMgr>();
        roomActive = false;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        NetfortMgr.roomVarsUpdate -= roomVarsUpdate;
        RoomPlayerBox.playerSits -= playerSits;
        RoomPlayerBox.playerKicked -= playerKicked;
        RoomPlayerBox.playerBoxDirty -= playerBoxDirty;
        Navigator.screenLeaving -= screenLeaving;
        Navigator.screenChangedTo -= screenChangedTo;
        ConnInfo.pingsUpdated -= updatePingIcons;
        RejoinGamePopupMgr.rejoinProcessed -= rejoinExistingGame;
    }

    // Set-ups.

    /// <summary>Set-up for the player's own new room: seat 1 is his, the others free, everything written.</summary>
    public void setupAsOrganizer(Room gameRoom, Registry? registry, bool organizer)
    {
        BeginVisit(gameRoom, registry);
        amIOrganizer = organizer;
        waitingToSit = false;
        sitTimer = 0;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
        Ui?.showObj(GameObject, Names.TakeSeatMsg, false);
        roomHelper = new RoomHelper(myName, room?.Name ?? gameRoom.Name);
        roomHelper.updateData(1, myName, myRank.ToString(CultureInfo.InvariantCulture), false, false);
        for (var seat = 2; seat <= 4; seat++)
            roomHelper.updateData(seat, "", "", false, false);
        roomHelper.enableVoice = roomHelper.enableSpectateCards = true;
        roomHelper.saveData("HS1234", Client);
        if (room is not null)
            connInfoMgr?.startPinging(room, 1);
        Ui?.showObj(GameObject, Names.StartButton, true);
        Ui?.showObj(GameObject, Names.StartFX, false);
        Ui?.showObj(GameObject, Names.ExitButton, true);
        updateUI();
        greyOutVoiceAndSPEC(false);
    }

    /// <summary>Set-up for a room of somebody else; <paramref name="spectator"/> when the player came to watch.</summary>
    public void setupAsUser(Room gameRoom, Registry? registry, GameObject? rejoinPopupTemplate, bool spectator)
    {
        BeginVisit(gameRoom, registry);
        amIOrganizer = false;
        isSpectator = spectator;
        waitingToSit = !spectator;
        sitTimer = spectator ? 0 : 8;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
        Ui?.showObj(GameObject, Names.TakeSeatMsg, !spectator);
        roomHelper = new RoomHelper(room ?? gameRoom);
        Ui?.showObj(GameObject, Names.StartButton, false);
        Ui?.showObj(GameObject, Names.ExitButton, true);
        rejoinExistingGameCheck(room ?? gameRoom, registry, rejoinPopupTemplate, spectator);
        updateUI();
        greyOutVoiceAndSPEC(true);
    }

    private void BeginVisit(Room gameRoom, Registry? registry)
    {
        ArgumentNullException.ThrowIfNull(gameRoom);
        roomActive = true;
        room = Client?.GetRoomById(gameRoom.Id) ?? gameRoom;
        myName = registry?.nm ?? "";
        myRank = registry?.dRnk ?? 0;
        isSpectator = false;
        enteredRunningGame = false;
        starTimer = 0;
        var boxes = new[] { player1, player2, player3, player4 }.Select(p => p?.GetComponent<RoomPlayerBox>()).ToArray();
        (p1Scr, p2Scr, p3Scr, p4Scr) = (boxes[0], boxes[1], boxes[2], boxes[3]);
    }

    // Drawing.

    /// <summary>Draws the four seats and the options from the model; the organizer cancels a countdown with a free seat.</summary>
    public void updateUI()
    {
        if (roomHelper is not { } model)
            return;
        var seatsFilled = true;
        for (var seat = 1; seat <= 4; seat++)
        {
            var box = getTrnaslatedRoomBoxScriptForIndex(seat);
            box?.setPlayerName(model.SeatName(seat), model.Rank(seat), model.IsComputer(seat), model.IsReady(seat), amIOrganizer, waitingToSit);
            if (box is not null && !box.isReadyToStart())
                seatsFilled = false;
        }
        if (!seatsFilled)
        {
            if (amIOrganizer && model.status == RoomStatus.TimmerStart)
            {
                model.status = RoomStatus.TimmerCancel;
                model.saveData("S", Client);
            }
            Ui?.showObj(GameObject, Names.StartFX, false);
        }
        else
        {
            Ui?.showObj(GameObject, Names.StartFX, true);
        }
        ShowToggle(Names.SpecOn, Names.SpecOff, model.enableSpectateCards);
        ShowToggle(Names.VoiceOn, Names.VoiceOff, model.enableVoice);
        ShowToggle(Names.DealerFirstOn, Names.DealerFirstOff, model.enableDealerFirst);
        ShowToggle(Names.PrivateRoomOn, Names.PrivateRoomOff, model.enablePrivateRoom);
        updateVoiceChatIcons();
    }

    /// <summary>The voice-mute icons of the four boxes follow their players.</summary>
    public void updateVoiceChatIcons()
    {
        if (netfortMgr is null)
            return;
        for (var seat = 1; seat <= 4; seat++)
            if (getTrnaslatedRoomBoxScriptForIndex(seat) is { } box)
                getVoiceMuteScriptForIndex(seat)?.updateIcon(box.playerName, netfortMgr);
    }

    /// <summary>Users see the options without changing them: the eight toggles are interactable only without <paramref name="greyout"/>.</summary>
    public void greyOutVoiceAndSPEC(bool greyout)
    {
        foreach (var name in Names.Toggles)
            Ui?.setButtonteractable(GameObject, name, !greyout);
    }

    private void ShowToggle(string on, string off, bool isOn)
    {
        Ui?.showObj(GameObject, on, isOn);
        Ui?.showObj(GameObject, off, !isOn);
    }

    /// <summary>The seat box of seat <paramref name="seat"/>, or none.</summary>
    public RoomPlayerBox? getTrnaslatedRoomBoxScriptForIndex(int seat) => Boxes.FirstOrDefault(b => b is not null && b.index == seat);

    /// <summary>The voice-mute icon of the box of seat <paramref name="seat"/>, or none.</summary>
    public Voice.VoiceMuteIcon? getVoiceMuteScriptForIndex(int seat) => getTrnaslatedRoomBoxScriptForIndex(seat)?.getVoiceMuteIcon();

    // Options.

    /// <summary>Spectators may see the cards; with <paramref name="write"/> the organizer's choice is written.</summary>
    public void enableSpec(bool write) => SetOption(Names.SpecOn, Names.SpecOff, true, write, (m, v) => m.enableSpectateCards = v);

    /// <summary>Spectators may not see the cards.</summary>
    public void disableSpec(bool write) => SetOption(Names.SpecOn, Names.SpecOff, false, write, (m, v) => m.enableSpectateCards = v);

    /// <summary>Voice chat on at the table.</summary>
    public void enableVoiceChat(bool write) => SetOption(Names.VoiceOn, Names.VoiceOff, true, write, (m, v) => m.enableVoice = v);

    /// <summary>Voice chat off at the table.</summary>
    public void disableVoiceChat(bool write) => SetOption(Names.VoiceOn, Names.VoiceOff, false, write, (m, v) => m.enableVoice = v);

    /// <summary>The dealer plays first.</summary>
    public void enableDealerFirst(bool write) => SetOption(Names.DealerFirstOn, Names.DealerFirstOff, true, write, (m, v) => m.enableDealerFirst = v);

    /// <summary>The dealer does not play first.</summary>
    public void disableDealerFirst(bool write) => SetOption(Names.DealerFirstOn, Names.DealerFirstOff, false, write, (m, v) => m.enableDealerFirst = v);

    /// <summary>The room becomes a private game when started.</summary>
    public void enablePrivateRoomOption(bool write) => SetOption(Names.PrivateRoomOn, Names.PrivateRoomOff, true, write, (m, v) => m.enablePrivateRoom = v);

    /// <summary>The room stays public when started.</summary>
    public void disablePrivateRoomOption(bool write) => SetOption(Names.PrivateRoomOn, Names.PrivateRoomOff, false, write, (m, v) => m.enablePrivateRoom = v);

    private void SetOption(string on, string off, bool isOn, bool write, Action<RoomHelper, bool> set)
    {
        ShowToggle(on, off, isOn);
        if (!write || roomHelper is null)
            return;
        set(roomHelper, isOn);
        roomHelper.saveData("S", Client);
    }

    /// <summary>Does nothing.</summary>
    public void startTextMessage() { }

    /// <summary>Does nothing.</summary>
    public void startAudio() { }

    // Updates of the room's variables.

    /// <summary>Every client's step on an update of its own room: the model, the removal check, the seats, the countdown, the options and the road to the table.</summary>
    public void roomVarsUpdate(Room updated, IReadOnlyList<string> changedVars)
    {
        // Only the visit's own room: a late update of a room just left must not reach the next one's model.
        if (updated is null || updated.Name == NetfortMgr.LOBBY || !roomActive || room is null || updated.Id != room.Id || roomHelper is null)
            return;
        room = updated;
        roomHelper.loadData(updated, changedVars);
        if (processPlayerKicked(updated, false))
            return;
        updateUI();
        var version = netfortMgr?.getBaseAppVersionForRoom(updated) ?? 0;
        if (version >= 28 && !isGameStarted)
        {
            if (roomHelper.status == RoomStatus.TimmerCancel)
            {
                starTimer = -1;
                Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
            }
            else if (roomHelper.status == RoomStatus.TimmerStart)
            {
                starTimer = 7;
            }
        }
        var dorvel = isDorvelGame();
        Ui?.showObj(GameObject, Names.DealerFirstOption, dorvel && version >= 80);
        if (!(dorvel && version >= 80) && roomHelper.enableDealerFirst)
            disableDealerFirst(true);
        var offerPrivate = dorvel && version >= 86 && ConfigMgr.instance.enablePrivateRoom;
        Ui?.showObj(GameObject, Names.PrivateRoomOption, offerPrivate);
        if (!offerPrivate && roomHelper.enablePrivateRoom)
            disablePrivateRoomOption(true);
        if (roomHelper.status == RoomStatus.Starting && !isGameStarted && !amIOrganizer && !enteredRunningGame)
            RouteToTable(updated);
        // A spectator let in before the room was marked running would otherwise wait here for ever: the road to the
        // table opens only at Starting, which he may have missed.
        else if (isSpectator && roomHelper.status == RoomStatus.Started && !isGameStarted)
            rejoinExistingGame(true, true);
    }

    private void RouteToTable(Room gameRoom)
    {
        var seat = roomHelper!.getPlayerIndex(myName);
        // A player without a seat has no table to go to.
        if (seat < 2)
        {
            if (seat < 0 && !isSpectator)
            {
                Ui?.showPopupsMsg(AlreadyStartedText, Utilities.ToastMs);
                leaveRoom();
            }
            return;
        }
        Host.Log.Log("Joining Multiplayer Game");
        isGameStarted = true;
        GetComponentInParent<Navigator>()?.gotoExistingMultiDorvel(gameRoom, seat, roomHelper, false, false);
    }

    /// <summary>The room's game is the first game's: read from the room's group, not from any title.</summary>
    public bool isDorvelGame() => room is not null && Utilities.GetTypeFromRoomCount(room.GroupId) == "dorvel";

    /// <summary>
    /// Removes the player when his seat was taken from him, when the room lost its organizer, or (forced) when he did
    /// not sit in time; never in a started game. Twice in a row from one room blocks it. Returns whether he was removed.
    /// </summary>
    public bool processPlayerKicked(Room gameRoom, bool force)
    {
        if (gameRoom is null || roomHelper is null)
            return false;
        var name = gameRoom.Name;
        if (name.StartsWith(StartedPrefix, StringComparison.Ordinal))
            return false;
        var cut = name.IndexOf("s Room", StringComparison.Ordinal);
        var organizer = cut < 0 ? name : name[..cut];
        var organizerPresent = gameRoom.PlayerList.Any(u => u.Name == organizer);
        var holdsSeat = roomHelper.getPlayerIndex(myName) != -1;
        if (!force && organizerPresent && (holdsSeat || !roomActive || waitingToSit || isSpectator))
            return false;
        Ui?.showPopupsMsg(organizerPresent ? KickedText : ClosedText, Utilities.ToastMs);
        if (organizerPresent)
        {
            if (lastRoomKicked == gameRoom.Id)
                this.Settings()?.SetString(BlockedRoom, name);
            lastRoomKicked = gameRoom.Id;
        }
        leaveRoom();
        return true;
    }

    // Frames.

    /// <inheritdoc />
    protected override void Update()
    {
        var step = (float)(Host.FrameTime / 1000);
        if (starTimer > 0)
        {
            starTimer -= step;
            Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "Starting game in " + WholeSeconds(starTimer));
            if (starTimer <= 0)
            {
                Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
                startTheGame();
                starTimer = -1;
            }
        }
        if (sitTimer > 0 && waitingToSit)
        {
            sitTimer -= step;
            Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "Take a seat: " + WholeSeconds(sitTimer));
            if (sitTimer <= 0)
            {
                Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
                if (room is not null && roomActive)
                    processPlayerKicked(room, true);
                sitTimer = 0;
            }
        }
    }

    private static string WholeSeconds(float seconds) => ((int)Math.Truncate(Math.Max(seconds, 0))).ToString(CultureInfo.InvariantCulture);

    // The start.

    /// <summary>The start button: every client counts down.</summary>
    public void startGame()
    {
        if (roomHelper is null || !amIOrganizer)
            return;
        roomHelper.status = RoomStatus.TimmerStart;
        roomHelper.saveData("S", Client);
    }

    /// <summary>The organizer's countdown ended: with four seated, the room starts, his table opens and the room is renamed.</summary>
    public void startTheGame()
    {
        if (!amIOrganizer || roomHelper is null || room is null)
            return;
        if (Boxes.Any(b => b is not null && !b.isReadyToStart()))
        {
            Ui?.showPopupsMsg(FourPlayersText, Utilities.ToastMs);
            return;
        }
        Host.Log.Log("Starting Multiplayer Game");
        roomHelper.status = RoomStatus.Starting;
        roomHelper.saveData("S", Client);
        isGameStarted = true;
        var gameRoom = room;
        GetComponentInParent<Navigator>()?.gotoNewMultiDorvel(gameRoom, roomHelper);
        var newName = StartedName(gameRoom.Name, roomHelper.enablePrivateRoom);
        netfortMgr?.changeRoomName(gameRoom, newName);
        this.Settings()?.SetString(GameIStarted, newName);
    }

    private string StartedName(string name, bool isPrivate) =>
        StartedRoomName(name, isPrivate, Client?.RoomList.Select(r => r.Name) ?? [], Host.Random);

    /// <summary>
    /// The name a room takes at its start: "__" (or "__P_" for a private game), the room's name, " - " and a number
    /// from 0 to 99 that no room in <paramref name="listedNames"/> carries with that name, so a game still running from
    /// the same room is never confused with the new one.
    /// </summary>
    public static string StartedRoomName(string name, bool isPrivate, IEnumerable<string> listedNames, Platform.Runtime.IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var stem = (isPrivate ? PrivatePrefix : StartedPrefix) + name + " - ";
        var listed = listedNames.ToHashSet();
        var free = Enumerable.Range(0, 100).Where(n => !listed.Contains(stem + n.ToString(CultureInfo.InvariantCulture))).ToList();
        var number = free.Count > 0 ? free[random.Range(0, free.Count)] : random.Range(0, 100);
        return stem + number.ToString(CultureInfo.InvariantCulture);
    }

    // Seat boxes.

    /// <summary>A sit button: the player takes the seat, if it is still free in the model.</summary>
    public void playerSits(RoomPlayerBox box, int seat)
    {
        if (roomHelper is null || room is null || !roomActive || isSpectator || seat is < 1 or > 4)
            return;
        // The client never writes a seat it does not hold: a seat another already took stays his.
        if (!string.IsNullOrEmpty(roomHelper.SeatName(seat)) || roomHelper.getPlayerIndex(myName) != -1)
            return;
        roomHelper.updateData(seat, myName, myRank.ToString(CultureInfo.InvariantCulture), false, false);
        connInfoMgr?.startPinging(room, seat);
        roomHelper.saveData(seat.ToString(CultureInfo.InvariantCulture), Client);
        waitingToSit = false;
        sitTimer = 0;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
        Ui?.showObj(GameObject, Names.TakeSeatMsg, false);
    }

    /// <summary>The organizer's kick button: the seat is emptied; the kicked player's own client removes him.</summary>
    public void playerKicked(RoomPlayerBox box, string playerName)
    {
        if (box is null || box.index == -1 || roomHelper is null || !amIOrganizer || box.index is < 2 or > 4)
            return;
        roomHelper.updateData(box.index, "", "", false, false);
        roomHelper.saveData(box.index.ToString(CultureInfo.InvariantCulture), Client);
    }

    /// <summary>The debug computer toggle: a free seat becomes a computer seat and back.</summary>
    public void playerBoxDirty(RoomPlayerBox box, string playerName, string rank, bool isAI, bool isReady)
    {
        if (box is null || box.index == -1 || roomHelper is null || !amIOrganizer || box.index is < 2 or > 4)
            return;
        var name = playerName;
        if (!isAI && name == AI_PLAYER_PREFIX)
            name = "";
        else if (isAI && name.Length == 0)
            name = AI_PLAYER_PREFIX;
        roomHelper.updateData(box.index, name, rank, isAI, isReady);
        roomHelper.saveData(box.index.ToString(CultureInfo.InvariantCulture), Client);
    }

    /// <summary>The latency badges of the four seats.</summary>
    public void updatePingIcons()
    {
        if (connInfoMgr is null)
            return;
        for (var seat = 1; seat <= 4; seat++)
            getTrnaslatedRoomBoxScriptForIndex(seat)?.setLatency(connInfoMgr.AgeOf(seat), connInfoMgr.PingOf(seat));
    }

    // Leaving.

    /// <summary>The exit button: the seat held is freed and the room given up on the server.</summary>
    public void leaveRoom()
    {
        if (myName.Length == 0 || roomHelper is null || netfortMgr is null)
            return;
        connInfoMgr?.stopPingin();
        var seat = roomHelper.getPlayerIndex(myName);
        if (seat != -1 && !isSpectator)
        {
            roomHelper.updateData(seat, "", "", false, false);
            roomHelper.saveData(seat.ToString(CultureInfo.InvariantCulture), Client);
        }
        roomActive = false;
        leavingRoom?.Invoke(room, true);
    }

    /// <summary>The lobby panel became current: a new visit may send the player to a table again.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (panel.Name != Lobby.Names.Panel)
            return;
        isGameStarted = false;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
        ShowToggle(Names.DealerFirstOn, Names.DealerFirstOff, false);
    }

    /// <summary>The lobby panel is being left: the boxes are cleared and the room panel given up (not on the server).</summary>
    public void screenLeaving(GameObject panel)
    {
        if (panel.Name != Lobby.Names.Panel)
            return;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Message, "");
        resetUI();
    }

    /// <summary>Clears the four boxes and gives up the room panel.</summary>
    public void resetUI()
    {
        foreach (var box in Boxes)
            box?.reset();
        Ui?.setButtonteractable(GameObject, Names.StartFX, false);
        leavingRoom?.Invoke(room, false);
    }

    // Rejoining.

    /// <summary>
    /// A visit into a game that still runs (the room's game started: status Started, a started name at Starting, or
    /// the game this player started himself) asks whether to go back into it; a spectator goes on at once.
    /// </summary>
    public void rejoinExistingGameCheck(Room gameRoom, Registry? registry, GameObject? template, bool spectator)
    {
        if (isGameStarted || roomHelper is null)
        {
            template?.SetActive(false);
            return;
        }
        var started = this.Settings()?.GetString(GameIStarted) ?? "";
        var running = roomHelper.status == RoomStatus.Started
            || (roomHelper.status == RoomStatus.Starting && gameRoom.Name.StartsWith(StartedPrefix, StringComparison.Ordinal));
        if (!running && started != gameRoom.Name)
        {
            template?.SetActive(false);
            return;
        }
        Host.Log.Log(" RE Joining Multiplayer Game");
        enteredRunningGame = true;
        waitingToSit = false;
        sitTimer = 0;
        Ui?.showObj(GameObject, Names.TakeSeatMsg, false);
        if (spectator)
        {
            rejoinExistingGame(true, true);
            return;
        }
        if (template is null || GameObject.Parent is not { } parent)
            return;
        var popup = template.Instantiate(parent);
        popup.SetActive(true);
        popup.GetComponent<RejoinGamePopupMgr>()?.setMessage(gameRoom.Name);
    }

    /// <summary>The rejoin prompt's yes: back to the table at the player's own seat, else the first free one; a spectator watches at no seat.</summary>
    public void rejoinExistingGame(bool rejoin, bool spectator)
    {
        if (!rejoin || !roomActive || isGameStarted || roomHelper is null || room is null)
            return;
        isGameStarted = true;
        var navigator = GetComponentInParent<Navigator>();
        if (spectator || isSpectator)
        {
            // A spectator never writes a seat.
            navigator?.gotoExistingMultiDorvel(room, -1, roomHelper, true, true);
            return;
        }
        var seat = roomHelper.getRejoinIndex(myName);
        // Without a seat there is no table to go back to.
        if (seat == -1)
        {
            Ui?.showPopupsMsg(AlreadyStartedText, Utilities.ToastMs);
            leaveRoom();
            return;
        }
        roomHelper.updateData(seat, myName, myRank.ToString(CultureInfo.InvariantCulture), false, false);
        connInfoMgr?.startPinging(room, seat);
        roomHelper.saveData(seat.ToString(CultureInfo.InvariantCulture), Client);
        navigator?.gotoExistingMultiDorvel(room, seat, roomHelper, true, false);
    }
}
