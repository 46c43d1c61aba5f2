using Cardroom.Online.Rig;
using System.Diagnostics;
using System.Net.Http.Json;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Hosting;

namespace Cardroom.Online.Tests.Rig;

/// <summary>
/// The real game server (Kestrel on free loopback ports, one silo, a temporary data folder) and a whole app per
/// player, each in its own load context, driven in lock step on virtual clocks: a step runs one frame in every app,
/// moves the server's clock by as much, then waits until the server has nothing in flight, failing after 2 s of real
/// time with what was pending.
/// </summary>
internal sealed class OnlineRig : IAsyncDisposable
{
    public const double FrameMs = 1000.0 / 60;
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(2);
    private readonly string dataFolder = Directory.CreateTempSubdirectory("cardroom-online-").FullName;
    private readonly List<RemoteApp> apps = new();
    private ServerSettings? settings;
    // With talking apps the rig keeps the apps' and the rooms' time in step with real time, which their audio runs on.
    private Stopwatch? pace;
    private double paceStart;

    private OnlineRig()
    {
    }

    /// <summary>The rooms' and connections' clock, moved with the apps' frames.</summary>
    public ManualClock ServerClock { get; } = new();

    /// <summary>The running server, or null while it is down.</summary>
    public GameServerHost? Server { get; private set; }

    public IReadOnlyList<RemoteApp> Apps => apps;

    public RemoteApp this[string player] => apps.Single(a => a.Player == player);

