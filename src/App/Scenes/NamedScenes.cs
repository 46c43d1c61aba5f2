using Cardroom.App.Accounts;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Replays;
using Cardroom.App.Table;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Scenes;

/// <summary>The scenes the program can show (<c>--scene NAME</c>) and the table tests start from.</summary>
public static class NamedScenes
{
    /// <summary>The seed whose third game makes the player the swap's taker in its first swap.</summary>
    public const int GralTakerSeed = 3;

    /// <summary>Every named scene.</summary>
    public static IReadOnlyList<NamedScene> All { get; } =
    [
        new("table", "Dorvel", 1, "a dealt first-game table in the middle of a trick, the player to play", MidTrick),
        new("table-new", "Dorvel", 1, "the same table with the new card faces", MidTrick, new Dictionary<string, string> { ["dpOldCardFaces"] = "F" }),
        new("dorvel-bid", "Dorvel", 1, "the first game's bid dialog, asking the player for a bid", p => p.PlayUntil(() => p.Shown("bidPanel"))),
        new("dorvel-set-end", "Dorvel", 1, "the first game's set-end panel after the first set", p => p.PlayUntil(() => p.Shown("setOverPanel"))),
        new("vusk-raise", "Vusk", 1, "the second game's raise popup, opened by the declarer at an own turn", p => p.PlayUntil(() => p.Shown("vuskBidUpPanel"))),
        new("gral-swap", "Gral", GralTakerSeed, "the third game's swap selection, the player taking cards to give",
            p => p.PlayUntil(() => p.Shown("GralSwapCanvas") && p.Screen is Gral { selectHand: not null })),
        new("vusk-set-end", "Vusk", 1, "the second game's set-end show: the hands still held laid out round the set-end panel",
            p => p.PlayUntil(() => p.Cards.IsShowingRemainingHands && !p.AnimationsPending)),
        new("gral-set-end", "Gral", 1, "the third game's set-end panel after the first set, every trick counted on the board",
            p => p.PlayUntil(() => p.Shown("setOverPanel"))),
        new("dorvel-menu", "Dorvel", 1, "the settings menu opened at the first game's table while the player's card is awaited", OpenMenu),
        new("vusk-menu", "Vusk", 1, "the settings menu opened at the second game's table while the player's card is awaited", OpenMenu),
        new("gral-menu", "Gral", 1, "the settings menu opened at the third game's table while the player's card is awaited", OpenMenu),
        new("table-chat", "Dorvel", 1, "the first game's table with its chat log, the emoji picker open and an emoji over the partner's box",
            p => { MidTrick(p); ShowChat(p); }),
        new("table-voice", "Dorvel", 1, "the first game's table with the push-to-talk button and the speaker toggle, the partner speaking and the left opponent's voice switched off",
            p => { MidTrick(p); ShowVoice(p); }),
        new("table-watched", "Dorvel", 1, "the first game's table as its organizer sees it while five watch: the spectator list with a speaking spectator and the management button, and a request to watch counting down",
            p => { MidTrick(p); ShowWatchers(p); }),
        new("quick-start", "the quick-start panel with four players gathered and the start's countdown",
            QuittingTeodor(), new Dictionary<string, string> { ["dpPlayerID"] = "me" }, OpenQuickStart),
        new("ranking", "the ranking screen's first-game tab over a cloud of fourteen players, one of whom never played, the first eight with pictures",
            RankedPlayers(), new Dictionary<string, string> { ["dpPlayerID"] = "me" }, OpenRanking),
        new("player-card", "another player's card over the home screen: first-game statistics, picture frame, a conversation, the friend switch on, invite and report offered",
            RankedPlayers(), new Dictionary<string, string> { ["dpPlayerID"] = "me" }, OpenPlayerCard),
        new("room-screen", "the organizer's pre-game room screen: four players seated with pictures, one with a high quit rate, the start countdown's line",
            QuittingTeodor(), new Dictionary<string, string> { ["dpPlayerID"] = "me" }, OpenRoomScreen),
        new("replays", "the replay list's newest games over the program's own cloud, which the replay benchmark fills (--store)",
            [], new Dictionary<string, string>(), OpenReplays) { StoredCloud = true },
        new("replay-table", "the newest stored game played back on the first game's table, into its second trick",
            [], new Dictionary<string, string>(), PlayNewestReplay) { StoredCloud = true },
    ];

    /// <summary>The scene named <paramref name="name"/>, or null.</summary>
    public static NamedScene? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>The names, for a usage line.</summary>
    public static string Names => string.Join(", ", All.Select(s => s.Name));

