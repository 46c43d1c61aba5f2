using System.Diagnostics;
using Cardroom.App;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.Testing;
using Cardroom.Rooms.Protocol;

namespace Cardroom.Bench;

/// <summary>
/// Times one frame of the whole app whose game-server client has 5,000 events queued (by default): lobby chat,
/// other users' variables, room variables, latency replies and game-state updates, in a mix, as a busy room sends
/// them. The frame dispatches them all, each through the manager's handler and its static event to the app's
/// listeners. Prints p50 and p95 in milliseconds; the last line sums them up.
/// </summary>
public static class NetDispatchBench
{
    /// <summary>Runs the benchmark: <c>[--events N] [--frames F]</c> (5,000 events, 50 frames by default).</summary>
    public static int Run(string[] args)
    {
        var events = BenchOptions.Int(args, "--events", 5_000);
        var frames = BenchOptions.Int(args, "--frames", 50);
        Console.WriteLine($"one frame dispatching {events:N0} queued game-server events, {Environment.ProcessorCount} cores (milliseconds)");
        var ui = new SceneHarness();
        var server = new Server();
        AppScene.BuildInto(ui.Scene, new AppServices { Deployment = new DeploymentSettings { Server = "ws://127.0.0.1:9933" }, GameServer = server });
        ui.Frame();
        var net = ui.Root.GetComponent<NetfortMgr>()!;
        net.Connect();
        server.Say(ServerEvents.LoggedIn("Dorvel", new WireUser(1, "Ann"), [new WireRoom { Id = 1, Name = NetfortMgr.LOBBY }]));
        server.Say(ServerEvents.RoomJoined(new WireRoom { Id = 1, Name = NetfortMgr.LOBBY }));
        server.Say(ServerEvents.UserEnteredRoom(1, false, new WireUser(2, "Bob")));
        ui.Frame(2);
        var batch = Batch(events);
        var times = new List<double>(frames);
        for (var i = 0; i <= frames; i++)
        {
            foreach (var frame in batch)
                server.Say(frame);
            if (net.pakt!.QueuedEventCount != events)
                throw new InvalidOperationException($"{net.pakt.QueuedEventCount} events queued, not {events}");
            var started = Stopwatch.GetTimestamp();
            ui.Frame();
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (net.pakt.QueuedEventCount != 0)
                throw new InvalidOperationException($"{net.pakt.QueuedEventCount} events left after the frame");
            // The first frame warms the code up.
            if (i > 0)
                times.Add(ms);
        }
        times.Sort();
        var p50 = times[times.Count / 2];
        var p95 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.95) - 1)];
        Console.WriteLine($"p50 {p50:F2} ms, p95 {p95:F2} ms over {frames} frames");
        Console.WriteLine($"dispatch: {events} events in one frame, p50 {p50:F2} ms, p95 {p95:F2} ms");
        return 0;
    }

    private static List<byte[]> Batch(int count)
    {
        var frames = new List<byte[]>(count);
        for (var i = 0; i < count; i++)
        {
            var message = (i % 5) switch
            {
                0 => ServerEvents.PublicMessage(1, 2, "Bob", "hello " + i),
                1 => ServerEvents.UserVariablesUpdated(2, [new WireVariable("muted", i % 2 == 0)]),
                2 => ServerEvents.RoomVariablesUpdated(1, [new WireVariable("p1", "Ann"), new WireVariable("p1Ready", true)]),
                3 => ServerEvents.ExtensionResponse("CONN", new PaktObject().PutInt("p1", 80).PutInt("p1Age", 1).PutInt("w", 0).PutInt("d", 0), 1),
                _ => ServerEvents.ExtensionResponse("res", new PaktObject().PutText("status", "ply").PutInt("turnPlayer", 2), 1),
            };
            frames.Add(WireFormat.WriteUtf8(message));
        }
        return frames;
    }


    // A server that says only what the benchmark hands it, to the last client made.
    private sealed class Server : IGameServerClientFactory, IGameServerTransport
    {
        private IGameServerTransportSink? sink;
        private readonly Platform.Runtime.ManualClock clock = new();

        public IGameServerClient Create() => new GameServerClient(new GameServerClientOptions { Clock = clock }, this);

        public void Say(WireMessage message) => Say(WireFormat.WriteUtf8(message));

        public void Say(byte[] frame) => sink!.Received(frame);

        public void Open(string host, int port, IGameServerTransportSink sink)
        {
            this.sink = sink;
            sink.Opened();
        }

        public void Send(byte[] frame) { }

        public void Close() { }

        public void Poll() { }
    }
}
