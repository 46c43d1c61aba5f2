/*
 * Supplies what the GameServerContract tests need from a running GameServerHost: its port,
 * registered players, clients, and ways to drop, revoke or kick a player. InitializeAsync starts
 * the host before the other members read it, and DisposeAsync stops it. Moderator messages and
 * kicks are posted to the host's operator address over HTTP, while drops and revocations act on
 * the host's own objects.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Contract;

/// <summary>The contract against the real server on loopback, with its own (still) clock.</summary>
public sealed class RealServerContractTests : GameServerContract
{
    private GameServerHost server = null!;

    public override async Task InitializeAsync() => server = await GameServerHost.StartAsync(new ManualClock());

    public override async Task DisposeAsync()
    {
        // The base cleans up first, while the host is still running.
        await base.DisposeAsync();
        await server.DisposeAsync();
    }

    protected override string Register(string name, int adminLevel = 0) => Players.Register(server, name, adminLevel);

    protected override void Revoke(string name) => server.Tokens.RevokeAll("key" + name);

    protected override IGameServerClient NewClient(string? token) =>
        new GameServerClient(new GameServerClientOptions { Clock = Clock, Token = () => token, Path = server.Settings.Path });

    protected override int Port => server.Settings.Port;

    protected override int UnusedPort
    {
        get
        {
            // Port 0 lets the system pick a free port; the listener closes on return, so nothing
            // listens there when the caller gets the number.
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }
    }

    /// <summary>
    /// Single throws unless exactly one connection has a session under this name, so the player
    /// must be signed in once.
    /// </summary>
    protected override void Drop(string name) => server.Gateway.Connections.Single(c => c.Session?.Name == name).Abort();

    protected override Task SendModeratorMessageAsync(string name, string text) =>
        OperatorAsync(OperatorEndpoint.ModeratorMessagePath, new { name, text });

    protected override Task KickAsync(string name, string message) => OperatorAsync(OperatorEndpoint.KickPath, new { name, message });

    protected override bool InProcess => false;

    private async Task OperatorAsync(string path, object body)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.PostAsJsonAsync(new Uri(server.OperatorUri, path), body);
        // An error status throws, so a refused command fails the test at once.
        response.EnsureSuccessStatusCode();
    }
}
