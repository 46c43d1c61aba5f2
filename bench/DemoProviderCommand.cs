using System.Text.Json;
using Cardroom.Platform.Testing;

namespace Cardroom.Bench;

/// <summary>
/// Runs the loopback identity provider for demonstrations (what tools/external-signin-demo.sh uses) and writes a
/// program folder's deployment.json naming it, with the synthetic camera; it approves every sign-in as the user
/// given and serves that user's picture until it is stopped.
/// </summary>
public static class DemoProviderCommand
{
    /// <summary>Runs the command: <c>--home FOLDER [--user ID]</c>.</summary>
    public static int Run(string[] args)
    {
        string? Arg(string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        if (Arg("--home") is not { } home)
        {
            Console.Error.WriteLine("usage: demo-provider --home FOLDER [--user ID]");
            return 2;
        }
        using var provider = new LoopbackIdentityProvider { ApprovedUser = Arg("--user") ?? "demo-user-1" };
        var options = provider.Options();
        var config = Path.Combine(home, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "deployment.json"), JsonSerializer.Serialize(new
        {
            Camera = "640x480@0",
            ExternalSignIn = new
            {
                options.AuthorizeUrl, options.TokenUrl, options.UserInfoUrl, options.PictureUrl, options.ShareUrl, options.ClientId,
                Scopes = string.Join(' ', options.Scopes),
            },
        }, new JsonSerializerOptions { WriteIndented = true }));
        Console.WriteLine($"demo-provider: {provider.BaseUrl}, folder {home}");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        return 0;
    }
}
