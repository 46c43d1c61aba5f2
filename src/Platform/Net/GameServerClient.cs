/*
 * Runs one game-server connection through the states Idle, Connecting, Open and Closed, without a
 * way back. Transport reports reach the nested Sink, which decodes frames and queues them as
 * Inbound items; Dispatch polls the transport, runs the timers in Tick and passes due items to
 * Handle, which changes the state or the model and raises events. Requests become WireMessages and
 * leave through Send, which checks them first. Connect has to come before any request, Dispatch
 * has to be called repeatedly for events to arrive, and Reset ends the client for good.
 */
using System.Collections.Concurrent;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.Platform.Net;

/// <summary>
/// The game-server client over a transport (a WebSocket by default, or an in-process fake). The transport's
/// threads only fill the event queue; <see cref="Dispatch"/> applies each event to the rooms and users and runs
/// its handlers, one event at a time in arrival order. Its own timers (the lag monitor, the keep-alive and the
/// floor under a failed connection's report) read the clock it is given at each dispatch.
/// </summary>
public sealed class GameServerClient : IGameServerClient
{
    /// <summary>A failed connection is reported no sooner than this after the connect began, so that a caller
    /// that connects again on every failure does not spin.</summary>
    public const double ConnectFailureFloorMs = 1000;

    /// <summary>Silence after which the client pings to keep the connection alive (the server drops one silent for 30 s).</summary>
    public const double KeepAliveMs = 10_000;

    /// <summary>The room-join error of a quick join that finds no room.</summary>
    public const string NoQuickJoinRoom = "No room to join";

    /// <summary>
    /// Bounds the pings remembered while no pong comes back: with eight waiting, the next one
    /// pushes out the oldest.
    /// </summary>
    private const int MaxPingsInFlight = 8;
    private readonly GameServerClientOptions options;
    private readonly IGameServerTransport transport;
    private readonly ConcurrentQueue<Inbound> inbound = new();
    private readonly Dictionary<GameServerEventKind, List<Action<GameServerEvent>>> handlers = new();
    private readonly GameServerModel model = new();
    /// <summary>
    /// Send time in milliseconds by ping sequence number. An entry leaves when its pong arrives,
    /// when it is pushed out, or when EnableLagMonitor is called.
    /// </summary>
    private readonly Dictionary<int, double> pings = new();
    private Sink? sink;
    private ConnectionState state;
    /// <summary>
    /// Set by Reset and not cleared again. The dispatch loop and Raise check it between steps, so a
    /// handler that calls Reset stops the events still to come.
    /// </summary>
    private volatile bool dropped;
    /// <summary>
    /// Keeps a handler that calls Dispatch from starting a nested pass, which would handle later
    /// events before the current one is finished.
    /// </summary>
    private bool dispatching;
    private double connectStartedAt;
    /// <summary>
    /// When the last frame went to the transport, or when the connect began. Received frames do not
    /// move it, so the keep-alive measures the client's own silence.
    /// </summary>
    private double lastSentAt;
    private bool lagMonitor;
    private double lagIntervalMs;
    private double nextPingAt;
    private int pingSequence;
    /// <summary>
    /// The reason from the server's disconnect message, held until the Closed item raises the loss.
    /// </summary>
    private string? serverReason;

    /// <summary>Creates an unconnected client with its own event queue, over <paramref name="transport"/>
    /// (a WebSocket as the options say when null).</summary>
    public GameServerClient(GameServerClientOptions options, IGameServerTransport? transport = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.transport = transport ?? new WebSocketTransport(options.Secure, options.Path);
    }

    private enum ConnectionState { Idle, Connecting, Open, Closed }

    /// <summary>
    /// ClosedByApp, OwnVariables and Local are queued by the client's own methods, so their effects
    /// keep their place among the server's events and no handler runs inside the call that caused
    /// them.
    /// </summary>
    private enum InboundKind { Opened, OpenFailed, Frame, Closed, ClosedByApp, OwnVariables, Local }

    /// <summary>
    /// At is the time of queuing, except for OpenFailed, where it is the earliest time the failure
    /// may be reported. Payload depends on Kind: an error text for OpenFailed, a WireMessage for
    /// Frame, the variables for OwnVariables, an event for Local, otherwise null.
    /// </summary>
    private readonly record struct Inbound(InboundKind Kind, double At, object? Payload = null);

    /// <inheritdoc />
    public bool IsConnected => state == ConnectionState.Open && !dropped;

    /// <inheritdoc />
    public User? MySelf => model.Me;

