using System.Text.Json;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>
/// The one WebSocket of a remote cloud client. It connects at once and, after a failed or lost connection, again
/// after a wait on the host's clock; each new connection first binds the session's token again, then registers
/// every live listener again, each of which then reports its current answer. Requests made while cut off fail with
/// <see cref="CloudUnavailableException"/>, and so do those that were out when the connection was lost. Every answer
/// and report is handed to the host's main thread.
/// </summary>
internal sealed class RemoteConnection : IDisposable
{
    private readonly RemoteCloudOptions options;
    private readonly HostContext host;
    private readonly object gate = new();
    private readonly Dictionary<long, TaskCompletionSource<JsonElement>> pending = new();
    private readonly Dictionary<long, Listener> listeners = new();
    private readonly TaskCompletionSource firstConnected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource disposed = new();
    private Link? link;
    private Link? opening;
    private long nextId;
    private int failures;
    private volatile string? token;

    public RemoteConnection(RemoteCloudOptions options, HostContext host)
    {
        this.options = options;
        this.host = host;
    }

    /// <summary>Whether a connection is open now.</summary>
    public bool IsConnected
    {
        get { lock (gate) return link is not null; }
    }

    /// <summary>The token every new connection binds first, or null for an anonymous session.</summary>
    public string? Token
    {
        get => token;
        set => token = value;
    }

    /// <summary>Raised on the main thread when a new connection found the token no longer valid (it is dropped).</summary>
    public event Action? TokenRefused;

    /// <summary>Raised on the main thread after each new connection is ready.</summary>
    public event Action? Connected;

    /// <summary>Starts connecting.</summary>
    public void Start() => Connect();

