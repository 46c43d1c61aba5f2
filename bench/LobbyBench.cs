/*
 * Builds the app as one signed-in user, crowds its lobby with simulated users and rooms, and
 * prints how long the lists take to fill and how long frames take under room events. Run reads the
 * options and owns a temporary folder; Measure does the work in a fixed order: registry records,
 * app sign-in, other clients, rooms, the timed fill, then the timed frames. The names list ties
 * these stages together, because user i, record "key" + name and room i are all found through it.
 * The app advances only when a frame is run, and the other clients only when they are dispatched.
 */
using System.Diagnostics;
using Cardroom.App;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Lobby;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Rules;

namespace Cardroom.Bench;

/// <summary>
/// The lobby of the whole app over the fake game server and an embedded cloud on disk: 1,500 other users in "The
/// Lobby" (each with a registry record) and 300 game rooms. Times how long entering the lobby takes until both lists
/// are filled (every room row, every player row with its rank read), then the app's frame time while the rooms change
/// 50 times a second (a user joining or leaving a room: a count change and a details request answered to every row).
/// The virtual clock runs at 60 frames a second; times are wall-clock. The last line sums them up.
/// </summary>
public static class LobbyBench
{
    /// <summary>
    /// The same name is used for the server registration, the registry record and the stored player
    /// id; the sign-in depends on all three agreeing.
    /// </summary>
    private const string OwnName = "Ann";

    /// <summary>Runs the benchmark: <c>[--users N] [--rooms R] [--seconds S] [--rate E]</c> (1,500, 300, 10, 50 by default).</summary>
    public static int Run(string[] args)
    {
        var users = BenchOptions.Int(args, "--users", 1_500);
        // Room i is created by user i, so the count is capped at the number of users: 100 users
        // and 300 rooms asked for gives 100 rooms.
        var rooms = Math.Min(BenchOptions.Int(args, "--rooms", 300), users);
        var seconds = BenchOptions.Int(args, "--seconds", 10);
        var rate = BenchOptions.Int(args, "--rate", 50);
        Console.WriteLine($"the lobby with {users:N0} users and {rooms} rooms on the fake server, {Environment.ProcessorCount} cores");

        var folder = Directory.CreateTempSubdirectory("cardroom-bench-lobby-").FullName;
        try
        {
            // Measure opens the backend and the settings inside itself, so they are disposed
            // before the finally block deletes the folder under them.
            return Measure(folder, users, rooms, seconds, rate);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(string folder, int users, int roomCount, int seconds, int rate)
    {
        using var backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder, RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(), PinHashIterations = 1000 });
        // The app's own user comes last, so index i below the user count names the same person
        // here and in the list of clients.
        var names = Enumerable.Range(0, users).Select(i => $"Player{i}").Append(OwnName).ToList();
        // With 1,500 users there are 1,501 records, written as commits of 1,000 and 501. The rank
        // varies with the name's length: Player7 gets 2007 and Player1499 gets 2010.
        foreach (var chunk in names.Chunk(1000))
            backend.Documents.Commit(chunk.Select(n => DocumentWrite.Of("Users", "key" + n, DocumentWriteKind.Create,
                new Dictionary<string, object?> { ["nm"] = n, ["uNm"] = n.ToUpperInvariant(), ["dRnk"] = 2000L + n.Length, ["vRnk"] = 2000L })).ToList());

        var ui = new SceneHarness();
        var server = new FakeGameServer(ui.Clock);
        var token = server.Register(OwnName);
        using var settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        // Written before the scene is built, so the app starts with the key of a record that
        // already exists.
        settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "key" + OwnName);
        using var cloud = new EmbeddedCloudClient(backend, ui.Host);
        AppScene.BuildInto(ui.Scene, new AppServices
        {
            Settings = settings, Cloud = cloud, Deployment = new DeploymentSettings { Server = "ws://127.0.0.1:9933" },
            GameServer = server.ClientFactory(() => token),
        });
        var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
        // Both the registry and the home panel must be there before the lobby can be opened. The
        // short sleep gives real time to work outside the frame loop, as the virtual clock does
        // not wait for it.
        for (var frame = 0; navigator.myRegistry is null || navigator.currPanel?.Name != "HomePanel"; frame++)
        {
            if (frame > 5000)
                throw new InvalidOperationException("The app did not reach its home screen signed in.");
            ui.Frame();
            Thread.Sleep(1);
        }
        ui.RunFor(3_000);

