using System.Net;
using Cardroom.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Cloud.Accounts;
using Cardroom.Server.Accounts;
using Cardroom.Server.CloudApi;
using Cardroom.Server.Gateway;
using Cardroom.Server.Grains;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Hosting;

/// <summary>
/// Builds the server: Kestrel with the WebSocket gateway and the loopback operator endpoint, co-hosting an
/// Orleans silo with localhost clustering (no Orleans client gateway), over the cloud backend's store.
/// </summary>
public static class GameServerApp
{
    /// <summary>Builds the server for <paramref name="settings"/>. <paramref name="clock"/> drives rooms and
    /// connection timers (the real clock unless a test gives its own); <paramref name="cloud"/> is the store,
    /// opened in the data folder when null.</summary>
    public static WebApplication Build(ServerSettings settings, IClock? clock = null, CloudBackend? cloud = null,
        string[]? args = null, LogLevel logLevel = LogLevel.Information)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (ServerStartCheck.Problem(settings) is { } problem)
            throw new InvalidOperationException(problem);

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args ?? [] });
        builder.Logging.SetMinimumLevel(logLevel);
        builder.Logging.AddFilter("Orleans", logLevel < LogLevel.Warning ? LogLevel.Warning : logLevel);
        builder.Logging.AddFilter("Microsoft", logLevel < LogLevel.Warning ? LogLevel.Warning : logLevel);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            var address = settings.Address == "localhost" ? IPAddress.Loopback : IPAddress.Parse(settings.Address);
            kestrel.Listen(address, settings.Port, listen =>
            {
                if (!string.IsNullOrEmpty(settings.CertificatePath))
                    listen.UseHttps(settings.CertificatePath, settings.CertificatePassword);
            });
            kestrel.Listen(IPAddress.Loopback, settings.OperatorPort);
        });
        builder.Host.UseOrleans(silo =>
        {
            var primary = settings.PrimarySiloPort > 0 ? new IPEndPoint(IPAddress.Loopback, settings.PrimarySiloPort) : null;
            silo.UseLocalhostClustering(settings.SiloPort, gatewayPort: 0, primary, serviceId: "cardroom", clusterId: settings.ClusterId);
        });

        var store = cloud ?? CloudBackend.Open(new CloudBackendOptions { DataFolder = Path.Combine(settings.DataFolder, "cloud") });
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(clock ?? new RealClock());
        services.AddSingleton(new ServerStore(store, ownsBackend: cloud is null));
        services.AddSingleton(new TokenService(store));
        services.AddSingleton(new PlayerRegistry(store));
        services.AddSingleton<InFlightProbe>();
        services.AddSingleton(sp => new Lazy<IGatewayObserver>(() =>
            sp.GetRequiredService<IGrainFactory>().CreateObjectReference<IGatewayObserver>(sp.GetRequiredService<GatewayObserver>())));
        services.AddSingleton<GatewayObserver>();
        services.AddSingleton<RequestDispatcher>();
        services.AddSingleton<GameGateway>();
        services.AddHostedService<GatewaySweeper>();
        services.AddSingleton<CloudEndpoint>();
        services.AddHostedService<BanSweeper>();

        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        var gateway = app.Services.GetRequiredService<GameGateway>();
        app.Map(settings.Path, gateway.AcceptAsync);
        app.Map(settings.CloudPath, app.Services.GetRequiredService<CloudEndpoint>().AcceptAsync);
        return app;
    }
}
