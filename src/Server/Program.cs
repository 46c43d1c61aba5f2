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
Microsoft.AspNetCore.Builder.WebApplication app;
try
{
    app = GameServerApp.Build(settings, args: args);
}
catch (Exception e) when (e is Npgsql.NpgsqlException or InvalidOperationException)
{
    // The store's database cannot be reached, or is not one this server can use.
    Console.Error.WriteLine($"Server: the store cannot be opened: {e.Message}");
    return 1;
}
var scheme = settings.CertificatePath is null ? "ws" : "wss";
// The connection string may hold a password: only its host and database are shown.
var storeText = string.IsNullOrWhiteSpace(settings.StoreConnectionString)
    ? "SQLite"
    : new Npgsql.NpgsqlConnectionStringBuilder(settings.StoreConnectionString) is var store ? $"PostgreSQL {store.Host}/{store.Database}, silo {settings.SiloAddress}:{settings.SiloPort}" : "";
Console.WriteLine($"Server: game gateway on {scheme}://{settings.Address}:{settings.Port}{settings.Path}, cloud on {scheme}://{settings.Address}:{settings.Port}{settings.CloudPath}, store {storeText}, data in {Path.GetFullPath(settings.DataFolder)}{(settings.GameSpeed == 1 && settings.NetworkSpeed == 1 ? "" : $", games at {settings.GameSpeed} and connections at {settings.NetworkSpeed} times real time")}");
await app.RunAsync();
return 0;
