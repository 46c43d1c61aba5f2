using System.Net;
using Cardroom.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Cloud.Accounts;
using Cardroom.Server.Accounts;
using Cardroom.Server.CloudApi;
using Cardroom.Server.Gateway;
using Cardroom.Server.Grains;
using Cardroom.Server.Sockets;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Zone;
using Cardroom.Server.Voice;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Cardroom.Server.Hosting;

/// <summary>
/// Builds the server: Kestrel with the WebSocket gateway and the loopback operator endpoint, co-hosting an
/// Orleans silo (no Orleans client gateway) over the cloud backend's store: localhost clustering and the SQLite
/// store by default, or, with a store connection string, the store and the cluster's membership in that PostgreSQL
/// database, shared by silos on several machines.
/// </summary>
public static class GameServerApp
{
    /// <summary>Builds the server for <paramref name="settings"/>. <paramref name="clock"/> drives rooms and
    /// connection timers (the real clock unless a test gives its own), <paramref name="roomClock"/> the rooms alone
    /// when given; <paramref name="cloud"/> is the store, opened in the data folder when null.</summary>
    public static WebApplication Build(ServerSettings settings, IClock? clock = null, CloudBackend? cloud = null,
        string[]? args = null, LogLevel logLevel = LogLevel.Information, IClock? roomClock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (ServerStartCheck.Problem(settings) is { } problem)
            throw new InvalidOperationException(problem);

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args ?? [] });
        builder.Logging.SetMinimumLevel(logLevel);
        builder.Logging.AddFilter("Orleans", logLevel < LogLevel.Warning ? LogLevel.Warning : logLevel);
        builder.Logging.AddFilter("Microsoft", logLevel < LogLevel.Warning ? LogLevel.Warning : logLevel);
        // The runtime's retry pipelines log every placement at Information.
        builder.Logging.AddFilter("Polly", logLevel < LogLevel.Warning ? LogLevel.Warning : logLevel);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            var address = settings.Address == "localhost" ? IPAddress.Loopback : IPAddress.Parse(settings.Address);
            kestrel.Listen(address, settings.Port, listen =>
            {
                if (!string.IsNullOrEmpty(settings.CertificatePath))
                    listen.UseHttps(settings.CertificatePath, settings.CertificatePassword);
            });
            kestrel.Listen(IPAddress.Loopback, settings.OperatorPort, listen => listen.Use(OperatorEndpoint.MarkConnections));
        });
        var shared = !string.IsNullOrWhiteSpace(settings.StoreConnectionString);
        if (shared)
            ClusterTables.Apply(settings.StoreConnectionString!);
        builder.Host.UseOrleans(silo =>
        {
            if (shared)
            {
                silo.UseAdoNetClustering(options =>
                {
                    options.Invariant = ClusterTables.Invariant;
                    options.ConnectionString = settings.StoreConnectionString;
                });
                silo.Configure<ClusterOptions>(options =>
                {
                    options.ClusterId = settings.ClusterId;
                    options.ServiceId = "cardroom";
                });
                silo.Configure<EndpointOptions>(options =>
                {
                    options.AdvertisedIPAddress = IPAddress.Parse(settings.SiloAddress);
                    options.SiloPort = settings.SiloPort;
                    // No Orleans clients: players come in through the WebSocket gateway.
                    options.GatewayPort = 0;
                });
            }
            else
            {
                var primary = settings.PrimarySiloPort > 0 ? new IPEndPoint(IPAddress.Loopback, settings.PrimarySiloPort) : null;
                silo.UseLocalhostClustering(settings.SiloPort, gatewayPort: 0, primary, serviceId: "cardroom", clusterId: settings.ClusterId);
            }
            // The strongly consistent directory hands a leaving silo's entries over: with the default one, every
            // other silo loses the grains (a zone, its rooms) whose entries the leaving silo kept.
#pragma warning disable ORLEANSEXP003
            silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        });

        var store = cloud ?? CloudBackend.Open(new CloudBackendOptions
        {
            DataFolder = Path.Combine(settings.DataFolder, "cloud"),
            PostgresConnectionString = shared ? settings.StoreConnectionString : null,
            ExternalUserInfoUrl = settings.ExternalUserInfoUrl,
        });
        var services = builder.Services;
        services.AddSingleton(settings);
        var serverClock = clock ?? new RealClock(settings.NetworkSpeed);
        services.AddSingleton(serverClock);
        services.AddSingleton(new RoomClock(roomClock ?? (settings.GameSpeed == 1 || clock is not null ? serverClock : new RealClock(settings.GameSpeed))));
        // Made by the container, so the container closes the store it opened.
        services.AddSingleton(_ => new ServerStore(store, ownsBackend: cloud is null));
        services.AddSingleton(new TokenService(store));
        var registry = new PlayerRegistry(store);
        services.AddSingleton(registry);
        var records = new StoreGameRecords(store, registry, settings);
        services.AddSingleton(records);
        services.AddSingleton<IGameRecords>(records);
        services.AddSingleton<InFlightProbe>();
        services.AddSingleton(sp => new Lazy<IGatewayObserver>(() =>
        {
            var gateway = sp.GetRequiredService<GatewayObserver>();
            return LocalGateways.Add(sp.GetRequiredService<IGrainFactory>().CreateObjectReference<IGatewayObserver>(gateway), gateway);
        }));
        services.AddSingleton<GatewayObserver>();
        services.AddSingleton<RequestDispatcher>();
        services.AddSingleton<GameGateway>();
        services.AddSingleton<OperatorEndpoint>();
        services.AddHostedService<GatewaySweeper>();
        services.AddSingleton<RoomAlarms>();
        services.AddHostedService(sp => sp.GetRequiredService<RoomAlarms>());
        services.AddSingleton<RoomJournals>();
        services.AddHostedService(sp => sp.GetRequiredService<RoomJournals>());
        services.AddSingleton<RoomRestorer>();
        services.AddHostedService(sp => sp.GetRequiredService<RoomRestorer>());
        // Every game room runs the room extension "Dor": the authority of its game.
        services.AddSingleton(DorvelExtension.Factory());
        // Every zone runs the zone extension: private texts, kicks, room details.
        services.AddSingleton(ZoneExtension.Factory());
        services.AddSingleton<CloudEndpoint>();
        services.AddHostedService<BanSweeper>();
        services.AddSingleton<VoiceTickets>();
        services.AddSingleton<VoiceRelay>();
        services.AddHostedService<VoiceSweeper>();

        var app = builder.Build();
        app.Services.GetRequiredService<ServerStore>();
        // The operator port serves the operator endpoint and nothing else; the game port never serves it.
        var operatorEndpoint = app.Services.GetRequiredService<OperatorEndpoint>();
        app.MapWhen(OperatorEndpoint.IsOperatorConnection, branch => branch.Run(operatorEndpoint.HandleAsync));
        // Sockets write their queued frames in one go.
        app.Use(HeldWriteStream.Install);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        var gateway = app.Services.GetRequiredService<GameGateway>();
        // WebSocket requests never end by themselves: without this a stop waits out its timeout, and the silo
        // then stops without handing over, which costs other silos the grains it kept directory entries for.
        // The rooms' latest journals are in the store before the players hear that the server is going.
        var journals = app.Services.GetRequiredService<RoomJournals>();
        app.Lifetime.ApplicationStopping.Register(() =>
        {
            journals.FlushAsync().GetAwaiter().GetResult();
            gateway.CloseAll();
        });
        var observer = app.Services.GetRequiredService<Lazy<IGatewayObserver>>();
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            if (observer.IsValueCreated)
                LocalGateways.Remove(observer.Value);
        });
        var voice = app.Services.GetRequiredService<VoiceRelay>();
        app.Lifetime.ApplicationStopping.Register(voice.CloseAll);
        app.Map(settings.Path, gateway.AcceptAsync);
        app.Map(settings.CloudPath, app.Services.GetRequiredService<CloudEndpoint>().AcceptAsync);
        app.Map(settings.VoicePath, voice.AcceptAsync);
        return app;
    }
}
