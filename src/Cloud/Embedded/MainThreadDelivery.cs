using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;

namespace Cardroom.Cloud.Embedded;

/// <summary>Runs a backend call at once and hands its result, or its error, to the host's main thread.</summary>
internal sealed class MainThreadDelivery
{
    private readonly Scheduler scheduler;

    public MainThreadDelivery(HostContext host)
    {
        scheduler = host.Scheduler;
    }

    public Task<T> RunAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        try
        {
            var result = work();
            scheduler.Post(() => done.SetResult(result));
        }
        catch (Exception e)
        {
            scheduler.Post(() => done.SetException(e));
        }
        return done.Task;
    }

    /// <summary>Starts <paramref name="work"/> (which may wait on the network) and hands its outcome to the main thread.</summary>
    public Task<T> RunAsync<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>();
        Task<T> running;
        try
        {
            running = work();
        }
        catch (Exception e)
        {
            scheduler.Post(() => done.SetException(e));
            return done.Task;
        }
        running.ContinueWith(t => scheduler.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
                done.SetResult(t.Result);
            else
                done.SetException(t.Exception?.InnerException ?? new OperationCanceledException());
        }), TaskScheduler.Default);
        return done.Task;
    }

    public Task RunAsync(Action work) => RunAsync(() =>
    {
        work();
        return true;
    });

    /// <summary>A listener whose callbacks are posted to the main thread and dropped once it is stopped.</summary>
    public IListenerRegistration Listen<T>(Func<Action<T>, Action<Exception>, IListenerRegistration> register, Action<T> onChange, Action<Exception>? onError)
    {
        var registration = new Registration();
        void Deliver(T value) => scheduler.Post(() =>
        {
            if (!registration.IsStopped)
                onChange(value);
        });
        void Fail(Exception e) => scheduler.Post(() =>
        {
            if (!registration.IsStopped)
                onError?.Invoke(e);
        });
        try
        {
            registration.Inner = register(Deliver, Fail);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        return registration;
    }

    private sealed class Registration : IListenerRegistration
    {
        private volatile bool stopped;

        public IListenerRegistration? Inner { get; set; }

        public bool IsStopped => stopped;

        public void Stop()
        {
            stopped = true;
            Inner?.Stop();
        }
    }
}
