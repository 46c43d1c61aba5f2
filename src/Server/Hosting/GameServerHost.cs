using System.Net;
using System.Net.Sockets;
using Cardroom.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Gateway;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Hosting;

/// <summary>
/// A whole game server in this process for tests: free loopback ports, a temporary data folder (removed at the
/// end), the test's clock, computer seats on, and a probe of the work in flight.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string? ownedFolder;
    private int disposed;

    private GameServerHost(WebApplication app, ServerSettings settings, string? ownedFolder)
    {
        this.app = app;
        this.ownedFolder = ownedFolder;
        Settings = settings;
        GameUri = new Uri($"ws://127.0.0.1:{settings.Port}{settings.Path}");
        OperatorUri = new Uri($"http://127.0.0.1:{settings.OperatorPort}/");
        CloudUri = new Uri($"ws://127.0.0.1:{settings.Port}{settings.CloudPath}");
        VoiceUri = new Uri($"ws://127.0.0.1:{settings.Port}{settings.VoicePath}");
    }

    /// <summary>The settings the server runs with.</summary>
    public ServerSettings Settings { get; }

    /// <summary>The WebSocket address of the gateway.</summary>
    public Uri GameUri { get; }

    /// <summary>The WebSocket address of the remote cloud API.</summary>
    public Uri CloudUri { get; }

    /// <summary>The WebSocket address of the voice relay.</summary>
    public Uri VoiceUri { get; }

    /// <summary>The operator endpoint's base address.</summary>
    public Uri OperatorUri { get; }

    /// <summary>The server's services.</summary>
    public IServiceProvider Services => app.Services;

    /// <summary>The store the server keeps its data in.</summary>
    public CloudBackend Cloud => Services.GetRequiredService<ServerStore>().Backend;

    /// <summary>The token service (tests mint tokens with it).</summary>
    public Cardroom.Cloud.Accounts.TokenService Tokens => Services.GetRequiredService<Cardroom.Cloud.Accounts.TokenService>();

    /// <summary>The gateway of this silo.</summary>
    public GameGateway Gateway => Services.GetRequiredService<GameGateway>();

    /// <summary>Starts a server. <paramref name="clock"/> is the rooms' and connections' clock (a manual clock
    /// unless given), <paramref name="roomClock"/> the rooms' alone when given; <paramref name="cloud"/> shares a store
    /// with another host; <paramref name="primary"/> makes this silo join that host's cluster.</summary>
    public static async Task<GameServerHost> StartAsync(IClock? clock = null, CloudBackend? cloud = null,
        GameServerHost? primary = null, Action<ServerSettings>? configure = null, IClock? roomClock = null)
    {
        string? folder = null;
        if (cloud is null)
        {
            folder = Path.Combine(Path.GetTempPath(), "cardroom-server-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
        }
        // A free port found here may be taken (by any socket of a test running beside) before the server binds
        // it: then the server starts again on other ports.
        for (var attempt = 1; ; attempt++)
        {
            var ports = FreePorts(3);
            var settings = new ServerSettings
            {
                Port = ports[0],
                OperatorPort = ports[1],
                SiloPort = ports[2],
                PrimarySiloPort = primary?.Settings.SiloPort ?? 0,
                ClusterId = primary?.Settings.ClusterId ?? "test-" + Guid.NewGuid().ToString("N"),
                DataFolder = folder ?? cloud!.Options.DataFolder,
                ComputerSeats = true,
            };
            configure?.Invoke(settings);
            var app = GameServerApp.Build(settings, clock ?? new ManualClock(), cloud, logLevel: LogLevel.Warning, roomClock: roomClock);
            try
            {
                await app.StartAsync();
                return new GameServerHost(app, settings, folder);
            }
            catch (Exception e) when (attempt < 5 && IsAddressInUse(e))
            {
                await app.DisposeAsync();
            }
        }
    }

    private static bool IsAddressInUse(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is AddressInUseException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
                return true;
        return false;
    }

    /// <summary>Completes once this gateway has no request in flight.</summary>
    public Task WaitIdleAsync() => Gateway.Probe.WaitIdleAsync(TimeSpan.FromSeconds(10));

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
            await app.StopAsync(timeout.Token);
        await app.DisposeAsync();
        if (ownedFolder is not null)
        {
            try
            {
                Directory.Delete(ownedFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary><paramref name="count"/> different free loopback ports (free when asked: another socket may take one
    /// before it is bound).</summary>
    public static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        try
        {
            listeners.ForEach(l => l.Start());
            return listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        }
        finally
        {
            listeners.ForEach(l => l.Stop());
        }
    }
}