    /// <inheritdoc />
    public string Zone => model.Zone;

    /// <inheritdoc />
    public IReadOnlyList<Room> RoomList => model.Rooms;

    /// <inheritdoc />
    public IReadOnlyList<Room> JoinedRooms => model.Joined;

    /// <inheritdoc />
    public Room? LastJoinedRoom => model.LastJoined;

    /// <inheritdoc />
    public bool IsBuddyListInitialized => model.BuddyListInitialized;

    /// <inheritdoc />
    public IReadOnlyList<string> BuddyList => model.Buddies;

    /// <inheritdoc />
    public int QueuedEventCount => inbound.Count;

    /// <inheritdoc />
    public Room? GetRoomById(int id) => model.RoomById(id);

    /// <inheritdoc />
    public Room? GetRoomByName(string name) => model.RoomByName(name);

    /// <inheritdoc />
    public User? GetUserByName(string name) => model.UserByName(name);

    /// <inheritdoc />
    public void AddEventListener(GameServerEventKind kind, Action<GameServerEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (dropped)
            return;
        if (!handlers.TryGetValue(kind, out var list))
            handlers[kind] = list = new List<Action<GameServerEvent>>();
        list.Add(handler);
    }

    /// <inheritdoc />
    public void RemoveEventListener(GameServerEventKind kind, Action<GameServerEvent> handler)
    {
        if (handlers.TryGetValue(kind, out var list))
            list.Remove(handler);
    }

    /// <inheritdoc />
    public void RemoveAllEventListeners() => handlers.Clear();

