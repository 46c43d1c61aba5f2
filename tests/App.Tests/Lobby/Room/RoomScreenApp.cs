using System.Globalization;
using Cardroom.App.Lobby;
using Cardroom.App.Multiplayer;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.App.Tests.Lobby;

/// <summary>
/// Ann's app in the lobby with the room screen, and the other players as the test's own clients doing by hand what
/// their room screens would write: an organizer's set-up, a seat taken or left, a status.
/// </summary>
internal sealed class RoomScreenApp : IDisposable
{
    public const string RoomPanel = LobbyApp.Panel + "/roomPanel";

    public RoomScreenApp(string zone = "Dorvel", bool withVoice = false)
    {
        Lobby = new LobbyApp(withVoice).Start(zone);
    }

    public LobbyApp Lobby { get; }

    public LobbyRoom Screen => Lobby.Lobby.roomScript!;

    public RoomPlayerBox Box(int seat) => Lobby.App.Ui.Get<RoomPlayerBox>(RoomPanel + "/player" + seat);

    public string Message => Lobby.App.Ui.PlainText(RoomPanel + "/" + LobbyRoom.Names.Message);

    public string BoxText(int seat, string child) => Lobby.App.Ui.PlainText(RoomPanel + "/player" + seat + "/" + child);

    public bool BoxShows(int seat, string child) => Lobby.App.Ui.IsActive(RoomPanel + "/player" + seat + "/" + child);

    /// <summary>Another player, logged in with an app version, in the lobby.</summary>
    public IGameServerClient Other(string name, string version = "100")
    {
        var client = Lobby.Other(name);
        client.SetUserVariables([new WireVariable("ver", version)]);
        client.Dispatch();
        Lobby.Settle();
        return client;
    }

    /// <summary><paramref name="owner"/> makes his room of <paramref name="group"/> and sets it up as his room screen does.</summary>
    public Room OwnRoom(IGameServerClient owner, string group = "dorvel")
    {
        var room = Lobby.CreateRoom(owner, group);
        var model = new RoomHelper(owner.MySelf!.Name, room.Name);
        model.updateData(1, owner.MySelf.Name, "2000", false, false);
        for (var seat = 2; seat <= 4; seat++)
            model.updateData(seat, "", "", false, false);
        Write(owner, model, "HS1234");
        return room;
    }

    /// <summary><paramref name="player"/> joins <paramref name="room"/> and takes <paramref name="seat"/>.</summary>
    public void Sit(IGameServerClient player, Room room, int seat)
    {
        if (player.GetRoomById(room.Id) is not { } known || !player.JoinedRooms.Contains(known))
        {
            player.JoinRoom(room.Id);
            player.Dispatch();
        }
        Write(player, SeatWrites(seat, player.MySelf!.Name));
    }

    /// <summary>Ann's app joins <paramref name="room"/> from the lobby.</summary>
    public void AnnJoins(Room room)
    {
        Lobby.App.Ui.Host.Invoke(() => Lobby.Lobby.joinRoom(room.Name));
        Lobby.Settle();
    }

    public static IReadOnlyList<WireVariable> SeatWrites(int seat, string name, bool ready = false) =>
        [new(Seat(seat), name), new(SeatComputer(seat), false), new(SeatReady(seat), ready), new(SeatRank(seat), "2000")];

    public static IReadOnlyList<WireVariable> StatusWrite(RoomStatus status) => [new(Status, (int)status)];

    public void Write(IGameServerClient client, RoomHelper model, string scope)
    {
        model.saveData(scope, client);
        client.Dispatch();
        Lobby.Settle();
    }

    public void Write(IGameServerClient client, IReadOnlyList<WireVariable> variables)
    {
        client.SetRoomVariables(variables);
        client.Dispatch();
        Lobby.Settle();
    }

    /// <summary>The room's variable as the server holds it, seen by <paramref name="client"/>.</summary>
    public static object? Held(IGameServerClient client, Room room, string name)
    {
        client.Dispatch();
        return client.GetRoomById(room.Id)?.Variables[name];
    }

    /// <summary>Ann's set-room-variables requests, each as its variables' names.</summary>
    public IReadOnlyList<IReadOnlyList<string>> AnnsWrites() =>
        Lobby.Net.Sent(WireNames.Request.SetRoomVariables).Select(r => (IReadOnlyList<string>)r.Variables.Select(v => v.Name).ToList()).ToList();

    public static string Seconds(double s) => s.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Lobby.Dispose();
}
