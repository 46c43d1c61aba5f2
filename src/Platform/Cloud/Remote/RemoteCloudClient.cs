using Cardroom.Platform.Runtime;
using Cardroom.Platform.Voice;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>
/// The cloud client of a server's cloud API: one WebSocket for the whole run, opened at construction and opened
/// again after it is lost (the session and every listener come back with it; each listener then reports its current
/// answer). While cut off, requests fail with <see cref="CloudUnavailableException"/>. Every task completes, and every
/// listener reports, on the host's main thread.
/// </summary>
public sealed class RemoteCloudClient : ICloudClient, IVoiceTicketSource, IDisposable
{
    private readonly RemoteConnection connection;
    private readonly RemoteCrashReporter crashes;
    private readonly RemoteRealtimeTransport tree;

    /// <summary>Connects to the server of <paramref name="options"/>, delivering to <paramref name="host"/>'s main thread.</summary>
    public RemoteCloudClient(RemoteCloudOptions options, HostContext host, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        time ??= TimeProvider.System;
        connection = new RemoteConnection(options, host);
        crashes = new RemoteCrashReporter(connection, host, time);
        tree = new RemoteRealtimeTransport(connection);
        Auth = new RemoteAuth(connection);
        Documents = new DocumentDatabase(new RemoteDocumentTransport(connection));
        Storage = new RemoteFileStorage(connection);
        RemoteConfig = new RemoteRemoteConfig(connection, time, host.Log);
        Analytics = new RemoteAnalytics(connection, host.Log);
        connection.Start();
    }

    /// <summary>Whether the connection is open now.</summary>
    public bool IsConnected => connection.IsConnected;

    /// <summary>Raised on the main thread each time a connection (the first or a new one) is ready.</summary>
    public event Action? Connected
    {
        add => connection.Connected += value;
        remove => connection.Connected -= value;
    }

    /// <inheritdoc />
    public ICrashReporter Crashes => crashes;

    /// <inheritdoc />
    public ICloudAuth Auth { get; }

    /// <inheritdoc />
    public DocumentDatabase Documents { get; }

    /// <inheritdoc />
    public IFileStorage Storage { get; }

    /// <inheritdoc />
    public IRemoteConfig RemoteConfig { get; }

    /// <inheritdoc />
    public IAnalytics Analytics { get; }

    /// <inheritdoc />
    /// <remarks>What this client needs is its server: the task completes once the first connection is made, however
    /// long that takes (the attempts go on in the background).</remarks>
    public async Task<bool> CheckDependenciesAsync()
    {
        await connection.WhenFirstConnected();
        return true;
    }

    /// <inheritdoc />
    /// <remarks>The server has one tree; the address is not used.</remarks>
    public RealtimeReference GetRealtimeRoot(string? address = null) => new(tree, "");

    /// <inheritdoc />
    public async Task<VoiceTicket> RequestVoiceTicketAsync()
    {
        var answer = await connection.Request(CloudOps.VoiceTicket);
        return new VoiceTicket(CloudWire.Text(answer, "ticket"), CloudWire.Text(answer, "name"));
    }

    /// <summary>Closes the connection and unhooks crash reporting.</summary>
    public void Dispose()
    {
        crashes.Dispose();
        connection.Dispose();
    }
}
