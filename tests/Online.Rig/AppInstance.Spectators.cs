using Cardroom.App.Common;
using Cardroom.App.Lobby.Join;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table.Spectators;

namespace Cardroom.Online.Rig;

/// <summary>The rig's handle on a private game's watchers: the requests to watch, the spectator's table, and the
/// organizer's mute and kick, reached through the controls a person uses.</summary>
public sealed partial class AppInstance
{
    private const string LobbyPanel = "Canvas/Navigator/Lobby";
    // The spectator list's object on the first game's table.
    private const string SpectatorListName = "spectatorList";
    private int statesHeard;

    // What a spectator hears of a game room: its talk and its states.
    private void HearRoom()
    {
        NetfortMgr.publicMessage += (sender, text, room) => Add($"publicMessage:{room?.Name}:{sender?.Name}:{text}");
        NetfortMgr.dorvelGameObjUpdated += _ => statesHeard++;
    }

    /// <summary>The game states the app received so far.</summary>
    public int StatesHeard() => statesHeard;

    /// <summary>The public messages the app received so far, each as "room:sender:text".</summary>
    public string[] PublicMessagesHeard() =>
        journal.Where(e => e.StartsWith("publicMessage:", StringComparison.Ordinal)).Select(e => e["publicMessage:".Length..]).ToArray();

    /// <summary>The room screen offers private games (the remote configuration's switch).</summary>
    public void OfferPrivateGames() => App.Config.ConfigMgr.instance.enablePrivateRoom = true;

    /// <summary>Whether the organizer's room screen shows the private-game option.</summary>
    public bool PrivateOptionShown() => ui.IsActive(RoomPanel + "/options/" + App.Lobby.LobbyRoom.Names.PrivateRoomOption);

    /// <summary>The organizer turns the private-game option on with its toggle.</summary>
    public void MakeGamePrivate() => ui.Click(RoomPanel + "/options/" + App.Lobby.LobbyRoom.Names.PrivateRoomOption + "/" + App.Lobby.LobbyRoom.Names.PrivateRoomOff);

    /// <summary>Presses the lobby's watch button: the list of games to watch.</summary>
    public void OpenSpectateList() => ui.Click(LobbyPanel + "/" + App.Lobby.Lobby.Names.SpectateButton);

    /// <summary>The games the spectate list offers.</summary>
    public string[] SpectateRows() => Lobby().gameScrollViewMgr?.objList.Where(r => r.ActiveSelf).Select(r => r.Name).ToArray() ?? [];

    /// <summary>Taps the spectate list's row of <paramref name="room"/>.</summary>
    public void TapSpectateRow(string room) => ui.Click(Lobby().gameScrollViewMgr!.findByName(room, true)!.Path);

    /// <summary>Whether the lobby shows the popup of a request to watch waiting for its answer.</summary>
    public bool JoinWaitShown() => Lobby().joinWaitPopup is { IsDestroyed: false };

    /// <summary>The toast that shows, or "".</summary>
    public string Toast() => ui.IsActive("Canvas/PopupBox") ? ui.PlainText("Canvas/PopupBox/message") : "";

    /// <summary>The requesters the organizer's table lists, in order.</summary>
    public string[] JoinRequests() => ui.Root.Find(DorvelPanel + "/joinRequestList/Content") is { } content
        ? content.Children.Where(r => !r.IsDestroyed).Select(r => Utilities.inst!.getTextForChildUnderCmp(r, JoinRequestHandler.Names.PlayerName) ?? "").ToArray()
        : [];

    /// <summary>The organizer presses accept (or refuse) on the first request row.</summary>
    public void AnswerJoinRequest(bool accept) =>
        ui.Click(DorvelPanel + "/joinRequestList/Content/JoinRequestRow/" + (accept ? JoinRequestHandler.Names.Accept : JoinRequestHandler.Names.Reject));