    /// <summary>Starts the server and an app for each of <paramref name="players"/>, each registered in the server's cloud
    /// (a "Users" document under the key "key" + name) and signed in to it with a token.</summary>
    public static async Task<OnlineRig> StartAsync(params string[] players)
    {
        var rig = new OnlineRig();
        await rig.StartServerAsync();
        foreach (var player in players)
        {
            var key = "key" + player;
            rig.Server!.Cloud.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = player, ["uNm"] = player.ToUpperInvariant(), ["ADM"] = 0L }, merge: false);
            var token = rig.Server.Tokens.Issue(key);
            rig.apps.Add(new RemoteApp(player, $"ws://127.0.0.1:{rig.settings!.Port}", token, key));
        }
        return rig;
    }

    /// <summary>
    /// Starts the server and a talking app for each player of <paramref name="tones"/>: signed in to the server's cloud
    /// by its stored token, its microphone a WAV file of a steady tone of the given frequency, its speaker a recorder.
    /// Connections (the voice relay's speaking marks and rate limits among them) run on real time, and every step waits
    /// for real time to catch up with the virtual time it moved.
    /// </summary>
    public static async Task<OnlineRig> StartTalkingAsync(IReadOnlyDictionary<string, double> tones)
    {
        var rig = new OnlineRig();
        await rig.StartServerAsync(new RealClock());
        foreach (var (player, hz) in tones)
        {
            var key = "key" + player;
            rig.Server!.Cloud.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = player, ["uNm"] = player.ToUpperInvariant(), ["ADM"] = 0L }, merge: false);
            var token = rig.Server.Tokens.Issue(key);
            var microphone = Path.Combine(rig.dataFolder, player + ".wav");
            File.WriteAllBytes(microphone, Platform.Voice.Audio.WavCapture.Write(Platform.Testing.ToneAnalysis.Tone(hz, 1000)));
            rig.apps.Add(new RemoteApp(player, $"ws://127.0.0.1:{rig.settings!.Port}", token, key, microphone));
        }
        rig.pace = Stopwatch.StartNew();
        rig.paceStart = rig.ServerClock.CurrentTime;
        return rig;
    }

    /// <summary>Starts the server, on the ports and data folder of its first start when it ran before; with
    /// <paramref name="connectionClock"/> the connections run on it and only the rooms on <see cref="ServerClock"/>.</summary>
    public async Task StartServerAsync(IClock? connectionClock = null)
    {
        var first = settings;
        Server = await GameServerHost.StartAsync(connectionClock ?? ServerClock, roomClock: connectionClock is null ? null : ServerClock, configure: s =>
        {
            s.DataFolder = dataFolder;
            if (first is not null)
            {
                s.Port = first.Port;
                s.OperatorPort = first.OperatorPort;
                s.SiloPort = first.SiloPort;
            }
        });
        settings = Server.Settings;
    }

    /// <summary>Stops the server; its clients' sockets close.</summary>
    public async Task StopServerAsync()
    {
        if (Server is { } server)
        {
            Server = null;
            await server.DisposeAsync();
        }
    }

    /// <summary>The length of a step's frame in milliseconds; longer frames run long games in fewer steps.</summary>
    public double FrameLength { get; private set; } = FrameMs;

    /// <summary>Every app and the server's clock move by <paramref name="milliseconds"/> a step from now on.</summary>
    public void SetFrameLength(double milliseconds)
    {
        FrameLength = milliseconds;
        foreach (var app in apps)
            app.Call(nameof(AppInstance.SetFrameMs), milliseconds);
    }

    /// <summary>One frame in every app, the server's clock moved as far, then the server settles.</summary>
    public void Step()
    {
        foreach (var app in apps)
            app.Call(nameof(AppInstance.Frame));
        ServerClock.Advance(FrameLength);
        Settle();
        if (pace is not null && ServerClock.CurrentTime - paceStart - pace.Elapsed.TotalMilliseconds is var ahead and > 1)
            Thread.Sleep(TimeSpan.FromMilliseconds(ahead));
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxVirtualMs"/> of the apps' time.</summary>
    public void RunUntil(Func<bool> done, string what, double maxVirtualMs = 10_000, Action? eachStep = null)
    {
        var end = ServerClock.CurrentTime + maxVirtualMs;
        while (!done())
        {
            if (ServerClock.CurrentTime > end)
                throw new Xunit.Sdk.XunitException($"Not {what} within {maxVirtualMs} ms of virtual time; pending: {Pending()}; journals:\n{Journals()}");
            Step();
            eachStep?.Invoke();
        }
    }

    /// <summary>Steps for <paramref name="virtualMs"/> of the apps' time.</summary>
    public void RunFor(double virtualMs, Action? eachStep = null)
    {
        var end = ServerClock.CurrentTime + virtualMs;
        while (ServerClock.CurrentTime + 1e-9 < end)
        {
            Step();
            eachStep?.Invoke();
        }
    }

    /// <summary>Ends <paramref name="player"/>'s app and builds it again over its files, as a restarted program.</summary>
    public void Rebuild(string player)
    {
        var old = this[player];
        var folder = old.Call<string>(nameof(AppInstance.KeepFiles));
        old.Dispose();
        var rebuilt = new RemoteApp(player, old.Server, old.Token, old.Key, folder: folder);
        rebuilt.Call(nameof(AppInstance.SetFrameMs), FrameLength);
        apps[apps.IndexOf(old)] = rebuilt;
    }

    /// <summary>Steps until the apps of <paramref name="players"/> (every app without) show the home screen with their
    /// players' records loaded from the server's cloud.</summary>
    public void ComeHome(string[]? players = null, Action? eachStep = null) =>
        RunUntil(() => (players?.Select(p => this[p]) ?? apps).All(a => a.Call<bool>(nameof(AppInstance.HomeWithRecord))), "home with the record",
            maxVirtualMs: 20_000, eachStep: eachStep);

    /// <summary>Each of <paramref name="players"/> connects and logs in, then joins "The Lobby".</summary>
    public void LogIn(params string[] players)
    {
        foreach (var p in players)
            this[p].Call(nameof(AppInstance.Connect));
        RunUntil(() => players.All(p => this[p].Call<bool>(nameof(AppInstance.IsConnected))), "connected");
        foreach (var p in players)
            this[p].Call(nameof(AppInstance.Login));
        RunUntil(() => players.All(p => Has(p, "loggedIn:True:")), "logged in");
        foreach (var p in players)
            this[p].Call(nameof(AppInstance.JoinRoom), this[p].Call<int>(nameof(AppInstance.RoomId), "The Lobby"));
        RunUntil(() => players.All(p => this[p].Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains("The Lobby")), "in the lobby");
    }

    /// <summary>In their lobby, the first of <paramref name="four"/> makes his room of <paramref name="group"/> ("dorvel",
    /// "vusk", "gral") from its create button; the others join it from its row and sit at seats 2 to 4 in turn, each
    /// seen seated on the organizer's room screen before the next comes.</summary>
    public void SeatFromLobby(string group, string[] four)
    {
        var organizer = this[four[0]];
        var room = four[0] + "s Room";
        organizer.Call(nameof(AppInstance.CreateGameRoomFromLobby), group);
        RunUntil(() => organizer.Call<string>(nameof(AppInstance.RoomScreenRoom)) == room, four[0] + " in his room");
        for (var seat = 2; seat <= 4; seat++)
        {
            var player = this[four[seat - 1]];
            RunUntil(() => player.Call<string[]>(nameof(AppInstance.LobbyRooms)).Any(r => r.StartsWith(room + "|", StringComparison.Ordinal)), room + " listed for " + player.Player);
            player.Call(nameof(AppInstance.TapRoomRow), room);
            RunUntil(() => player.Call<string>(nameof(AppInstance.RoomScreenRoom)) == room, player.Player + " in " + room);
            player.Call(nameof(AppInstance.SitOnRoomScreen), seat);
            var name = player.Player;
            RunUntil(() => organizer.Call<string[]>(nameof(AppInstance.RoomScreenSeats))[seat - 1] == name, name + " seated at " + seat);
        }
    }

    /// <summary>Whether <paramref name="player"/>'s journal holds <paramref name="entry"/>.</summary>
    public bool Has(string player, string entry) => this[player].Call<string[]>(nameof(AppInstance.Journal)).Contains(entry);

    /// <summary>Whether <paramref name="player"/> logged <paramref name="line"/>.</summary>
    public bool Logged(string player, string line) => this[player].Call<string[]>(nameof(AppInstance.Log)).Contains(line);

    /// <summary>Posts to the server's operator endpoint.</summary>
    public async Task OperatorAsync(string path, object body)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.PostAsJsonAsync(new Uri(Server!.OperatorUri, path), body);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>The server's gateway ends <paramref name="player"/>'s socket without a word, as a lost network does.</summary>
    public void CutSocket(string player) => Server!.Gateway.Connections.Single(c => c.Session?.Name == player).Abort();

    /// <summary>Ends every socket on which <paramref name="player"/> is logged in, if any: called at every step it keeps the
    /// player away, as a network that drops each new connection.</summary>
    public void KeepCut(string player)
    {
        foreach (var connection in Server!.Gateway.Connections.Where(c => c.Session?.Name == player).ToList())
            connection.Abort();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var app in apps)
            app.Dispose();
        await StopServerAsync();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The server is caught up once nothing has been in flight for two looks in a row; without a server the network
    // is still given a moment, so that a refused connection is heard about as soon as it would be.
    private void Settle()
    {
        var watch = Stopwatch.StartNew();
        var quiet = 0;
        while (quiet < 2)
        {
            if (watch.Elapsed > SettleLimit)
                throw new TimeoutException($"Still in flight after {SettleLimit.TotalSeconds} s of real time: {Pending()}");
            Thread.Sleep(1);
            quiet = Server is null || Server.Gateway.Probe.Count == 0 ? quiet + 1 : 0;
        }
    }

    private string Pending()
    {
        var parts = apps.Select(a => a.Call<string>(nameof(AppInstance.Pending))).Where(p => p.Length > 0).ToList();
        if (Server is { } server && server.Gateway.Probe.Count > 0)
            parts.Insert(0, $"server: {server.Gateway.Probe.Count} requests");
        return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
    }

    private string Journals() => string.Join("\n", apps.Select(a => a.Player + ": " + string.Join(" | ", a.Call<string[]>(nameof(AppInstance.Journal)))));
}
