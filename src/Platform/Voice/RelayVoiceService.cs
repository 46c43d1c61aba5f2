/*
 * Speaks the relay protocol over one WebSocket, with state changes kept on the main thread and
 * socket work on two background loops. StartCoreAsync only picks the address; the socket opens at
 * login, and joining needs a login first. Ask queues a request together with a waiting Answer,
 * WriteLoopAsync sends it, and Handle matches the relay's reply to the oldest waiting Answer.
 * Handle posts state changes to the host's scheduler, where the inherited Mark methods apply them,
 * but hands audio over directly. When the read loop ends, Lost fails the waiting requests and logs
 * the session out. The gate lock guards the current socket, its outbound queue and the waiting
 * answers.
 */
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Voice;

/// <summary>
/// The voice service over our server's voice relay: a login fetches a ticket from the player's server and presents it
/// on one WebSocket to the relay (the address in <see cref="VoiceServiceOptions.Server"/>); the relay answers login,
/// join and leave in order and sends the channel's news, which reach the app on the main thread. Audio comes from and
/// goes to an <see cref="IVoiceAudio"/>.
/// </summary>
public sealed class RelayVoiceService : VoiceServiceBase, IDisposable
{
    // Audio waiting behind a stalled socket is dropped past this many frames (two seconds).
    private const int MaxQueuedFrames = 100;
    /// <summary>
    /// Raised by SendAudio and lowered by the write loop on different threads, hence the
    /// Interlocked and Volatile access.
    /// </summary>
    private int queuedFrames;

    private readonly IVoiceTicketSource? tickets;
    private readonly IVoiceAudio audio;
    private readonly object gate = new();
    /// <summary>
    /// Replies carry no request id, so the order here must equal the order in which requests are
    /// sent.
    /// </summary>
    private readonly Queue<Answer> answers = new();
    /// <summary>
    /// Filled at login and read on the reader's thread, so it is locked on itself. Blocking happens
    /// on this side: the names are not sent to the relay.
    /// </summary>
    private readonly HashSet<string> blocked = new(StringComparer.Ordinal);
    private readonly Uri? defaultRelay;
    private Uri? relay;
    private ClientWebSocket? socket;
    private Channel<byte[]>? outbound;
    private CancellationTokenSource? stopping;
    /// <summary>
    /// Set on the main thread by the channel events and read by SendAudio, so that no microphone
    /// frame is queued outside a channel.
    /// </summary>
    private volatile bool inChannel;
    private volatile bool disposed;

    /// <summary>A service on <paramref name="host"/>'s main thread that gets its tickets from <paramref name="tickets"/>
    /// (null: there is no server, so no login), plays through <paramref name="audio"/> (null: no devices), and reaches
    /// the relay at the start options' address or, when they name none, at <paramref name="defaultRelay"/>.</summary>
    public RelayVoiceService(HostContext host, IVoiceTicketSource? tickets, IVoiceAudio? audio = null, Uri? defaultRelay = null) : base(host)
    {
        this.tickets = tickets;
        this.defaultRelay = defaultRelay;
        this.audio = audio ?? new SilentVoiceAudio();
        ParticipantRemoved += p => this.audio.Forget(p.DisplayName);
        // Subscribed in the constructor, so these handlers run before the app's and the flag is
        // already right when the app hears of the change.
        ChannelJoined += _ => inChannel = true;
        ChannelLeft += _ => inChannel = false;
    }

    /// <summary>The audio side.</summary>
    public IVoiceAudio Audio => audio;