    /// <summary>Whether the first game's table shows, watched as a spectator.</summary>
    public bool WatchingTable() => Screen() is App.Table.Dorvel { isSpectator: true, client: not null };

    /// <summary>The hands this app holds now, as "seat:hand"; empty when it holds none.</summary>
    public string[] HandsHeld() => State() is { } state
        ? Enumerable.Range(1, 4).Where(s => state.getHandForIndex(s).Length > 0).Select(s => s + ":" + state.getHandForIndex(s)).ToArray()
        : [];

    /// <summary>A spectator taps the spectator marker of <paramref name="player"/>'s seat box: he watches that seat's cards.</summary>
    public void WatchSeatOf(string player) =>
        ui.Click(PathOf(Screen()!.Board.Boxes.Single(b => b.playerName == player).GameObject) + "/spectators");

    /// <summary>Whether the table's spectator list shows.</summary>
    public bool SpectatorListShown() => ui.IsActive(DorvelPanel + "/" + SpectatorListName);

    /// <summary>Whether the spectator list's management button can be pressed.</summary>
    public bool ManageButtonWorks() =>
        ui.Get<Platform.UI.Button>(DorvelPanel + "/" + SpectatorListName + "/" + SpectatorList.Names.Button).Interactable;

    /// <summary>The organizer opens the management window and presses <paramref name="player"/>'s mute (or kick) button.</summary>
    public void ManageSpectator(string player, bool kick)
    {
        // The chat log opens over the list with every line; the player closes it first.
        if (ui.IsActive(DorvelPanel + "/" + App.Table.Chat.TableChatNames.ChatScrollView))
            ui.Click(PathOf(Utilities.findChild(ui.Root.Find(DorvelPanel)!, App.Table.Chat.TableChatNames.ChatClose)!));
        ui.Click(DorvelPanel + "/" + SpectatorListName + "/" + SpectatorList.Names.Button);
        SpectatorRow? row = null;
        for (var frames = 0; row is null && frames < 10; frames++)
        {
            ui.Frame();
            row = ui.Root.GetComponentsInChildren<SpectatorRow>().FirstOrDefault(r => Utilities.inst!.getTextForChildUnderCmp(r.GameObject, SpectatorRow.Names.PlayerName) == player);
        }
        if (row is null)
            throw new InvalidOperationException("No row of " + player + " in the management window; rows: "
                + string.Join(", ", ui.Root.GetComponentsInChildren<SpectatorRow>().Select(r => Utilities.inst!.getTextForChildUnderCmp(r.GameObject, SpectatorRow.Names.PlayerName))));
        ui.Click(PathOf(row.GameObject) + "/" + (kick ? SpectatorRow.Names.KickButton : SpectatorRow.Names.MuteButton));
    }

    /// <summary>Flips <paramref name="player"/>'s mute in the rooms joined, as the management window's mute does, without
    /// the window (a player the button is not offered to).</summary>
    public void MuteWithoutTheWindow(string player) => ui.Host.Observe(net.muteSpectatorAsync(player));

    /// <summary>The text of the room variable <paramref name="variable"/> of the joined game room, or "" when it has none.</summary>
    public string GameRoomVariable(string variable) =>
        net.pakt?.JoinedRooms.FirstOrDefault(r => r.Name != NetfortMgr.LOBBY) is { } room && room.Variables.Contains(variable) ? room.Variables.GetText(variable) ?? "" : "";

    /// <summary>Whether the first game's table shows its chat and push-to-talk buttons.</summary>
    public (bool Chat, bool Mic) ChatAndMicShown() =>
        (ui.IsActive(DorvelPanel + "/" + App.Table.Chat.TableChatNames.ChatButton), ui.IsActive(DorvelPanel + "/" + App.Table.TableScreenNames.MicButton));

    /// <summary>Sends <paramref name="text"/> to the game room as the table chat sends a line, whatever the table shows.</summary>
    public void SendToRoom(string text) => net.sendingGameChat(text);
}