    /// <inheritdoc />
    public void Connect(string host, int port, string zone)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (dropped)
            return;
        // The state does not return to Idle, so a second connect is refused even after a failure
        // or a disconnect.
        if (state != ConnectionState.Idle)
        {
            options.Log?.Warning("Net: a client connects once; build a new one");
            return;
        }
        model.Zone = zone ?? "";
        state = ConnectionState.Connecting;
        // Set before the transport opens, because the sink computes a failure's due time from
        // connectStartedAt and may do so at once or on another thread.
        connectStartedAt = lastSentAt = Now;
        sink = new Sink(this);
        transport.Open(host, port, sink);
    }

    /// <inheritdoc />
    public void Login(string userName, string password, string zone)
    {
        var fields = new PaktObject()
            .PutText(Field.Zone, zone ?? "")
            .PutText(Field.Name, userName ?? "")
            .PutText(Field.Password, password ?? "");
        if (options.Token?.Invoke() is { Length: > 0 } token)
            fields.PutText(Field.Token, token);
        // The zone changes only if the request went out; otherwise the one given to Connect stays.
        if (Send(new WireMessage(Request.Login) { Fields = fields }))
            model.Zone = zone ?? "";
    }

    /// <inheritdoc />
    public void Disconnect()
    {
        if (dropped || state is ConnectionState.Idle or ConnectionState.Closed)
            return;
        // Read before the state is overwritten, since it decides below between a loss and a failed
        // connect.
        var wasOpen = state == ConnectionState.Open;
        state = ConnectionState.Closed;
        // Silenced before closing, so that the transport's own report of this close does not add a
        // second item beside the one queued below.
        sink!.Silenced = true;
        transport.Close();
        // Still connecting: the one connection event is the failure; open: the loss, said to be the app's own.
        inbound.Enqueue(wasOpen
            ? new Inbound(InboundKind.ClosedByApp, Now)
            : new Inbound(InboundKind.OpenFailed, connectStartedAt + ConnectFailureFloorMs, "The connection was closed before it opened."));
    }

    /// <inheritdoc />
    public void KillConnection()
    {
        if (dropped || state != ConnectionState.Open)
            return;
        sink!.Silenced = true;
        transport.Close();
        // The state stays Open until this item is handled, so the loss takes the same path as a
        // network failure and carries the server's reason or Reason.Unknown, not Reason.Manual.
        inbound.Enqueue(new Inbound(InboundKind.Closed, Now));
    }

    /// <inheritdoc />
    public void Reset()
    {
        // Comes first so that a dispatch in progress stops at its next check. No event is raised
        // for the close: handlers and queue are emptied, and later connects, sends and dispatches
        // return without effect.
        dropped = true;
        handlers.Clear();
        if (sink is not null)
            sink.Silenced = true;
        if (state is ConnectionState.Connecting or ConnectionState.Open)
            transport.Close();
        state = ConnectionState.Closed;
        inbound.Clear();
        lagMonitor = false;
    }

    /// <inheritdoc />
    public void Dispatch()
    {
        if (dropped || dispatching)
            return;
        dispatching = true;
        try
        {
            // Polling comes before the queue is counted, so whatever the transport reports during
            // the poll is handled in this same pass.
            transport.Poll();
            Tick();
            // Counting the queue costs more than asking whether it is empty, and most frames it is.
            if (inbound.IsEmpty)
                return;
            // Only what is here now: what the handlers cause arrives at a later dispatch.
            var count = inbound.Count;
            for (var i = 0; i < count && !dropped; i++)
            {
                if (!inbound.TryPeek(out var item))
                    break;
                // The item was only peeked at, so a failure that is not yet due stays at the head
                // and holds back what follows. A connect begun at 5000 ms that fails at 5040 ms
                // has At 6000: dispatches before 6000 stop here, and the first one from 6000 on
                // raises it.
                if (item.Kind == InboundKind.OpenFailed && item.At > Now)
                    break;
                inbound.TryDequeue(out _);
                Handle(item);
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    /// <inheritdoc />
    public void SetUserVariables(IReadOnlyList<WireVariable> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        // One copy serves both the frame and the later change to the model, so a caller that
        // alters its list in between cannot make them differ.
        var copy = variables.ToArray();
        // The model takes the user's own variables only when they were sent, and not before a
        // dispatch reaches this item.
        if (Send(new WireMessage(Request.SetUserVariables) { Variables = copy }))
            inbound.Enqueue(new Inbound(InboundKind.OwnVariables, Now, copy));
    }

    /// <inheritdoc />
    public void JoinRoom(int roomId, bool asSpectator = false, int roomToLeave = -1)
    {
        // The leave goes out as its own message ahead of the join. The default of -1 leaves
        // nothing, and naming the room being joined is ignored.
        if (roomToLeave >= 0 && roomToLeave != roomId)
            Send(new WireMessage(Request.LeaveRoom) { Fields = new PaktObject().PutInt(Field.Room, roomToLeave) });
        var fields = new PaktObject().PutInt(Field.Room, roomId);
        if (asSpectator)
            fields.PutBool(Field.Spectator, true);
        Send(new WireMessage(Request.JoinRoom) { Fields = fields });
    }

    /// <inheritdoc />
    public void LeaveRoom(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        Send(new WireMessage(Request.LeaveRoom) { Fields = new PaktObject().PutInt(Field.Room, room.Id) });
    }

    /// <inheritdoc />
    public void CreateRoom(RoomCreationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Send(new WireMessage(Request.CreateRoom)
        {
            Fields = new PaktObject()
                .PutText(Field.Name, settings.Name)
                .PutText(Field.Group, settings.GroupId)
                .PutInt(Field.MaxUsers, settings.MaxUsers),
        });
    }

    /// <inheritdoc />
    public void ChangeRoomName(Room room, string newName)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(newName);
        Send(new WireMessage(Request.RenameRoom) { Fields = new PaktObject().PutInt(Field.Room, room.Id).PutText(Field.Name, newName) });
    }

    /// <inheritdoc />
    public void SetRoomVariables(IReadOnlyList<WireVariable> variables, Room? room = null)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var fields = new PaktObject();
        // Falls back to the last joined room; with none joined, the request still goes out,
        // without a room field.
        if ((room ?? LastJoinedRoom) is { } target)
            fields.PutInt(Field.Room, target.Id);
        Send(new WireMessage(Request.SetRoomVariables) { Fields = fields, Variables = variables.ToArray() });
    }

    /// <inheritdoc />
    public void SendPublicMessage(string message, Room? room = null, PaktObject? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        if ((room ?? LastJoinedRoom) is not { } target)
        {
            options.Log?.Warning("Net: a public message needs a room; none is joined");
            return;
        }
        Send(new WireMessage(Request.PublicMessage)
        {
            Fields = new PaktObject().PutInt(Field.Room, target.Id).PutText(Field.Text, message),
            Parameters = parameters,
        });
    }

    /// <inheritdoc />
    public void SendPrivateMessage(string message, int recipientId, PaktObject? data = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        Send(new WireMessage(Request.PrivateMessage)
        {
            Fields = new PaktObject().PutInt(Field.User, recipientId).PutText(Field.Text, message),
            Parameters = data,
        });
    }

    /// <inheritdoc />
    public void SendExtensionRequest(string command, PaktObject parameters, Room? room)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(parameters);
        var fields = new PaktObject().PutText(Field.Command, command);
        // A null room means a request without a room field; there is no fallback to the last
        // joined room here.
        if (room is not null)
            fields.PutInt(Field.Room, room.Id);
        Send(new WireMessage(Request.Extension) { Fields = fields, Parameters = parameters });
    }

    /// <inheritdoc />
    public void InitBuddyList() => Send(new WireMessage(Request.BuddyInit));

    /// <inheritdoc />
    public void AddBuddy(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Send(new WireMessage(Request.BuddyAdd) { Fields = new PaktObject().PutText(Field.Name, name) });
    }

    /// <inheritdoc />
    public void QuickJoinGame(string groupId, string variable, string value)
    {
        if (dropped || state is ConnectionState.Idle or ConnectionState.Closed)
            return;
        // Searches only the rooms the model knows and takes the first game room of the group whose
        // variable has exactly this text and which is not joined yet.
        var room = model.Rooms.FirstOrDefault(r =>
            r.IsGame && r.GroupId == groupId && r.Variables.GetText(variable) == value && !model.Joined.Contains(r));
        // A miss is queued as a local event, so the caller hears of it through Dispatch, like an
        // error from the server.
        if (room is not null)
            JoinRoom(room.Id);
        else
            inbound.Enqueue(new Inbound(InboundKind.Local, Now, new GameServerEvent(GameServerEventKind.RoomJoinError) { ErrorMessage = NoQuickJoinRoom }));
    }

    /// <inheritdoc />
    public void EnableLagMonitor(bool enabled, int intervalSeconds = 4)
    {
        lagMonitor = enabled && !dropped;
        // Pongs to earlier pings find no entry after this and raise no event.
        pings.Clear();
        if (!lagMonitor)
            return;
        // A whole second at least: a shorter interval would ping every frame.
        lagIntervalMs = Math.Max(1, intervalSeconds) * 1000.0;
        // The first ping waits one full interval. An argument of 0 or less counts as one second,
        // which gives 1000 ms.
        nextPingAt = Now + lagIntervalMs;
    }

    private double Now => options.Clock.CurrentTime;

    private bool Send(WireMessage message)
    {
        if (dropped)
            return false;
        // Connecting is let through, because the state turns Open only when Dispatch handles the
        // Opened item, which may be after the transport has opened.
        if (state is ConnectionState.Idle or ConnectionState.Closed)
        {
            options.Log?.Warning($"Net: \"{message.Name}\" not sent: not connected");
            return false;
        }
        var frame = WireFormat.WriteUtf8(message);
        try
        {
            // The server's own reading of the frame: what it would refuse is never sent, not even in part.
            WireFormat.Read(frame, WireLimits.Inbound);
        }
        catch (WireFormatException e)
        {
            options.Log?.Warning($"Net: \"{message.Name}\" not sent: {e.Message}");
            return false;
        }
        transport.Send(frame);
        // Every frame sent puts off the keep-alive, pings included.
        lastSentAt = Now;
        return true;
    }

    private void Tick()
    {
        if (state != ConnectionState.Open)
            return;
        var now = Now;
        // The lag ping goes first and itself breaks the silence. At the default 4 s interval the
        // keep-alive is therefore not needed; at 20 s, with nothing else sent, it fills in after
        // 10 s.
        if (lagMonitor && now >= nextPingAt)
        {
            // Counted from now and not from the missed time, so a long pause between dispatches
            // leads to one ping, not a burst.
            nextPingAt = now + lagIntervalMs;
            // Sequence numbers rise, so the smallest key is the oldest ping.
            if (pings.Count >= MaxPingsInFlight)
                pings.Remove(pings.Keys.Min());
            pings[++pingSequence] = now;
            Send(new WireMessage(Request.Ping) { Fields = new PaktObject().PutInt(Field.Time, pingSequence) });
        }
        else if (now - lastSentAt >= KeepAliveMs)
        {
            // Has no sequence number and no entry in pings, so it measures no lag.
            Send(new WireMessage(Request.Ping));
        }
    }

    private void Handle(Inbound item)
    {
        switch (item.Kind)
        {
            case InboundKind.Opened:
                // An Opened item still queued when Disconnect closed the client is skipped, so the
                // app hears only of the failure.
                if (state != ConnectionState.Connecting)
                    return;
                state = ConnectionState.Open;
                Raise(new GameServerEvent(GameServerEventKind.Connection) { Success = true });
                break;
            case InboundKind.OpenFailed:
                state = ConnectionState.Closed;
                Raise(new GameServerEvent(GameServerEventKind.Connection) { ErrorMessage = (string)item.Payload! });
                break;
            case InboundKind.Frame:
                OnFrame((WireMessage)item.Payload!, item.At);
                break;
            case InboundKind.Closed:
                // Skips a second Closed item, and one that was queued before Disconnect set the
                // state; the ClosedByApp item then reports the loss instead.
                if (state != ConnectionState.Open)
                    return;
                state = ConnectionState.Closed;
                // The model learns of the loss before the handlers run, so they read its state as
                // it is afterwards.
                model.Disconnected();
                Raise(new GameServerEvent(GameServerEventKind.ConnectionLost) { Reason = serverReason ?? Reason.Unknown });
                break;
            case InboundKind.ClosedByApp:
                // Disconnect has already set the state to Closed, so there is none to check or
                // change here.
                model.Disconnected();
                Raise(new GameServerEvent(GameServerEventKind.ConnectionLost) { Reason = Reason.Manual });
                break;
            case InboundKind.OwnVariables:
                model.ApplyOwnVariables((IReadOnlyList<WireVariable>)item.Payload!);
                break;
            case InboundKind.Local:
                Raise((GameServerEvent)item.Payload!);
                break;
        }
    }

    private void OnFrame(WireMessage message, double arrivedAt)
    {
        switch (message.Name)
        {
            case Event.Pong:
                // The time field holds the ping's sequence number, not a time. Removing the entry
                // yields the send time and makes a repeated pong count for nothing. Sent at 2000
                // ms and queued at 2085.4 ms gives 85; the wait for Dispatch is not included, and
                // a negative difference becomes 0.
                if (message.Int(Field.Time) is { } sequence && pings.Remove(sequence, out var sentAt))
                    Raise(new GameServerEvent(GameServerEventKind.PingPong) { LagMs = (int)Math.Round(Math.Max(0, arrivedAt - sentAt)) });
                break;
            case Event.Disconnect:
                // Only remembered here; the event is raised when the Closed item is handled. A
                // missing or empty reason becomes Reason.Unknown.
                serverReason = message.Text(Field.Reason) is { Length: > 0 } reason ? reason : Reason.Unknown;
                break;
            case Event.Error:
                options.Log?.Warning($"Net: the server refused \"{message.Text(Field.Request) ?? "?"}\": {message.Text(Field.Error)}");
                break;
            default:
                // The model changes before its event is raised, so handlers see the new rooms and
                // users. A null result raises nothing.
                if (model.Apply(message) is { } e)
                    Raise(e);
                break;
        }
    }

    private void Raise(GameServerEvent e)
    {
        if (!handlers.TryGetValue(e.Kind, out var list) || list.Count == 0)
            return;
        // Runs over a copy, so handlers may add or remove listeners meanwhile; such a change
        // counts from the next event, and a handler removed during this one is still called.
        foreach (var handler in list.ToArray())
        {
            if (dropped)
                return;
            handler(e);
        }
    }

    // The transport's reports, taken from any thread into the queue; silenced once the app has let go.
    private sealed class Sink(GameServerClient owner) : IGameServerTransportSink
    {
        /// <summary>
        /// Written by the app's calls and read on the transport's threads, hence volatile. It goes
        /// only from false to true.
        /// </summary>
        public volatile bool Silenced;

        public void Opened()
        {
            if (!Silenced)
                owner.inbound.Enqueue(new Inbound(InboundKind.Opened, owner.Now));
        }

        public void OpenFailed(string error)
        {
            // The due time counts from the start of the connect, so a failure that comes later
            // than the floor is reported at the next dispatch.
            if (!Silenced)
                owner.inbound.Enqueue(new Inbound(InboundKind.OpenFailed, owner.connectStartedAt + ConnectFailureFloorMs, error ?? ""));
        }

        public void Received(ReadOnlyMemory<byte> frame)
        {
            if (Silenced)
                return;
            WireMessage message;
            try
            {
                // Decoded on the calling thread, so Dispatch finds finished messages. An
                // unreadable frame is logged and skipped, and the connection stays up.
                message = WireFormat.Read(frame, WireLimits.Outbound);
            }
            catch (WireFormatException e)
            {
                owner.options.Log?.Warning("Net: a frame from the server was dropped: " + e.Message);
                return;
            }
            // The time taken here is the arrival time from which OnFrame computes the lag.
            owner.inbound.Enqueue(new Inbound(InboundKind.Frame, owner.Now, message));
        }

        public void Closed()
        {
            if (!Silenced)
                owner.inbound.Enqueue(new Inbound(InboundKind.Closed, owner.Now));
        }
    }
}