    // The first eight players' pictures into the cloud's storage, the home screen's ranking button, and the rows in.
    private static void OpenRanking(SceneHarness ui)
    {
        if (ui.Root.GetComponentInChildren<Accounts.CirrusMgr>()?.Cloud is { } cloud)
            for (var i = 0; i < 8; i++)
                ui.Host.Observe(cloud.Storage.PutBytesAsync($"{Accounts.ProfileImgMgr.ProfilesFolder}/p{i:00}.jpg", Portrait(i)));
        ui.RunFor(100);
        ui.Click("Canvas/Navigator/HomePanel/rankingButton");
        ui.RunFor(1_000);
    }

    // The lobby's room panel as its organizer sees it once three others sat; no server is asked.
    private static void OpenRoomScreen(SceneHarness ui)
    {
        PutPortraits(ui, 3);
        ui.Host.Invoke(() =>
        {
            var navigator = ui.Root.GetComponentInChildren<Shell.Navigator>(includeInactive: true)!;
            SlideIn(navigator, navigator.lobbyPanel!);
            var lobby = navigator.lobbyPanel!.GetComponent<Lobby.Lobby>()!;
            lobby.lobbyChatBox?.SetActive(false);
            lobby.roomPanel!.SetActive(true);
            Common.Utilities.inst?.setTextForChildUnderCmp(navigator.lobbyPanel, Lobby.Lobby.Names.Title, "Robins Room | <color=lightblue>dorvel</color>");
            var screen = lobby.roomScript!;
            screen.setupAsOrganizer(new Platform.Net.Room(5, "Robins Room", "default"), ui.Root.GetComponent<RegistryMgr>()!.getRegistery(), true);
            foreach (var (seat, name, rank) in new[] { (2, "Marisol", "2480"), (3, "Teodor", "2395"), (4, "Annika", "2310") })
                screen.roomHelper!.updateData(seat, name, rank, false, false);
            screen.updateUI();
            Common.Utilities.findChild(lobby.roomPanel, Lobby.LobbyRoom.Names.DealerFirstOption)?.SetActive(true);
            // The countdown's line as it reads 5 s before the start; the scene itself never starts a game.
            Common.Utilities.inst?.setTextForChildUnderCmp(lobby.roomPanel, Lobby.LobbyRoom.Names.Message, "Starting game in 5");
        });
        ui.RunFor(1_500);
    }

    // The pictures of the first <paramref name="count"/> ranked players and the own one into the cloud's storage, and a
    // second for them to land.
    private static void PutPortraits(SceneHarness ui, int count)
    {
        if (ui.Root.GetComponentInChildren<Accounts.CirrusMgr>()?.Cloud is { } cloud)
        {
            for (var i = 0; i < count; i++)
                ui.Host.Observe(cloud.Storage.PutBytesAsync($"{Accounts.ProfileImgMgr.ProfilesFolder}/p{i:00}.jpg", Portrait(i)));
            ui.Host.Observe(cloud.Storage.PutBytesAsync($"{Accounts.ProfileImgMgr.ProfilesFolder}/me.jpg", Portrait(5)));
        }
        ui.RunFor(1_000);
    }

    // The panel slides in as the navigator shows one, without the connection its entry would start.
    private static void SlideIn(Shell.Navigator navigator, Platform.Scene.GameObject panel)
    {
        navigator.homePanel?.GetComponent<Platform.Scene.Animator>()?.SetBool(Shell.Navigator.ShowScreen, false);
        panel.SetActive(true);
        panel.GetComponent<Platform.Scene.Animator>()?.SetBool(Shell.Navigator.ShowScreen, true);
    }

    // A plain portrait of its own colours: a round head and shoulders on a backdrop.
    private static byte[] Portrait(int seed)
    {
        const int size = 96;
        var hue = seed / 8f;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x - 47.5f, head = y - 60f;
                var figure = dx * dx + head * head < 18 * 18 || (dx * dx / (36f * 36f) + y * y / (40f * 40f) < 1 && y < 40);
                var (r, g, b) = figure ? Shade(hue + 0.5f, 0.85f) : Shade(hue, 0.55f);
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        return Platform.Services.TextureCodec.EncodeJpeg(Platform.Services.Texture.FromPixels("portrait", size, size, pixels), 85);
    }

    private static (byte, byte, byte) Shade(float hue, float light)
    {
        static byte Channel(float hue, float light) => (byte)(255 * light * (0.5f + 0.5f * MathF.Cos(2 * MathF.PI * hue)));
        return (Channel(hue, light), Channel(hue - 1 / 3f, light), Channel(hue - 2 / 3f, light));
    }

