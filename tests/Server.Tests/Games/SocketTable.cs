using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Testing;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Server.Tests.Games;

/// <summary>
/// Four players with real game-server clients over loopback sockets, each at a headless table of the engines: Ann
/// opens a room of the game, the four take their seats, Ann starts it, and the tables play. The server and the
/// clients run on one clock sped up, and one loop here dispatches and steps every player.
/// </summary>
internal sealed class SocketTable
{
    /// <summary>The players' names by seat, Ann first.</summary>
    public static readonly string[] Names = ["Ann", "Bo", "Cy", "Di"];
    private readonly OnlinePlayer[] players;
    private readonly string zone;

    private SocketTable(OnlinePlayer[] players, string zone)
    {
        this.players = players;
        this.zone = zone;
    }

    /// <summary>The players by seat, Ann first.</summary>
    public IReadOnlyList<OnlinePlayer> Players => players;

    /// <summary>Logs the four in, seat by seat on the servers given (the first registers them all), and seats them.</summary>
    public static Task<SocketTable> OpenAsync(IClock clock, string group, params GameServerHost[] silos) =>
        OpenAsync(clock, group, name => Cardroom.Server.Tests.Support.Players.Register(silos[0], name),
            silos.Select(s => new Gateway(s.Settings.Port, s.Settings.Path)).ToArray());

    /// <summary>Logs the four in, seat by seat on the gateways given, with the tokens <paramref name="register"/> gives,
    /// and seats them.</summary>
    public static async Task<SocketTable> OpenAsync(IClock clock, string group, Func<string, string> register, params Gateway[] gateways)
    {
        var zone = group switch { "vusk" => "Vusk", "gral" => "Gral", _ => "Dorvel" };
        var players = new OnlinePlayer[4];
        var table = new SocketTable(players, zone);
        await table.LogInAsync(clock, register, gateways);
        var ann = players[0];
        ann.Client.CreateRoom(new RoomCreationSettings { Name = "Anns Room", GroupId = group });
        await table.UntilAsync(() => players.All(p => p.Client.GetRoomByName("Anns Room") is not null), "the room");
        var roomId = ann.Client.GetRoomByName("Anns Room")!.Id;
        foreach (var p in players)
            p.Client.JoinRoom(roomId);
        await table.UntilAsync(() => players.All(p => p.Client.GetRoomById(roomId) is { } r && r.PlayerList.Count == 4), "the joins");
        for (var seat = 1; seat <= 4; seat++)
            players[seat - 1].Client.SetRoomVariables([new WireVariable(Seat(seat), Names[seat - 1])], players[seat - 1].Client.GetRoomById(roomId));
        await table.UntilAsync(() => Enumerable.Range(1, 4).All(s => ann.Client.GetRoomById(roomId)!.Variables.GetText(Seat(s)) == Names[s - 1]), "the seats");
        ann.Client.ChangeRoomName(ann.Client.GetRoomById(roomId)!, "__Anns Room - 7");
        await table.UntilAsync(() => players.All(p => p.Client.GetRoomById(roomId)!.Name == "__Anns Room - 7"), "the start");
        for (var seat = 1; seat <= 4; seat++)
            players[seat - 1].SitDown(players[seat - 1].Client.GetRoomById(roomId)!, seat);
        return table;
    }

    /// <summary>A gateway of a server: its loopback port and path.</summary>
    public sealed record Gateway(int Port, string Path = "/game");

    /// <summary>The id of the room the four sat down in.</summary>
    public int RoomId => players[0].Room!.Id;

    /// <summary>After the server came back, the four log in again on new clients (seat by seat on the gateways given),
    /// join the room by its id and sit down again at their seats.</summary>
    public async Task RejoinAsync(IClock clock, Func<string, string> register, params Gateway[] gateways)
    {
        var roomId = RoomId;
        Close();
        Array.Clear(players);
        await LogInAsync(clock, register, gateways);
        await UntilAsync(() => players.All(p => p.Client.GetRoomById(roomId) is not null), "the room after the restart");
        foreach (var p in players)
            p.Client.JoinRoom(roomId);
        await UntilAsync(() => players.All(p => p.Client.GetRoomById(roomId) is { } r && r.PlayerList.Count == 4), "the joins after the restart");
        for (var seat = 1; seat <= 4; seat++)
            players[seat - 1].SitDown(players[seat - 1].Client.GetRoomById(roomId)!, seat, rejoin: true);
    }

    private async Task LogInAsync(IClock clock, Func<string, string> register, Gateway[] gateways)
    {
        // A login slowed past the server's silence by a loaded machine is tried again.
        var lost = new bool[4];
        for (var attempt = 1; attempt <= 5 && (attempt == 1 || lost.Any(l => l)); attempt++)
        {
            for (var i = 0; i < 4; i++)
            {
                if (players[i] is not null && !lost[i])
                    continue;
                players[i]?.Client.Reset();
                lost[i] = false;
                var token = register(Names[i]);
                var gateway = gateways[i % gateways.Length];
                var client = new GameServerClient(new GameServerClientOptions { Clock = clock, Token = () => token, Path = gateway.Path });
                players[i] = new OnlinePlayer(Names[i], client, clock, seed: i + 1);
                var seat = i;
                client.AddEventListener(GameServerEventKind.ConnectionLost, _ => lost[seat] = true);
                client.AddEventListener(GameServerEventKind.Connection, e => lost[seat] |= !e.Success);
                client.Connect("127.0.0.1", gateway.Port, zone);
                // The lag monitor's pings keep the line open, and the room hears them as "CONN" once seated.
                client.EnableLagMonitor(true, 5);
                client.Login(Names[i], "", zone);
            }
            await UntilAsync(() => players.All(p => p.Client.MySelf is not null) || lost.Any(l => l), "the logins", TimeSpan.FromSeconds(30));
        }
        if (lost.Any(l => l))
            throw new TimeoutException($"The logins to {zone} failed five times over.");
    }

    /// <summary>Steps every player until <paramref name="done"/> holds; fails naming <paramref name="what"/> after
    /// <paramref name="timeout"/> (30 s unless given). The loop has a thread of its own, so the players' pings and acks
    /// never wait behind the servers' work in the thread pool.</summary>
    public Task UntilAsync(Func<bool> done, string what, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var loop = new Thread(() =>
        {
            try
            {
                while (!done())
                {
                    if (DateTime.UtcNow > end)
                        throw new TimeoutException($"Waited in vain for {what} ({zone}; the tables are at "
                            + string.Join(", ", players.Select(p => (p.State?.status ?? "-") + (p.Client.IsConnected ? "" : " (disconnected)"))) + ").");
                    foreach (var p in players)
                        p.Step();
                    // The tables' waits are short on this clock: a yield, not a sleep, between looks.
                    Thread.Sleep(0);
                }
                finished.SetResult();
            }
            catch (Exception e)
            {
                finished.SetException(e);
            }
        }) { IsBackground = true, Name = "Socket table " + zone };
        loop.Start();
        return finished.Task;
    }

    /// <summary>Plays until every table shows the game's end.</summary>
    public Task PlayToTheEndAsync(TimeSpan timeout) => UntilAsync(() => players.All(p => p.State?.status == "gen"), "the game's end", timeout);

    /// <summary>Drops every client.</summary>
    public void Close()
    {
        foreach (var p in players)
            p.Client.Reset();
    }
}
