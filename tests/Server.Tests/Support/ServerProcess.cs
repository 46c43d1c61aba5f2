using System.Diagnostics;
using System.Net;
using System.Text;
using Cardroom.Cloud;
using Cardroom.Cloud.Accounts;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Tests.Support;

/// <summary>
/// The game server as a process of its own, as it is run: the server program of this build on free loopback ports,
/// over the data folder (and the PostgreSQL store, when given) the test names, with computer seats on and its games
/// sped up. It can be killed outright, as a crash does, and is killed at the latest when disposed.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private int disposed;

    private ServerProcess(Process process, int port, int siloPort)
    {
        this.process = process;
        Port = port;
        SiloPort = siloPort;
    }

    /// <summary>The gateway's port.</summary>
    public int Port { get; }

    /// <summary>The silo's port.</summary>
    public int SiloPort { get; }

    /// <summary>What the process wrote so far, for a failure's message.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>The store of <paramref name="folder"/>'s server (the PostgreSQL one of <paramref name="connectionString"/>
    /// when given), opened by the test while no server holds it, to register players.</summary>
    public static CloudBackend OpenStore(string folder, string? connectionString) => CloudBackend.Open(new CloudBackendOptions
    {
        DataFolder = Path.Combine(folder, "cloud"),
        PostgresConnectionString = connectionString,
    });

    /// <summary>Writes the "Users" document of <paramref name="name"/> (key "key" + name) and mints a token for it.</summary>
    public static string Register(CloudBackend store, string name)
    {
        var key = "key" + name;
        store.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = 0L }, merge: false);
        return new TokenService(store).Issue(key);
    }

    /// <summary>Starts the server over <paramref name="folder"/> with its games at <paramref name="gameSpeed"/> and its
    /// connections' limits at <paramref name="networkSpeed"/> times real time, as the first silo of its cluster or, with <paramref name="connectionString"/>, one of the silos sharing that
    /// database; returns once its gateway takes connections.</summary>
    /// <remarks>A server started again takes the silo port of <paramref name="previous"/>, as a restarted server does: its
    /// new generation on that address supersedes the dead one in the cluster's membership at once.</remarks>
    public static async Task<ServerProcess> StartAsync(string folder, double gameSpeed, double networkSpeed, string? connectionString = null,
        string clusterId = "restart", ServerProcess? previous = null)
    {
        var ports = GameServerHost.FreePorts(3);
        if (previous is not null)
            ports[2] = previous.SiloPort;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cardroom.Server.dll"));
        foreach (var (key, value) in new[]
        {
            ("Port", ports[0].ToString()), ("OperatorPort", ports[1].ToString()), ("SiloPort", ports[2].ToString()),
            ("DataFolder", folder), ("ComputerSeats", "true"), ("GameSpeed", gameSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("NetworkSpeed", networkSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("ClusterId", clusterId), ("StoreConnectionString", connectionString ?? ""),
        })
            start.ArgumentList.Add($"--Server:{key}={value}");
        // The server's own start-up settings file, if any, is not this test's.
        start.WorkingDirectory = folder;
        Directory.CreateDirectory(folder);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server program did not start.");
        var server = new ServerProcess(process, ports[0], ports[2]);
        process.OutputDataReceived += (_, e) => server.Heard(e.Data);
        process.ErrorDataReceived += (_, e) => server.Heard(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!await server.TakesConnectionsAsync())
        {
            if (process.HasExited || DateTime.UtcNow > end)
            {
                await server.DisposeAsync();
                throw new InvalidOperationException("The server did not start:\n" + server.Output);
            }
            await Task.Delay(50);
        }
        return server;
    }

    /// <summary>Kills the process at once: nothing of it runs on, nothing is written on the way out.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Sends the process SIGTERM, as Ctrl-C or a service manager's stop does, and waits for its exit code.</summary>
    public async Task<int> StopAsync()
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()]))
            await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return process.ExitCode;
    }

    /// <inheritdoc />
    public ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0)
        {
            Kill();
            process.Dispose();
        }
        return ValueTask.CompletedTask;
    }

    // The gateway answers a plain request once the started rooms are back (with a refusal: it speaks WebSocket).
    private async Task<bool> TakesConnectionsAsync()
    {
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            using var answer = await probe.GetAsync($"http://127.0.0.1:{Port}/game");
            return answer.StatusCode == HttpStatusCode.BadRequest;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private void Heard(string? line)
    {
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
    }

}
