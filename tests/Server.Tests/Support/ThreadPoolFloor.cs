using System.Runtime.CompilerServices;

namespace Cardroom.Server.Tests.Support;

/// <summary>
/// Many servers run side by side in this test process, each with its silo and its store's blocking calls; the thread
/// pool would add threads for them only slowly, and a test's clients would wait behind the queue meanwhile.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
