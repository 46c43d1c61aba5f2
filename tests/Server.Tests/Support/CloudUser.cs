using Cardroom.Platform.Cloud;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Tests.Support;

/// <summary>One app's remote cloud client on its own virtual-clock host, pumped by the test until what it waits for arrives.</summary>
public sealed class CloudUser : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public CloudUser(Uri address)
    {
        Host = HostContext.CreateVirtual();
        Client = new RemoteCloudClient(new RemoteCloudOptions { Address = address, RetryDelaysMs = [100] }, Host);
        Wait(() => Client.IsConnected);
    }

    public HostContext Host { get; }

    public RemoteCloudClient Client { get; }

    public DocumentDatabase Db => Client.Documents;

    public ICloudAuth Auth => Client.Auth;

    /// <summary>Starts <paramref name="start"/> on the main thread and pumps until it ends; answers its result or throws its error.</summary>
    public T Run<T>(Func<Task<T>> start)
    {
        Task<T> task = null!;
        Host.Invoke(() => task = start());
        Wait(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>As <see cref="Run{T}"/> for a task without a result.</summary>
    public void Run(Func<Task> start) => Run(async () => { await start(); return true; });

    /// <summary>The error <paramref name="start"/> ends with, or null when it succeeds.</summary>
    public Exception? Fails(Func<Task> start) => Record.Exception(() => Run(start));

    /// <summary>Pumps the host (moving its clock by 10 ms a round) until <paramref name="condition"/> holds.</summary>
    public void Wait(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The cloud client did not get there in time.");
            Host.Pump();
            Host.ManualClock!.Advance(10);
            Thread.Sleep(2);
        }
        Host.Pump();
    }

    public void Dispose() => Client.Dispose();
}