    // Marisol's card, as the lobby opens it for a player of the own room, with two lines she sent.
    private static void OpenPlayerCard(SceneHarness ui)
    {
        ui.RunFor(500);
        ui.Host.Invoke(() =>
        {
            var card = ui.Scene.Templates.Instantiate(PlayerInfoMgr.TemplatePath, ui.Find("Canvas/Navigator"))!.GetComponent<PlayerInfoMgr>()!;
            var marisol = new Registry("Marisol", "", "SHCD", "p00", 1) { dRnk = 2480, dWon = 61, dPly = 90, dCmp = 95, dQut = 7 };
            card.refreshUsingRegsitry(marisol, -1, "Dorvel", true);
            card.setFriendState(true);
            card.showBanButton(true);
            card.addMsgToChatWindow("Marisol: Good game!\nMarisol: Another one?\n");
        });
        ui.RunFor(1_000);
    }

    // The replay list over the navigator, as the lobby opens it, turned to the newest games.
    private static void OpenReplays(SceneHarness ui)
    {
        ui.Host.Invoke(() =>
        {
            var list = ui.Scene.Templates.Instantiate(ReplayScreenMgr.TemplatePath, ui.Find("Canvas/Navigator"))!;
            list.SetActive(true);
            list.GetComponent<ReplayScreenMgr>()!.init(ui.Root.GetComponentInChildren<CirrusMgr>(includeInactive: true));
        });
        ui.RunFor(500);
        ui.Click("Canvas/Navigator/ReplayScreen/Box/NewButton");
        ui.RunFor(1_000);
    }

    // The newest game's row chosen, and the playback run on until cards of the second trick lie on the table.
    private static void PlayNewestReplay(SceneHarness ui)
    {
        OpenReplays(ui);
        if (ui.Root.Find("Canvas/Navigator/ReplayScreen/Box/scroll/Viewport/Content/ReplayRow") is null)
            return;
        ui.Click("Canvas/Navigator/ReplayScreen/Box/scroll/Viewport/Content/ReplayRow");
        var table = ui.Root.GetComponentInChildren<Dorvel>(includeInactive: true)!;
        var trickEnded = false;
        ui.FrameMs = NamedScene.FrameMs;
        for (var end = ui.Clock.CurrentTime + 120_000; ui.Clock.CurrentTime < end;)
        {
            ui.Frame();
            var shown = table.client?.clientDO;
            trickEnded |= shown?.status == "hen";
            if (trickEnded && shown is { status: "pcA" } && shown.handsPlayed() == 2)
                return;
        }
    }

    // The own player and thirteen others; "Quill" never played the first game and is left out of its tab.
    private static List<SceneDocument> RankedPlayers()
    {
        (string Name, long Rank, long Won, long Played)[] players =
        [
            ("Marisol", 2480, 61, 90), ("Teodor", 2395, 48, 77), ("Annika", 2310, 52, 95), ("Basil", 2266, 30, 51),
            ("Priya", 2204, 40, 74), ("Oskar", 2151, 22, 40), ("Lumi", 2127, 19, 36), ("Hadrian", 2093, 27, 58),
            ("Noor", 2060, 11, 20), ("Celeste", 2032, 9, 18), ("Rafe", 1987, 14, 33), ("Ines", 1941, 6, 17), ("Quill", 2000, 0, 0),
        ];
        var documents = players.Select((p, i) => Player($"p{i:00}", p.Name, p.Rank, p.Won, p.Played)).ToList();
        documents.Add(Player("me", "Robin", 2118, 25, 47));
        return documents;
    }

    // The ranked players, Teodor with 15 quits in 30 completed games.
    private static List<SceneDocument> QuittingTeodor() => RankedPlayers().Select(d => d.Id != "p01" ? d
        : d with { Fields = new Dictionary<string, object?>(d.Fields) { ["dCmp"] = 30L, ["dQut"] = 15L } }).ToList();

    private static SceneDocument Player(string key, string name, long rank, long won, long played) => new("Users", key, new Dictionary<string, object?>
    {
        ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["dRnk"] = rank, ["dWon"] = won, ["dPly"] = played,
        ["vRnk"] = 2000L + played - won, ["vWon"] = played / 3, ["vPly"] = played / 2,
    });

    // The player's card is awaited, nothing moves, and the player opens the menu.
    private static void OpenMenu(TablePlayer p)
    {
        p.PlayUntil(() => p.Screen.pickHand is not null && !p.AnimationsPending);
        p.Ui.Click(p.Panel + "/menuButton");
    }

