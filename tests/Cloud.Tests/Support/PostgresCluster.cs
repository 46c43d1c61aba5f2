using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Cardroom.Cloud.Tests;

/// <summary>
/// A private PostgreSQL cluster for one test run, made with the machine's PostgreSQL 15 server programs: initdb in a
/// temporary folder (as the "postgres" user, who then owns the folder, when the tests run as root, which initdb
/// refuses), started by pg_ctl on a free loopback port with its sockets in that folder and trust on 127.0.0.1 only.
/// It is stopped and removed when the run ends; a watchdog removes it too when the run dies, and a cluster left by an
/// earlier run is stopped before a new one starts.
/// </summary>
internal sealed class PostgresCluster
{
    private const string FolderPrefix = "cardroom-pg-";
    private static readonly Lazy<PostgresCluster> SharedCluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly string bin;
    private readonly string folder;
    private readonly string? runAs;
    private int databases;

    private PostgresCluster(string bin, string folder, string? runAs, int port)
    {
        this.bin = bin;
        this.folder = folder;
        this.runAs = runAs;
        Port = port;
    }

    /// <summary>The loopback port the cluster listens on.</summary>
    public int Port { get; }

    /// <summary>The cluster of this run, started on first use.</summary>
    /// <exception cref="InvalidOperationException">The PostgreSQL server programs are not installed, or the cluster did not start.</exception>
    public static PostgresCluster Shared => SharedCluster.Value;

    /// <summary>The folder of the server programs (initdb, pg_ctl), or null when PostgreSQL 15 is not installed.</summary>
    public static string? FindBinaries()
    {
        var candidates = new List<string> { "/usr/lib/postgresql/15/bin" };
        if (Environment.GetEnvironmentVariable("PATH") is { } path)
            candidates.AddRange(path.Split(':', StringSplitOptions.RemoveEmptyEntries));
        foreach (var candidate in candidates)
        {
            var initdb = Path.Combine(candidate, "initdb");
            if (!File.Exists(initdb))
                continue;
            var real = new FileInfo(initdb).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? initdb;
            var dir = Path.GetDirectoryName(real)!;
            if (File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        }
        return null;
    }

    /// <summary>A connection string for a new, empty database of the cluster.</summary>
    public string CreateDatabase()
    {
        var name = $"test_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}_{Guid.NewGuid():N}"[..40];
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            command.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    /// <summary>The connection string of the database <paramref name="database"/>.</summary>
    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = "postgres",
        Database = database,
        Timeout = 60,
        CommandTimeout = 120,
        MaxPoolSize = 20,
    }.ToString();

    private static PostgresCluster Start()
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL 15's server programs (initdb, pg_ctl) are not installed: tools/install-deps.sh installs them (Debian package postgresql-15).");
        StopStaleClusters(bin);
        var folder = Path.Combine(Path.GetTempPath(), $"{FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        string? runAs = null;
        if (IsRoot())
        {
            runAs = "postgres";
            Run("chown", null, "-R", "postgres:", folder);
        }
        var data = Path.Combine(folder, "data");
        Run(Path.Combine(bin, "initdb"), runAs, "-D", data, "-U", "postgres", "--encoding=UTF8", "--locale=C", "--no-sync", "--auth=reject");
        File.WriteAllText(Path.Combine(data, "pg_hba.conf"), "host all all 127.0.0.1/32 trust\n");
        if (runAs is not null)
            Run("chown", null, "postgres:", Path.Combine(data, "pg_hba.conf"));

        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var options = $"-p {port} -c listen_addresses=127.0.0.1 -c unix_socket_directories={folder} -c max_connections=400 " +
                          "-c fsync=off -c synchronous_commit=off -c full_page_writes=off -c shared_buffers=32MB";
            try
            {
                Run(Path.Combine(bin, "pg_ctl"), runAs, "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "120", "-o", options, "start");
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                continue;
            }
            var cluster = new PostgresCluster(bin, folder, runAs, port);
            cluster.StartWatchdog();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
            return cluster;
        }
    }

    private void Stop()
    {
        try
        {
            Run(Path.Combine(bin, "pg_ctl"), runAs, "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // When this process dies without stopping the cluster, the watchdog stops and removes it.
    private void StartWatchdog()
    {
        var pgCtl = Path.Combine(bin, "pg_ctl");
        var stop = runAs is null ? $"'{pgCtl}'" : $"runuser -u {runAs} -- '{pgCtl}'";
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; " +
                     $"{stop} -D '{folder}/data' -m immediate -w stop >/dev/null 2>&1; rm -rf '{folder}'";
        var start = new ProcessStartInfo("setsid", ["sh", "-c", script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var _ = Process.Start(start);
    }

    private static void StopStaleClusters(string bin)
    {
        foreach (var stale in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            // The folder's name starts with its owner's process id, so a run starting beside this one never looks stale.
            var name = Path.GetFileName(stale)[FolderPrefix.Length..];
            var dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], out var owner) || owner == Environment.ProcessId || IsAlive(owner))
                continue;
            var data = Path.Combine(stale, "data");
            if (File.Exists(Path.Combine(data, "postmaster.pid")))
            {
                try
                {
                    Run(Path.Combine(bin, "pg_ctl"), IsRoot() ? "postgres" : null, "-D", data, "-m", "immediate", "-w", "stop");
                }
                catch (InvalidOperationException)
                {
                }
            }
            try
            {
                Directory.Delete(stale, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool IsRoot() => Environment.IsPrivilegedProcess;

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static void Run(string program, string? runAs, params string[] arguments)
    {
        var start = runAs is null ? new ProcessStartInfo(program) : new ProcessStartInfo("runuser");
        if (runAs is not null)
        {
            start.ArgumentList.Add("-u");
            start.ArgumentList.Add(runAs);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(program);
        }
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        // The server programs refuse to start from a folder their user cannot enter.
        start.WorkingDirectory = "/";
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}{output.Result}");
    }
}