    /// <summary>Completes on the main thread once the first connection is ready.</summary>
    public Task WhenFirstConnected() => firstConnected.Task.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, new MainThreadTaskScheduler(host));

    /// <summary>Sends a request; the answer's "ok" part arrives on the main thread.</summary>
    public Task<JsonElement> Request(string op, Action<Utf8JsonWriter>? args = null)
    {
        var done = new TaskCompletionSource<JsonElement>();
        Link? current;
        long id;
        lock (gate)
        {
            current = link;
            id = ++nextId;
            if (current is not null)
                pending[id] = done;
        }
        if (current is null)
        {
            Post(() => done.TrySetException(new CloudUnavailableException("The cloud server is not connected.")));
            return done.Task;
        }
        if (!current.TrySend(Frame(id, op, args), options.MaxSendBytes, out var problem))
        {
            lock (gate)
                pending.Remove(id);
            Post(() => done.TrySetException(problem!));
        }
        return done.Task;
    }

    /// <summary>Registers a listener; it reports on the main thread now and after every change, on this connection and every later one.</summary>
    public IListenerRegistration Listen(string op, Action<Utf8JsonWriter> args, Action<JsonElement> onValue, Action<Exception>? onError)
    {
        Listener listener;
        Link? current;
        lock (gate)
        {
            listener = new Listener(this, ++nextId, op, args, onValue, onError);
            listeners[listener.Id] = listener;
            current = link;
        }
        if (current is not null)
            Register(current, listener);
        return listener;
    }

    public void Dispose()
    {
        Link? current, connecting;
        lock (gate)
        {
            disposed.Cancel();
            (current, connecting) = (link, opening);
            link = opening = null;
        }
        current?.Abort();
        connecting?.Abort();
    }

    private void Connect()
    {
        var fresh = new Link(this);
        lock (gate)
        {
            if (disposed.IsCancellationRequested)
                return;
            opening = fresh;
        }
        fresh.Open();
    }

    // Called on the transport's thread once the socket is open: the link goes live only after its session and
    // listeners are back, so that requests made meanwhile fail as while cut off.
    private async Task OpenedAsync(Link fresh)
    {
        // The session comes first, so that listeners that need it find it.
        if (token is { } bound && !await BindAsync(fresh, bound))
        {
            token = null;
            Post(() => TokenRefused?.Invoke());
        }
        List<Listener> live;
        lock (gate)
        {
            if (opening == fresh)
                opening = null;
            if (fresh.IsClosed || disposed.IsCancellationRequested)
            {
                fresh.Abort();
                return;
            }
            link = fresh;
            failures = 0;
            live = listeners.Values.ToList();
        }
        foreach (var listener in live)
            Register(fresh, listener);
        firstConnected.TrySetResult();
        Post(() => Connected?.Invoke());
    }

    private async Task<bool> BindAsync(Link fresh, string bound)
    {
        var done = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        long id;
        lock (gate)
        {
            id = ++nextId;
            pending[id] = done;
        }
        fresh.TrySend(Frame(id, CloudOps.SignIn, w => w.WriteString("token", bound)), options.MaxSendBytes, out _);
        try
        {
            await done.Task;
            return true;
        }
        catch (CloudAuthException)
        {
            return false;
        }
        catch (Exception)
        {
            // A connection lost while binding is retried as a whole.
            return true;
        }
    }

    private void Register(Link on, Listener listener)
    {
        var done = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
            pending[listener.Id] = done;
        done.Task.ContinueWith(t =>
        {
            // A refused registration ends the listener; a lost connection leaves it for the next one.
            if (t.Exception?.InnerException is { } error and not CloudUnavailableException)
            {
                lock (gate)
                    listeners.Remove(listener.Id);
                listener.Fail(error);
            }
        }, TaskScheduler.Default);
        if (!on.TrySend(Frame(listener.Id, listener.Op, listener.Args), options.MaxSendBytes, out var problem))
            done.TrySetException(problem!);
    }

    private void Stopped(Listener listener)
    {
        Link? current;
        long id;
        lock (gate)
        {
            if (!listeners.Remove(listener.Id))
                return;
            current = link;
            id = ++nextId;
        }
        current?.TrySend(Frame(id, CloudOps.StopListening, w => w.WriteNumber("l", listener.Id)), options.MaxSendBytes, out _);
    }

    // Called on the link's read loop.
    private void Received(JsonElement root)
    {
        if (root.TryGetProperty("re", out var re) && re.TryGetInt64(out var id))
        {
            TaskCompletionSource<JsonElement>? done;
            lock (gate)
                pending.Remove(id, out done);
            if (done is null)
                return;
            if (root.TryGetProperty("err", out var code))
            {
                var error = CloudErrors.ToException(code.GetString() ?? "", root.TryGetProperty("msg", out var m) ? m.GetString() ?? "" : "");
                Post(() => done.TrySetException(error));
            }
            else
            {
                var result = root.TryGetProperty("ok", out var ok) ? ok.Clone() : default;
                Post(() => done.TrySetResult(result));
            }
            return;
        }
        if (root.TryGetProperty("ev", out var ev) && ev.TryGetInt64(out var listenerId))
        {
            Listener? listener;
            lock (gate)
                listeners.TryGetValue(listenerId, out listener);
            if (listener is null)
                return;
            if (root.TryGetProperty("err", out var code))
            {
                lock (gate)
                    listeners.Remove(listenerId);
                listener.Fail(CloudErrors.ToException(code.GetString() ?? "", root.TryGetProperty("msg", out var m) ? m.GetString() ?? "" : ""));
            }
            else if (root.TryGetProperty("v", out var value))
            {
                listener.Deliver(value.Clone());
            }
        }
    }

    // Called once when a link ends, for whatever reason.
    private void Lost(Link ended)
    {
        List<TaskCompletionSource<JsonElement>> cut;
        lock (gate)
        {
            if (link == ended)
                link = null;
            cut = pending.Values.ToList();
            pending.Clear();
        }
        var error = new CloudUnavailableException("The connection to the cloud server was lost.");
        foreach (var done in cut)
            Post(() => done.TrySetException(error));
        Retry();
    }

    private void Retry()
    {
        if (disposed.IsCancellationRequested)
            return;
        var delays = options.RetryDelaysMs;
        var delay = delays[Math.Min(Interlocked.Increment(ref failures) - 1, delays.Count - 1)];
        host.Scheduler.AddDelayed(Connect, delay);
    }

    private void Post(Action action) => host.Scheduler.Post(action);

    private static byte[] Frame(long id, string op, Action<Utf8JsonWriter>? args) => CloudWire.Frame(w =>
    {
        w.WriteNumber("id", id);
        w.WriteString("op", op);
        if (args is not null)
        {
            w.WriteStartObject("a");
            args(w);
            w.WriteEndObject();
        }
    });

    /// <summary>One connection: its socket, and what the socket reports handed to the connection.</summary>
    private sealed class Link(RemoteConnection owner) : IGameServerTransportSink
    {
        private readonly WebSocketTransport socket = new(maxReceiveBytes: owner.options.MaxReceiveBytes, connectTimeout: owner.options.ConnectTimeout);
        private int closed;

        public bool IsClosed => Volatile.Read(ref closed) != 0;

        public void Open() => socket.Open(owner.options.Address, this);

        public bool TrySend(byte[] frame, int limit, out Exception? problem)
        {
            problem = null;
            if (frame.Length > limit)
            {
                problem = new ArgumentException($"A request is limited to {limit} bytes; this one has {frame.Length}.");
                return false;
            }
            if (IsClosed)
            {
                problem = new CloudUnavailableException("The cloud server is not connected.");
                return false;
            }
            socket.Send(frame);
            return true;
        }

        public void Abort()
        {
            Interlocked.Exchange(ref closed, 1);
            socket.Close();
        }

        void IGameServerTransportSink.Opened() => _ = Task.Run(() => owner.OpenedAsync(this));

        void IGameServerTransportSink.OpenFailed(string error) => owner.Retry();

        void IGameServerTransportSink.Received(ReadOnlyMemory<byte> frame)
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(frame, CloudWire.ReadOptions);
            }
            catch (JsonException)
            {
                return;
            }
            using (document)
                owner.Received(document.RootElement);
        }

        void IGameServerTransportSink.Closed()
        {
            Interlocked.Exchange(ref closed, 1);
            owner.Lost(this);
        }
    }

    /// <summary>A listener as the client keeps it across connections.</summary>
    private sealed class Listener(RemoteConnection owner, long id, string op, Action<Utf8JsonWriter> args, Action<JsonElement> onValue, Action<Exception>? onError)
        : IListenerRegistration
    {
        private volatile bool stopped;

        public long Id { get; } = id;

        public string Op { get; } = op;

        public Action<Utf8JsonWriter> Args { get; } = args;

        public void Deliver(JsonElement value) => owner.Post(() =>
        {
            if (!stopped)
                onValue(value);
        });

        public void Fail(Exception error) => owner.Post(() =>
        {
            if (!stopped)
                onError?.Invoke(error);
        });

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            owner.Stopped(this);
        }
    }

    /// <summary>Runs continuations on the host's main thread.</summary>
    private sealed class MainThreadTaskScheduler(HostContext host) : TaskScheduler
    {
        protected override void QueueTask(Task task) => host.Scheduler.Post(() => TryExecuteTask(task));

        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

        protected override IEnumerable<Task>? GetScheduledTasks() => null;
    }
}