    // The table as an online game shows it: three lines in the log, the picker open, the partner's emoji just arrived.
    // Five spectators in the room of the organizer's table, one of them talking, and a sixth asking to watch.
    private static void ShowWatchers(TablePlayer p)
    {
        var panel = p.Ui.Find(p.Panel);
        p.Ui.Host.Invoke(() =>
        {
            var room = new Platform.Net.Room(5, "__P_Robins Room - 7", "dorvel");
            foreach (var (name, id) in new[] { ("Marisol", 11), ("Teodor", 12), ("Annika", 13), ("Bruno", 14), ("Ines", 15) })
                room.SpectatorList.Add(new Platform.Net.User(name, id));
            var screen = panel.GetComponent<Dorvel>()!;
            var list = screen.spectatorList!;
            list.init(room, screen.cardsMgr);
            list.showSpectatorList(true);
            list.enableKickButton(true);
            list.speachDetected("Teodor", true);
            list.updateSpectatorList();
            screen.AddJoinRequest("Quentin");
        });
        p.Ui.RunFor(2_000);
    }

    // The quick-start panel as the fourth player's arrival left it, each panel with its player's record and picture
    // from the cloud; no server is asked.
    private static void OpenQuickStart(SceneHarness ui)
    {
        PutPortraits(ui, 3);
        ui.Host.Invoke(() =>
        {
            var navigator = ui.Root.GetComponentInChildren<Shell.Navigator>(includeInactive: true)!;
            var quickStart = navigator.quickStartPanel!;
            SlideIn(navigator, quickStart);
            var pictures = ui.Root.GetComponentInChildren<Accounts.ProfileImgMgr>(includeInactive: true);
            var seats = QuittingTeodor().Where(d => d.Id is "me" or "p00" or "p01" or "p02").OrderBy(d => d.Id == "me" ? "" : d.Id).ToList();
            for (var seat = 1; seat <= 4; seat++)
            {
                var box = Common.Utilities.findChild(quickStart, "p" + seat)!;
                box.SetActive(true);
                var panel = box.GetComponent<Lobby.QuickStart.playerPanalMgr>()!;
                var fields = seats[seat - 1].Fields;
                long Field(string name) => fields.GetValueOrDefault(name) as long? ?? 0;
                if (pictures is not null && panel.profileImage?.GetComponent<Platform.UI.Image>() is { } image)
                    ui.Host.Observe(pictures.loadProfileAndCallback(seats[seat - 1].Id, null, image, false));
                panel.setupPlayer((string)fields["nm"]!, (int)Field("dWon"), (int)(Field("dPly") - Field("dWon")), 1, 2, (int)Field("dRnk"));
            }
            Common.Utilities.inst?.setTextForChildUnderCmp(quickStart, "message", "Starting game in 4");
        });
        ui.RunFor(1_500);
    }

    private static void ShowChat(TablePlayer p)
    {
        var panel = p.Ui.Find(p.Panel);
        p.Ui.Host.Invoke(() =>
        {
            foreach (var name in new[] { TableScreenNames.ChatButton, TableScreenNames.EmojiButton })
                Common.Utilities.findChild(panel, name)?.SetActive(true);
            var room = new Platform.Net.Room(5, "__Robins Room - 7", "dorvel");
            var chat = panel.GetComponent<Table.Chat.GameChatMgr>()!;
            foreach (var (from, line) in new[] { ("Partner", "Good luck everyone"), ("Opponent 1", "You too!"), ("Partner", "Nice lead :E: there") })
                chat.recievedPublicMessage(new Platform.Net.User(from), line, room);
            var emoji = panel.GetComponentInChildren<Table.Emoji.EmojiMgr>(includeInactive: true)!;
            emoji.setup(false, 1, null);
            emoji.updatPickerStatus(true);
            emoji.recievedPublicMessage(new Platform.Net.User("Partner"), ":E:Love", room);
        });
        p.Ui.Frame(2);
    }

    private static void ShowVoice(TablePlayer p)
    {
        var panel = p.Ui.Find(p.Panel);
        p.Ui.Host.Invoke(() =>
        {
            foreach (var name in new[] { TableScreenNames.ChatButton, TableScreenNames.MicButton, TableScreenNames.EmojiButton })
                Common.Utilities.findChild(panel, name)?.SetActive(true);
            var board = panel.GetComponent<SeatBoard>()!;
            board.p3Scr?.speachDetected(board.p3Scr.playerName, true);
            board.p4Scr?.GetComponent<Voice.VoiceMuteIcon>()?.setMute(true);
        });
        p.Ui.Frame(2);
    }

    // Cards of other seats lie on the table and the player's card is awaited, with nothing moving.
    private static void MidTrick(TablePlayer p) =>
        p.PlayUntil(() => p.Screen is Dorvel { pickHand: not null, client.clientDO.handStartCard: { Length: > 0 } } && !p.AnimationsPending);
}
