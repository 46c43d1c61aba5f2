using Cardroom.Cloud;
using Cardroom.Platform.Cloud;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Tests.Support;

/// <summary>A game server over a store of the test's own: a settable clock, a cheap PIN hash, administrator tools on.</summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardroom-cloudapi-" + Guid.NewGuid().ToString("N"));

    private CloudServer(string? externalUserInfoUrl)
    {
        Backend = CloudBackend.Open(new CloudBackendOptions
        {
            DataFolder = folder,
            Time = Time,
            PinHashIterations = 1000,
            ExternalUserInfoUrl = externalUserInfoUrl,
            RemoteConfigDefaults = new Dictionary<string, string>
            {
                ["AdminMode"] = "true", ["AdminEnableChatBlock"] = "true", ["AdminEnableLoginBlock"] = "true", ["AdminBlockDuration"] = "3",
            },
        });
    }

    public SettableTime Time { get; } = new();

    public CloudBackend Backend { get; }

    public GameServerHost Host { get; private set; } = null!;

    /// <summary>Starts the server; <paramref name="externalUserInfoUrl"/> names the identity provider its cloud checks tokens at.</summary>
    public static async Task<CloudServer> StartAsync(string? externalUserInfoUrl = null)
    {
        var server = new CloudServer(externalUserInfoUrl);
        server.Host = await GameServerHost.StartAsync(cloud: server.Backend);
        return server;
    }

    /// <summary>Stops the server and starts it again on the same port over the same store.</summary>
    public async Task RestartAsync(Func<Task>? whileDown = null)
    {
        var port = Host.Settings.Port;
        await Host.DisposeAsync();
        if (whileDown is not null)
            await whileDown();
        Host = await GameServerHost.StartAsync(cloud: Backend, configure: s => s.Port = port);
    }

    /// <summary>A connected client.</summary>
    public CloudUser Connect() => new(Host.CloudUri);

    /// <summary>A connected client signed in to a new account named <paramref name="name"/>, at administrator <paramref name="level"/>.</summary>
    public (CloudUser User, CloudAccount Account) Register(string name, long level = 0)
    {
        var user = Connect();
        var account = user.Run(() => user.Auth.RegisterAsync(new CloudRegistration(name, PinDigest.Of("246810"))));
        if (level > 0)
            Backend.Documents.Update("Users", account.Key, new Dictionary<string, object?> { ["ADM"] = level });
        return (user, account);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Backend.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A wall clock a test sets by hand.</summary>
public sealed class SettableTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => Now;
}
