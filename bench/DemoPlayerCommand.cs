using Cardroom.Platform.Cloud;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Storage;

namespace Cardroom.Bench;

/// <summary>
/// Registers a player on a running server and prepares a program folder for it (what tools/online-demo.sh uses):
/// the folder's settings hold the player's key, token and PIN mask, its deployment names the server, so a program
/// started with CARDROOM_HOME set to the folder starts signed in on that server.
/// </summary>
public static class DemoPlayerCommand
{
    private static async Task<CloudAccount> RegisterAsync(RemoteCloudClient cloud, string name, string pin)
    {
        await cloud.CheckDependenciesAsync();
        return await cloud.Auth.RegisterAsync(new CloudRegistration(name, PinDigest.Of(pin)));
    }

    /// <summary>Runs the command: <c>--server ws://HOST:PORT --name NAME --pin PIN --home FOLDER</c>.</summary>
    public static int Run(string[] args)
    {
        string? Arg(string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        if (Arg("--server") is not { } server || Arg("--name") is not { } name || Arg("--pin") is not { } pin || Arg("--home") is not { } home)
        {
            Console.Error.WriteLine("usage: demo-player --server ws://HOST:PORT --name NAME --pin PIN --home FOLDER");
            return 2;
        }
        var host = new HostContext(new RealClock(), log: new LogStream());
        using var cloud = new RemoteCloudClient(new RemoteCloudOptions { Address = new Uri(server.TrimEnd('/') + "/cloud") }, host);
        var registering = RegisterAsync(cloud, name, pin);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!registering.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Pump();
            Thread.Sleep(5);
        }
        if (!registering.IsCompletedSuccessfully)
        {
            Console.Error.WriteLine($"demo-player: {name} was not registered: {registering.Exception?.GetBaseException().Message ?? "no answer"}");
            return 1;
        }
        var account = registering.Result;
        var config = Path.Combine(Path.GetFullPath(home), "config");
        Directory.CreateDirectory(config);
        using (var settings = new SettingsStore(Path.Combine(config, "settings.json")))
        {
            settings.SetString("dpPlayerID", account.Key);
            settings.SetString("dpPlayerToken", account.Token);
            settings.SetString("dpPlayerPIN", new string('*', pin.Length));
        }
        File.WriteAllText(Path.Combine(config, "deployment.json"), $"{{ \"Server\": \"{server}\" }}\n");
        Console.WriteLine($"demo-player: {name} registered, folder {home}");
        return 0;
    }
}
