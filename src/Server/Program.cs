using Cardroom.Server.Hosting;
using Microsoft.Extensions.Configuration;

// Settings come from the "Server" section: appsettings.json, environment ("Server__Port") or "--Server:Port=9940".
var configuration = new ConfigurationBuilder()
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();
var settings = configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
if (ServerStartCheck.Problem(settings) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 1;
}
var app = GameServerApp.Build(settings, args: args);
var scheme = settings.CertificatePath is null ? "ws" : "wss";
Console.WriteLine($"Server: game gateway on {scheme}://{settings.Address}:{settings.Port}{settings.Path}, cloud on {scheme}://{settings.Address}:{settings.Port}{settings.CloudPath}, data in {Path.GetFullPath(settings.DataFolder)}");
await app.RunAsync();
return 0;