        var others = new List<IGameServerClient>(users);
        for (var i = 0; i < users; i++)
        {
            var client = server.CreateClient(server.Register(names[i]));
            client.Connect("127.0.0.1", server.Port, "Dorvel");
            client.Login(names[i], "", "Dorvel");
            // Replies wait in the client's queue until Dispatch, so the login must be dispatched
            // before the lobby room can be looked up by name.
            client.Dispatch();
            client.JoinRoom(client.GetRoomByName(RoomNames.Lobby)!.Id);
            client.Dispatch();
            others.Add(client);
        }
        var games = new[] { "dorvel", "vusk", "gral" };
        for (var i = 0; i < roomCount; i++)
        {
            var owner = others[i];
            // The game cycles with i, so rooms 0, 1 and 2 get different games and room 3 starts
            // over. The name pattern, such as "Player0s Room", is used again to find the room
            // during the events.
            owner.CreateRoom(NetfortMgr.RoomSettingsFor(names[i] + "s Room", games[i % 3], 8));
            owner.Dispatch();
            owner.JoinRoom(owner.GetRoomByName(names[i] + "s Room")!.Id);
            owner.Dispatch();
        }
        // Empties what the other clients queued during the set-up, so this work stays out of the
        // fill time.
        DispatchAll(others);

        var lobby = ui.Root.GetComponentInChildren<Lobby>(includeInactive: true)!;
        var started = Stopwatch.GetTimestamp();
        ui.Host.Invoke(() => navigator.gotoMulti("Dorvel"));
        var frames = 0;
        // Both lists must be full. The app's own user may have a row too, so the player count is a
        // lower bound and not an exact match.
        while (Rows(lobby.roomScrollViewMgr) < roomCount || RankedRows(lobby) < users)
        {
            if (++frames > 500_000)
                throw new InvalidOperationException($"The lists did not fill: {Rows(lobby.roomScrollViewMgr)} rooms, {RankedRows(lobby)} ranked players.");
            ui.Frame();
        }
        var fill = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Console.WriteLine($"lists filled: {roomCount} room rows and {users:N0} ranked player rows in {fill:F0} ms ({frames} frames, {frames / 60.0:F1} s of virtual time)");

        // Room events: the users after the room owners take turns joining and leaving the rooms.
        var times = new List<double>();
        var total = seconds * 60;
        var sent = 0;
        var visitors = others.Skip(roomCount).ToList();
        var inRoom = new Dictionary<IGameServerClient, Room>();
        for (var f = 0; f < total; f++)
        {
            // Counts the events due since the start, not per frame, so rounding does not add up.
            // At 50 a second the first frames bring the total to 0, 1, 2, 3, 4, 5 and 5, and frame
            // 60 brings it to 50.
            var due = (f + 1) * rate / 60;
            for (; sent < due; sent++)
            {
                // Visitors act in turn, and each one's second turn undoes its first. By default
                // 500 events meet 1,200 visitors, so each acts at most once and joins.
                var visitor = visitors[sent % visitors.Count];
                // Remove both tests whether the visitor is in a room and clears the entry, so its
                // next turn is a join again.
                if (inRoom.Remove(visitor, out var room))
                {
                    visitor.LeaveRoom(room);
                }
                else
                {
                    var target = visitor.GetRoomByName(names[sent % roomCount] + "s Room")!;
                    visitor.JoinRoom(target.Id);
                    inRoom[visitor] = target;
                }
                visitor.Dispatch();
            }
            // Only the app's frame is timed; sending the events and dispatching the other clients
            // fall outside the interval.
            var at = Stopwatch.GetTimestamp();
            ui.Frame();
            times.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
            // Every half second of virtual time the idle clients are emptied too, or their queues
            // would grow through the run.
            if (f % 30 == 29)
                DispatchAll(others);
        }
        times.Sort();
        var p50 = times[times.Count / 2];
        // The nearest rank, less one for the index: 600 frames give 570 and so index 569.
        var p95 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.95) - 1)];
        Console.WriteLine($"frame time under {rate} room events a second: p50 {p50:F2} ms, p95 {p95:F2} ms, max {times[^1]:F2} ms over {total} frames");
        Console.WriteLine($"lobby: lists filled in {fill:F0} ms ({users} users, {roomCount} rooms); frames under {rate} room events/s p50 {p50:F2} ms, p95 {p95:F2} ms");
        // The scene goes first, while the cloud client, settings and backend it uses are still
        // open; they are disposed on return.
        ui.Scene.DestroyImmediate(ui.Root);
        return 0;
    }

    private static void DispatchAll(List<IGameServerClient> clients)
    {
        foreach (var client in clients)
            client.Dispatch();
    }

    /// <summary>
    /// A list that does not exist yet counts as empty, which keeps the fill loop running; inactive
    /// rows are left out.
    /// </summary>
    private static int Rows(ScrollviewMgr? pool) => pool?.objList.Count(r => r.ActiveSelf) ?? 0;

    /// <summary>
    /// A row counts only once its key is set, so one that is merely shown does not end the fill.
    /// </summary>
    private static int RankedRows(Lobby lobby) =>
        lobby.playerScrollViewMgr?.objList.Count(r => r.ActiveSelf && r.GetComponent<LobbyPlayerRowScript>() is { key.Length: > 0 }) ?? 0;
}