    /// <inheritdoc />
    protected override Task StartCoreAsync(VoiceServiceOptions options)
    {
        // An absolute ws or wss address is taken as it is, and an empty one gives the default.
        // Anything else, such as an http address, gives null rather than the default, and the
        // login then refuses.
        relay = Uri.TryCreate(options.Server, UriKind.Absolute, out var address) && address.Scheme is "ws" or "wss" ? address
            : string.IsNullOrEmpty(options.Server) ? defaultRelay : null;
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    protected override async Task LoginCoreAsync(string displayName, IReadOnlyList<string> blockedUsers)
    {
        if (tickets is null || relay is null)
            throw new VoiceRefusedException("No voice relay is set.");
        var ticket = await tickets.RequestVoiceTicketAsync();
        // Replaces the earlier list rather than adding to it, and does so before the login is
        // sent.
        lock (blocked)
        {
            blocked.Clear();
            blocked.UnionWith(blockedUsers);
        }
        await ConnectAsync(relay);
        var answer = await Ask(w =>
        {
            w.WriteString("op", VoiceWire.Login);
            w.WriteString("ticket", ticket.Ticket);
            w.WriteString("name", displayName);
        }, _ => { });
        // The name marked is the one the relay answered, not the one sent. An answer without a
        // name gives an empty string, which still counts as logged in because only null means
        // logged out.
        MarkLoggedIn(answer);
        // Mute choices made before the login are applied before the devices start. Input begins
        // muted, so capture stays closed until the app unmutes it.
        audio.CaptureOpen = !InputMuted;
        audio.OutputMuted = OutputMuted;
        audio.Start(SendAudio);
    }

    /// <inheritdoc />
    protected override Task JoinCoreAsync(string channelName, VoiceChatCapability capability) =>
        Ask(w => { w.WriteString("op", VoiceWire.Join); w.WriteString("channel", channelName); }, answer =>
        {
            // The channel must be marked first: MarkJoined clears the old participants, and
            // MarkParticipantAdded ignores names while no channel is set. ChannelJoined handlers
            // therefore see an empty list, and the members follow one by one.
            MarkJoined(VoiceWire.TextOf(answer, "channel") ?? channelName);
            if (answer.TryGetProperty("participants", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var p in list.EnumerateArray())
                    if (VoiceWire.TextOf(p, "name") is { } name)
                    {
                        MarkParticipantAdded(name, VoiceWire.BoolOf(p, "muted") ?? false);
                        // Comes after the add, since MarkSpeaking does nothing for a name not in
                        // the list.
                        if (VoiceWire.BoolOf(p, "speaking") == true)
                            MarkSpeaking(name, true);
                    }
        });

    /// <inheritdoc />
    protected override Task LeaveCoreAsync() =>
        Ask(w => w.WriteString("op", VoiceWire.Leave), _ => MarkLeft());

    /// <inheritdoc />
    protected override void InputMuteChanged(bool muted)
    {
        audio.CaptureOpen = !muted;
        // Goes through Post, not Ask, because the protocol has no reply to a mute. A waiting
        // Answer would take the reply meant for the next request.
        Post(VoiceWire.Frame(w => { w.WriteString("op", VoiceWire.Mute); w.WriteBoolean("muted", muted); }));
    }

    /// <inheritdoc />
    protected override void OutputMuteChanged(bool muted) => audio.OutputMuted = muted;

    /// <summary>Closes the connection and the devices.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Cancelling ends both loops; the read loop then posts Lost, which fails the waiting
        // requests, marks the logout and disposes the socket.
        stopping?.Cancel();
        socket?.Abort();
        audio.Dispose();
    }

    private async Task ConnectAsync(Uri address)
    {
        // A further login on an open connection reuses it, along with its loops.
        if (socket is { State: WebSocketState.Open })
            return;
        var fresh = new ClientWebSocket();
        fresh.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        // Gives up after 10 seconds. The fields are assigned only after a successful connect, so a
        // failure leaves them as they were.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
            await fresh.ConnectAsync(address, timeout.Token);
        var queue = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        var stop = new CancellationTokenSource();
        // Swapped together, so that Ask cannot pair a new socket with an old queue.
        lock (gate)
            (socket, outbound, stopping) = (fresh, queue, stop);
        // The loops get their own socket, queue and token as arguments, so a loop of an earlier
        // connection cannot touch a newer one.
        _ = Task.Run(() => WriteLoopAsync(fresh, queue, stop.Token));
        _ = Task.Run(() => ReadLoopAsync(fresh, stop));
    }

    // Sends a request and completes with the relay's answer to it: the step runs on the main thread before the caller
    // resumes, so the state it marks is there when the task completes.
    private Task<string> Ask(Action<Utf8JsonWriter> request, Action<JsonElement> step)
    {
        var answer = new Answer(step);
        lock (gate)
        {
            if (outbound is null || socket is not { State: WebSocketState.Open })
                return Task.FromException<string>(new VoiceRefusedException("The voice relay is not connected."));
            // Enqueued and written under one lock; otherwise two callers could send in one order
            // and wait in the other, and each would get the other's reply.
            answers.Enqueue(answer);
            outbound.Writer.TryWrite(VoiceWire.Frame(request));
        }
        return answer.Done.Task;
    }

    /// <summary>
    /// For frames without a reply; dropped silently when there is no connection.
    /// </summary>
    private void Post(byte[] frame)
    {
        lock (gate)
            outbound?.Writer.TryWrite(frame);
    }

    private void SendAudio(long sequence, ReadOnlyMemory<byte> opus)
    {
        Channel<byte[]>? queue;
        lock (gate)
            queue = outbound;
        if (!inChannel || queue is null || Volatile.Read(ref queuedFrames) > MaxQueuedFrames)
            return;
        // Counted before queueing: otherwise the write loop could send the frame, find the count
        // still zero, skip its decrement and leave the count one too high.
        Interlocked.Increment(ref queuedFrames);
        queue.Writer.TryWrite(VoiceWire.Frame(w =>
        {
            w.WriteString("op", VoiceWire.Audio);
            w.WriteNumber("seq", sequence);
            w.WriteBase64String("data", opus.Span);
        }));
    }

    /// <summary>
    /// The only sender on its socket, as a WebSocket allows one outstanding send at a time. It ends
    /// when the queue is completed or the token cancelled, and leaves reporting the loss to the
    /// read loop.
    /// </summary>
    private async Task WriteLoopAsync(ClientWebSocket socket, Channel<byte[]> queue, CancellationToken token)
    {
        try
        {
            await foreach (var frame in queue.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, token).ConfigureAwait(false);
                // Requests are counted too: the count bounds what waits, not only audio.
                if (Volatile.Read(ref queuedFrames) > 0)
                    Interlocked.Decrement(ref queuedFrames);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task ReadLoopAsync(ClientWebSocket socket, CancellationTokenSource stop)
    {
        // Holds 8192 bytes, twice the protocol's largest frame, and is reused for the next
        // message, so Handle must not keep references into it.
        var buffer = new byte[VoiceWire.MaxFrameBytes * 2];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                // A message may arrive in pieces: 3000 bytes and then 1000 give a length of 4000
                // before it is handled. A full buffer without the end of the message ends the
                // connection.
                do
                {
                    if (length == buffer.Length)
                        throw new WebSocketException("A voice frame is too large.");
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                Handle(buffer.AsMemory(0, length));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or JsonException or ObjectDisposedException)
        {
        }
        finally
        {
            // Reached on a close, an error, malformed JSON or a cancel alike; stops the write loop
            // too.
            stop.Cancel();
            Host.Scheduler.Post(() => Lost(socket));
        }
    }

    // On the reader's thread: audio goes straight to the audio side; everything else to the main thread.
    private void Handle(ReadOnlyMemory<byte> frame)
    {
        using var document = JsonDocument.Parse(frame, VoiceWire.ReadOptions);
        var e = document.RootElement;
        var kind = VoiceWire.TextOf(e, "ev");
        var name = VoiceWire.TextOf(e, "name") ?? "";
        switch (kind)
        {
            case VoiceWire.Audio:
                bool isBlocked;
                lock (blocked)
                    isBlocked = blocked.Contains(name);
                if (!isBlocked && VoiceWire.NumberOf(e, "seq") is { } sequence && e.TryGetProperty("data", out var data) && data.TryGetBytesFromBase64(out var opus))
                    audio.Receive(name, sequence, opus);
                break;
            case VoiceWire.Login or VoiceWire.Joined or VoiceWire.Left or VoiceWire.Error:
            {
                Answer? answer;
                lock (gate)
                    answers.TryDequeue(out answer);
                // A reply that nobody waits for is ignored.
                if (answer is null)
                    break;
                // The document is disposed when Handle returns, before the posted step may run, so
                // the step needs its own copy.
                var copy = e.Clone();
                Host.Scheduler.Post(() =>
                {
                    if (kind == VoiceWire.Error)
                        answer.Done.SetException(new VoiceRefusedException(VoiceWire.TextOf(copy, "msg") ?? "Refused."));
                    else
                    {
                        answer.Step(copy);
                        answer.Done.SetResult(VoiceWire.TextOf(copy, "name") ?? "");
                    }
                });
                break;
            }
            case VoiceWire.Added:
                // Read here and not in the posted call, for the same reason.
                var muted = VoiceWire.BoolOf(e, "muted") ?? false;
                Host.Scheduler.Post(() => MarkParticipantAdded(name, muted));
                break;
            case VoiceWire.Removed:
                Host.Scheduler.Post(() => MarkParticipantRemoved(name));
                break;
            case VoiceWire.Speaking:
                var speaking = VoiceWire.BoolOf(e, "value") ?? false;
                Host.Scheduler.Post(() => MarkSpeaking(name, speaking));
                break;
            case VoiceWire.Muted:
                var value = VoiceWire.BoolOf(e, "value") ?? false;
                Host.Scheduler.Post(() => MarkMuted(name, value));
                break;
            // Not a reply, so it takes no waiting Answer; MarkLeft does nothing if no channel is
            // joined.
            case VoiceWire.Dropped:
                Host.Scheduler.Post(MarkLeft);
                break;
        }
    }

    // On the main thread: the connection is gone, so is the session; what waited for an answer fails.
    private void Lost(ClientWebSocket lost)
    {
        List<Answer> waiting;
        lock (gate)
        {
            // A newer connection may already be in place, and its requests and session must not be
            // ended by the old one's loss.
            if (!ReferenceEquals(socket, lost))
                return;
            socket = null;
            outbound?.Writer.TryComplete();
            outbound = null;
            // Copied out so the tasks fail outside the lock, as failing one can run its caller's
            // code at once.
            waiting = [.. answers];
            answers.Clear();
        }
        foreach (var answer in waiting)
            answer.Done.TrySetException(new VoiceRefusedException("The voice relay closed the connection."));
        // Leaves the channel first, which also clears inChannel; does nothing if the login never
        // succeeded.
        MarkLoggedOut();
        lost.Dispose();
    }

    /// <summary>
    /// One request waiting for its reply: the step to run on success, and the task that completes
    /// with the reply's "name", or an empty string.
    /// </summary>
    private sealed class Answer(Action<JsonElement> step)
    {
        public Action<JsonElement> Step { get; } = step;

        public TaskCompletionSource<string> Done { get; } = new();
    }
}
