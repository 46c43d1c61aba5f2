using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cardroom.Server.Hosting;

namespace Cardroom.Bench.Load;

/// <summary>
/// The game server as a process of its own (the server program beside the bench's own assembly) on free loopback
/// ports with its data in the bench's folder. Its error lines (the log's failures, anything on standard error) are
/// counted and the first kept.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private const int KeptErrors = 10;
    private readonly Process process;
    private readonly ConcurrentQueue<string> errors = new();
    private long errorCount;
    private volatile string bindFailure = "";

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            if (line.StartsWith("fail:", StringComparison.Ordinal) || line.StartsWith("crit:", StringComparison.Ordinal))
                Note(line);
            // The log says why a start failed on a later line than its "fail:".
            else if (line.Contains("Address already in use", StringComparison.Ordinal))
                bindFailure = line.Trim();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
                Note(line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The gateway's port.</summary>
    public int Port { get; }

    /// <summary>The server's process id.</summary>
    public int Pid => process.Id;

    /// <summary>Whether the process has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>Error lines so far.</summary>
    public long ErrorCount => Interlocked.Read(ref errorCount);

    /// <summary>The first error lines.</summary>
    public IEnumerable<string> FirstErrors => errors;

    /// <summary>Starts the server with its data in <paramref name="dataFolder"/> and waits until its gateway takes
    /// connections.</summary>
    public static ServerProcess Start(string dataFolder, TimeSpan limit)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Cardroom.Server.dll");
        if (!File.Exists(program))
            throw new FileNotFoundException("The server program is not beside the bench.", program);
        // A free port found here may be taken by another program before the server binds it: then it starts again
        // on other ports.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return StartOnFreePorts(program, dataFolder, limit);
            }
            catch (InvalidOperationException e) when (attempt < 5 && e.Message.Contains("Address already in use", StringComparison.Ordinal))
            {
            }
        }
    }

    private static ServerProcess StartOnFreePorts(string program, string dataFolder, TimeSpan limit)
    {
        var ports = GameServerHost.FreePorts(3);
        var info = new ProcessStartInfo(ChildProcesses.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataFolder,
        };
        foreach (var arg in new[]
        {
            program, $"--Server:Port={ports[0]}", $"--Server:OperatorPort={ports[1]}", $"--Server:SiloPort={ports[2]}",
            $"--Server:DataFolder={dataFolder}", $"--Server:ClusterId=load-{Guid.NewGuid():N}",
        })
            info.ArgumentList.Add(arg);
        var server = new ServerProcess(ChildProcesses.Start(info), ports[0]);
        var watch = Stopwatch.StartNew();
        while (!server.Accepts())
        {
            if (server.HasExited)
            {
                // Its last lines are in once the process is gone.
                server.process.WaitForExit();
                var said = string.Join(" | ", server.FirstErrors.Append(server.bindFailure));
                server.Dispose();
                throw new InvalidOperationException("The server ended at its start: " + said);
            }
            if (watch.Elapsed > limit)
                throw new TimeoutException($"The server took no connection within {limit.TotalSeconds:F0} s.");
            Thread.Sleep(100);
        }
        return server;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private void Note(string line)
    {
        if (Interlocked.Increment(ref errorCount) <= KeptErrors)
            errors.Enqueue(line);
    }

    private bool Accepts()
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

}
