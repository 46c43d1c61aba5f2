using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Scenes;
using Cardroom.App.Shell;
using Cardroom.App.Table;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Table;

/// <summary>
/// Ann's app on the fake game server with a game room of her own whose other seats the server plays: the test does
/// what the room screen would (create and join the room, write its variables through a <see cref="RoomHelper"/>,
/// start the latency relay, open the table at seat 1), and a <see cref="TablePlayer"/> plays Ann's seat on screen.
/// </summary>
internal sealed class OnlineTable : IDisposable
{
    public OnlineTable(string game = "Dorvel", string group = "dorvel", Action<RoomHelper>? options = null, bool withCloud = false, Action<NetApp>? prepare = null,
        bool withVoice = false)
    {
        Net = new NetApp(withCloud, withVoice: withVoice);
        prepare?.Invoke(Net);
        Net.LogIn();
        // The app runs without a cloud: its connection error comes once, and the player closes it.
        Net.App.Ui.RunFor(8500);
        if (Net.App.Ui.IsActive(ErrorBox))
            Net.App.Ui.Click(ErrorBox + "/Box/closeButton");
        Net.Net.onCreateRoom("Anns Room", group);
        Frames(2);
        Room = Net.Net.pakt!.GetRoomByName("Anns Room")!;
        Net.Net.onJoinRoom(Room.Id);
        Frames(2);
        Model = new RoomHelper("Ann", "Anns Room");
        Model.updateData(1, "Ann", "2000", false, false);
        for (var seat = 2; seat <= 4; seat++)
            Model.updateData(seat, RoomVariableNames.ComputerName, "", true, false);
        options?.Invoke(Model);
        Model.saveData("HS1234", Net.Net.pakt);
        Frames(2);
        Player = new TablePlayer(Net.App.Ui, game);
        Panel = "Canvas/Navigator/" + game + "Panel";
        // The chat and emoji controls come with their own screens; the table finds them by name.
        var panel = Net.App.Ui.Find(Panel);
        foreach (var name in new[] { TableScreenNames.ChatButton, TableScreenNames.MicButton, TableScreenNames.EmojiButton,
                     TableScreenNames.NoGameChat, TableScreenNames.NoSpectate })
            if (Utilities.findChild(panel, name) is null)
                new GameObject(name, panel, ui: true).SetActive(false);
    }

    private const string ErrorBox = "Canvas/ErrorMsgBox";

    public NetApp Net { get; }

    public Room Room { get; private set; }

    public RoomHelper Model { get; }

    public TablePlayer Player { get; }

    public string Panel { get; }

    public TableScreen Screen => Net.App.Ui.Get<TableScreen>(Panel);

    /// <summary>Starts the game as the organizer's room screen does: status, the relay, the table at seat 1; a private
    /// game's name begins "__P_".</summary>
    public OnlineTable Start(bool privateGame = false)
    {
        Model.status = RoomStatus.Starting;
        Model.saveData("S", Net.Net.pakt);
        // A started game's room stays while its players are away.
        Net.Net.changeRoomName(Room, (privateGame ? "__P_" : "__") + "Anns Room - 7");
        Frames(2);
        Room = Net.Net.pakt!.GetRoomById(Room.Id)!;
        Net.App.Ui.Root.GetComponentInChildren<ConnInfo>(includeInactive: true)!.startPinging(Room, 1);
        Net.App.Ui.Get<Navigator>("Canvas/Navigator").gotoNewMultiDorvel(Room, Model);
        Frames(1);
        return this;
    }

    /// <summary>Each time a card is to be played, the other seats' hands this app held: none may be held before the set ends.</summary>
    public List<string> OtherHandsAtPlay { get; } = new();

    /// <summary>Notes the other seats' hands of the local state whenever a card is to be played.</summary>
    public void WatchHands()
    {
        Player.Before = () =>
        {
            if (Screen.GetComponent<Engines.Table.TableContext>() is not null && State is { status: Engines.Table.TableAuthority.ST_PlayCard } state)
                for (var seat = 2; seat <= 4; seat++)
                    if (state.getHandForIndex(seat) is { Length: > 0 } held)
                        OtherHandsAtPlay.Add(seat + ":" + held);
            return false;
        };
    }

    /// <summary>The local seat's state.</summary>
    public Engines.Dorvel.DorvelDO? State => Screen switch
    {
        Dorvel d => d.client?.clientDO,
        Vusk v => v.client?.clientDO,
        Gral g => g.client?.clientDO,
        _ => null,
    };

    public bool Shown(string path) => Player.Shown(path);

    /// <summary>Whether the table's child <paramref name="name"/> is active.</summary>
    public bool IsActive(string name) => Utilities.findChild(Net.App.Ui.Find(Panel), name)?.ActiveSelf == true;

    public void PlayUntil(Func<bool> done, double maxMs = 3_600_000) => Player.PlayUntil(done, maxMs);

    public void Frames(int count) => Net.App.Ui.Frame(count);

    public void Dispose() => Net.Dispose();
}
