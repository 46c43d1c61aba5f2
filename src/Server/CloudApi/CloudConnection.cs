/*
 * Turns one client's request frames into calls on the backend and sends the replies. HandleAsync
 * parses a frame, and RunAsync picks the operation by its "op", puts the request to the rules
 * where the operation has one, and returns a writer for the reply's body, or null for an empty
 * one. Failures travel as exceptions and become error frames in HandleAsync. Replies carry "re"
 * with the request's id; listener reports carry "ev" with the id of the request that started the
 * listener. Requests share the caller's identity and the listener table, with no lock here, so
 * whoever calls HandleAsync must await one frame before passing the next.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Cardroom.Cloud;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Server.Sockets;
using Cardroom.Server.Voice;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.CloudApi;

/// <summary>
/// One client's cloud connection: its requests run one at a time, in order, against the backend under the rules;
/// its listeners report whenever their answer changes, filtered for this caller. Listeners whose right rests on
/// the signed-in player stop when the session changes.
/// </summary>
internal sealed class CloudConnection
{
    /// <summary>Analytics events one connection may record.</summary>
    public const int MaxAnalyticsEvents = 2000;

    /// <summary>Crash reports one connection may record.</summary>
    public const int MaxCrashReports = 50;

    /// <summary>
    /// Held against the length of a record's raw JSON text, so property names and whitespace count
    /// towards the 16,384 too.
    /// </summary>
    private const int MaxSinkRecordBytes = 16 * 1024;
    private readonly CloudBackend backend;
    private readonly CloudRules rules;
    private readonly VoiceTickets? voiceTickets;
    private readonly FrameSocket socket;
    private readonly ILogger log;
    /// <summary>
    /// Keyed by the id of the request that started the listener. Rebind removes entries while
    /// enumerating, which this dictionary type allows.
    /// </summary>
    private readonly ConcurrentDictionary<long, Listener> listeners = new();
    /// <summary>
    /// Runs for the whole life of the connection: signing in or out does not reset it.
    /// </summary>
    private int analyticsEvents;
    private int crashReports;

    /// <summary>
    /// Without voiceTickets the connection works as usual, but a voice ticket request is refused.
    /// </summary>
    public CloudConnection(CloudBackend backend, CloudRules rules, FrameSocket socket, string address, ILogger log, VoiceTickets? voiceTickets = null)
    {
        this.voiceTickets = voiceTickets;
        this.backend = backend;
        this.rules = rules;
        this.socket = socket;
        this.log = log;
        Caller = new CloudCaller(address);
    }

    /// <summary>
    /// One object for the life of the connection. Listener callbacks read it when they run, so
    /// their filtering follows the player signed in at that moment, not the one who started the
    /// listener.
    /// </summary>
    public CloudCaller Caller { get; }

    /// <summary>Handles one frame: a request, answered with its result or its error.</summary>
    public async Task HandleAsync(ReadOnlyMemory<byte>? frame)
    {
        // Stays -1 until the id is read, so the error for a frame without a usable id goes out as
        // "re": -1.
        long id = -1;
        try
        {
            if (frame is not { } bytes)
                throw new InvalidDataException("A frame must be text.");
            // The parsed elements are valid only until this document is disposed at the end of the
            // try block. The reply is written before that; listener callbacks live longer, so they
            // must capture values read from the arguments, never the element itself.
            using var document = ParseFrame(bytes);
            var root = document.RootElement;
            // An id of 7 is taken; a missing id or 1.5 is refused, and the error then still
            // carries -1.
            id = root.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out var number) ? number : throw new InvalidDataException("A request has a whole-number \"id\".");
            var op = CloudWire.Text(root, "op");
            // Missing or non-object arguments become an element of kind Undefined. SignIn and
            // Record test for that kind before they read members.
            var args = root.TryGetProperty("a", out var a) && a.ValueKind == JsonValueKind.Object ? a : default;
            var result = await RunAsync(id, op, args);
            // The frame is built whole before Send gets it, so a writer that throws leads to an
            // error frame, not half a reply. The result runs inside the "ok" object and must write
            // named properties; null leaves the object empty.
            socket.Send(CloudWire.Frame(w =>
            {
                w.WriteNumber("re", id);
                w.WriteStartObject("ok");
                result?.Invoke(w);
                w.WriteEndObject();
            }));
        }
        catch (Exception e)
        {
            // Only errors that map to the internal code are logged; the others are told to the
            // client alone.
            var (code, message) = CloudErrors.Of(e);
            if (code == CloudErrors.Internal)
                log.LogError(e, "Cloud API: a request failed");
            socket.Send(Error("re", id, code, message));
        }
    }

    /// <summary>Stops every listener (the connection ended).</summary>
    public void Close()
    {
        foreach (var listener in listeners.Values)
            listener.Stop();
        listeners.Clear();
    }

    /// <summary>
    /// Rewraps a parse failure as InvalidDataException, the type this class uses for malformed
    /// requests.
    /// </summary>
    private static JsonDocument ParseFrame(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, CloudWire.ReadOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The frame is not JSON within the limits: {e.Message}", e);
        }
    }

    /// <summary>
    /// Does the operation at once, but leaves its answer to the returned writer, which HandleAsync
    /// runs afterwards. Where a rule applies, its check must come before the backend call, since a
    /// refusal is an exception that stops the case there.
    /// </summary>
    private async Task<Action<Utf8JsonWriter>?> RunAsync(long id, string op, JsonElement a)
    {
        var accounts = backend.Accounts;
        switch (op)
        {
            case CloudOps.SignIn:
            {
                var token = a.ValueKind == JsonValueKind.Object ? CloudWire.OptionalText(a, "token") : null;
                // No token means a wish to be anonymous and gives a null key. A token that Resume
                // does not know throws before Rebind, so the connection keeps the identity it had.
                var key = token is null ? null : accounts.Resume(token) ?? throw new CloudAuthException(CloudAuthRefusal.TokenRefused);
                Rebind(key, token);
                return w => w.WriteString("key", key);
            }
            case CloudOps.Register:
            {
                var registration = new CloudRegistration(CloudWire.Text(a, "name"), CloudWire.Text(a, "pin"), CloudWire.OptionalText(a, "sort") ?? "SHCD",
                    a.TryGetProperty("zoom", out var zoom) && zoom.TryGetDouble(out var z) ? z : 1.0, CloudWire.OptionalText(a, "key"));
                return Grant(await Task.Run(() => accounts.Register(registration)));
            }
            case CloudOps.SignInWithPin:
            {
                var (name, pin) = (CloudWire.Text(a, "name"), CloudWire.Text(a, "pin"));
                // The slow hash runs on the thread pool, never on the socket's or a grain's thread.
                return Grant(await Task.Run(() => accounts.SignIn(name, pin, Caller.Address)));
            }
            case CloudOps.VerifyExternal:
            {
                var externalId = await backend.ExternalIdentities.VerifyAsync(CloudWire.Text(a, "access"));
                // Kept even when no account is found, because registering or linking afterwards
                // relies on it. Caller.Key is not changed here: the reply hands over a key and
                // token, or the id alone when there is no account yet.
                Caller.ExternalId = externalId;
                var account = accounts.SignInExternal(externalId);
                return w =>
                {
                    w.WriteString("id", externalId);
                    if (account is not null)
                    {
                        w.WriteString("key", account.Key);
                        w.WriteString("token", account.Token);
                    }
                };
            }
            case CloudOps.RegisterExternal:
            {
                var registration = new CloudExternalRegistration(CloudWire.Text(a, "name"), CloudWire.OptionalText(a, "sort") ?? "SHCD",
                    a.TryGetProperty("zoom", out var zoom) && zoom.TryGetDouble(out var z) ? z : 1.0, CloudWire.OptionalText(a, "key"));
                // The external id comes from the rules' check of the caller, not from the
                // request's arguments.
                return Grant(accounts.RegisterExternal(registration, rules.CheckExternalRegistration(Caller)));
            }
            case CloudOps.LinkExternal:
            {
                var externalId = CloudWire.Text(a, "id");
                // The check is evaluated first, as an argument, and its result names the account
                // to link; the id the client sent goes no further if the check throws.
                accounts.LinkExternal(rules.CheckExternalLink(Caller, externalId), externalId);
                log.LogInformation("Cloud: {Key} linked an external account", Caller.Key);
                return null;
            }
            case CloudOps.EndSession:
                // The token is ended before Rebind clears it from the caller. An anonymous caller
                // has none, and the request still succeeds.
                if (Caller.Token is { } ended)
                    accounts.EndSession(ended);
                Rebind(null, null);
                return null;
            case CloudOps.RequestBan:
            {
                var request = new BanRequest(CloudWire.Text(a, "target"), CloudWire.Text(a, "type"),
                    CloudWire.Member(a, "minutes").TryGetInt64(out var minutes) ? minutes : throw new InvalidDataException("\"minutes\" is a whole number."),
                    CloudWire.OptionalText(a, "details") ?? "");
                // RequireKey throws for an anonymous caller before Request is entered.
                backend.Bans.Request(Caller.RequireKey(), request);
                return null;
            }
            case CloudOps.Get:
            {
                var (collection, doc) = Path(a);
                rules.CheckRead(Caller, collection, doc);
                // CheckRead decides whether the document may be read at all; Filter then decides
                // what this caller sees of its fields.
                var fields = rules.Filter(Caller, collection, doc, backend.Documents.Get(collection, doc));
                return w => WriteValue(w, fields);
            }
            case CloudOps.Commit:
            {
                var writes = CloudWire.ReadWrites(CloudWire.Member(a, "w"));
                // The writes are checked together before the commit starts, so a refusal here
                // leaves the store as it was.
                rules.CheckWrites(Caller, writes);
                // A user record's PIN is hashed inside: slow, so off this thread.
                await Task.Run(() => accounts.Commit(writes));
                return null;
            }
            case CloudOps.Query:
            {
                var query = CloudWire.ReadQuery(CloudWire.Member(a, "q"));
                rules.CheckQuery(Caller, query);
                var found = Filtered(query.Collection, backend.Documents.Query(query));
                return w => { w.WritePropertyName("v"); CloudWire.WriteDocuments(w, found); };
            }
            case CloudOps.ListenDocument:
            {
                var (collection, doc) = Path(a);
                rules.CheckRead(Caller, collection, doc);
                // No owner: the listener outlives a change of player, because each report is
                // filtered for the caller of that moment.
                Listen(id, null, (deliver, fail) => backend.Documents.ListenDocument(collection, doc,
                    fields => deliver(w => CloudJson.Write(w, rules.Filter(Caller, collection, doc, fields))), fail));
                return null;
            }
            case CloudOps.ListenQuery:
            {
                var query = CloudWire.ReadQuery(CloudWire.Member(a, "q"));
                rules.CheckQuery(Caller, query);
                // Only a listener on "Bans" is tied to the player who started it; those on other
                // collections continue across a sign-in or sign-out.
                Listen(id, query.Collection == "Bans" ? Caller.Key : null, (deliver, fail) => backend.Documents.ListenQuery(query,
                    found => deliver(w => CloudWire.WriteDocuments(w, Filtered(query.Collection, found))), fail));
                return null;
            }
            case CloudOps.StopListening:
            {
                // "l" is the id of the request that started the listener. An id that is unknown or
                // already stopped still gets an ordinary answer.
                if (CloudWire.Member(a, "l").TryGetInt64(out var listenerId) && listeners.TryRemove(listenerId, out var listener))
                    listener.Stop();
                return null;
            }
            case CloudOps.TreeGet:
            {
                var path = CloudWire.Text(a, "p");
                rules.CheckTreeRead(Caller, path);
                var value = backend.Tree.Get(path);
                return w => { w.WritePropertyName("v"); CloudJson.Write(w, value); };
            }
            case CloudOps.TreeSet:
            {
                var (path, value) = (CloudWire.Text(a, "p"), CloudWire.ReadValue(CloudWire.Member(a, "v")));
                rules.CheckTreeSet(Caller, path, value);
                backend.Tree.Set(path, value);
                return null;
            }
            case CloudOps.TreeUpdate:
            {
                var path = CloudWire.Text(a, "p");
                var children = CloudWire.ReadFields(CloudWire.Member(a, "v")) ?? throw new InvalidDataException("An update names its children.");
                rules.CheckTreeUpdate(Caller, path, children);
                backend.Tree.Update(path, children);
                return null;
            }
            case CloudOps.TreeListen:
            {
                var path = CloudWire.Text(a, "p");
                rules.CheckTreeRead(Caller, path);
                // Tree values go out unfiltered, so the right to them rests on the check above,
                // made for the present player. Naming that player as owner ends the listener when
                // the player changes.
                Listen(id, Caller.Key, (deliver, fail) => backend.Tree.Listen(path, value => deliver(w => CloudJson.Write(w, value)), fail));
                return null;
            }
            case CloudOps.FilePut:
            {
                var path = CloudWire.Text(a, "p");
                var bytes = Convert.FromBase64String(CloudWire.Text(a, "b"));
                // The rules see the decoded bytes, so the text must be decoded first; text that is
                // not Base64 fails before the check.
                rules.CheckFileWrite(Caller, path, bytes);
                backend.Files.Put(path, bytes);
                return null;
            }
            case CloudOps.FileGet:
            {
                var path = CloudWire.Text(a, "p");
                rules.CheckFileRead(path);
                // A client can lower the limit but not raise it: a larger "max", or a number that
                // is not whole, gives MaxPictureBytes.
                var max = CloudWire.Member(a, "max").TryGetInt64(out var m) ? Math.Min(m, CloudRules.MaxPictureBytes) : CloudRules.MaxPictureBytes;
                var bytes = backend.Files.Get(path, max);
                return w => w.WriteBase64String("b", bytes);
            }
            case CloudOps.ConfigFetch:
            {
                var values = backend.RemoteConfig.Read();
                return w =>
                {
                    w.WriteStartObject("v");
                    foreach (var (key, value) in values)
                        w.WriteString(key, value);
                    w.WriteEndObject();
                };
            }
            case CloudOps.VoiceTicket:
            {
                var key = rules.CheckVoiceTicket(Caller);
                var (ticket, name) = await (voiceTickets ?? throw new CloudRefusedException("This server has no voice relay.")).IssueAsync(key);
                return w =>
                {
                    w.WriteString("ticket", ticket);
                    w.WriteString("name", name);
                };
            }
            case CloudOps.AnalyticsEvent:
                Record(ref analyticsEvents, MaxAnalyticsEvents, a, analytics: true);
                return null;
            case CloudOps.CrashReport:
                Record(ref crashReports, MaxCrashReports, a, analytics: false);
                return null;
            default:
                throw new InvalidDataException($"Unknown operation \"{op}\".");
        }
    }

    /// <summary>
    /// Binds the connection before the reply is written, so the client need not send the new token
    /// back on this connection to be signed in.
    /// </summary>
    private Action<Utf8JsonWriter> Grant(CloudAccount account)
    {
        Rebind(account.Key, account.Token);
        return w =>
        {
            w.WriteString("key", account.Key);
            w.WriteString("token", account.Token);
        };
    }

    private void Rebind(string? key, string? token)
    {
        var before = Caller.Key;
        Caller.Bind(key, token);
        // The same player with a new token keeps the listeners. If "A" signs out, those owned by
        // "A" are stopped and told so, while those without an owner go on.
        if (before == Caller.Key)
            return;
        // Listeners allowed for the player signed in before end with the session.
        foreach (var (listenerId, listener) in listeners)
            if (listener.Owner is not null && listener.Owner != Caller.Key && listeners.TryRemove(listenerId, out _))
            {
                // Stopped before the error is sent, so that reports checked after this point are
                // dropped.
                listener.Stop();
                socket.Send(Error("ev", listenerId, CloudErrors.Refused, "The session changed."));
            }
    }

    /// <summary>
    /// Starts a listener under the request's id. The register callback gets two functions, one for
    /// new values and one for failures, and returns the handle that Stop later uses.
    /// </summary>
    private void Listen(long id, string? owner, Func<Action<Action<Utf8JsonWriter>>, Action<Exception>, IListenerRegistration> register)
    {
        var listener = new Listener(owner);
        // Entered before registering, so a duplicate id is refused without touching the backend or
        // the listener already there.
        if (!listeners.TryAdd(id, listener))
            throw new InvalidDataException($"A listener {id} exists already.");
        void Deliver(Action<Utf8JsonWriter> value)
        {
            // Stop may come while a report is on its way, hence the test. The value writer follows
            // a property name, so it must write exactly one JSON value, unlike the writers
            // RunAsync returns.
            if (!listener.Stopped)
                socket.Send(CloudWire.Frame(w => { w.WriteNumber("ev", id); w.WritePropertyName("v"); value(w); }));
        }
        void Fail(Exception e)
        {
            var (code, message) = CloudErrors.Of(e);
            socket.Send(Error("ev", id, code, message));
        }
        try
        {
            listener.Registration = register(Deliver, Fail);
        }
        catch
        {
            // Frees the id for another try and leaves no entry without a registration behind.
            listeners.TryRemove(id, out _);
            throw;
        }
    }

    /// <summary>
    /// Trims fields but keeps the number and order of the documents. The "!" relies on Filter
    /// returning fields for a document that has them.
    /// </summary>
    private IReadOnlyList<StoredDocument> Filtered(string collection, IReadOnlyList<StoredDocument> found) =>
        found.Select(d => new StoredDocument(d.Id, rules.Filter(Caller, collection, d.Id, d.Fields)!)).ToList();

    private void Record(ref int count, int cap, JsonElement a, bool analytics)
    {
        if (a.ValueKind != JsonValueKind.Object || a.GetRawText().Length > MaxSinkRecordBytes)
            throw new ArgumentException($"A record is limited to {MaxSinkRecordBytes} bytes.");
        // An oversized record has thrown by now and is not counted. With a cap of 50, the fiftieth
        // record makes the count 50 and passes; the next makes it 51 and is refused.
        if (++count > cap)
            throw new CloudRefusedException("This connection has recorded enough.");
        var record = new Dictionary<string, object?> { ["time"] = backend.Now.ToString("O"), ["key"] = Caller.Key };
        foreach (var property in a.EnumerateObject())
            record[property.Name] = CloudJson.Read(property.Value);
        (analytics ? backend.Analytics : backend.Crashes).Append(record);
    }

    /// <summary>
    /// Both names are validated here, before a rule or the store sees them.
    /// </summary>
    private static (string Collection, string Id) Path(JsonElement a)
    {
        var (collection, id) = (CloudWire.Text(a, "c"), CloudWire.Text(a, "d"));
        return CloudPaths.IsCollectionName(collection) && CloudPaths.IsDocumentId(id) ? (collection, id) : throw new InvalidDataException($"Not a document: '{collection}/{id}'.");
    }

    private static void WriteValue(Utf8JsonWriter w, IReadOnlyDictionary<string, object?>? fields)
    {
        w.WritePropertyName("v");
        CloudJson.Write(w, fields);
    }

    /// <summary>
    /// The kind is itself the property that holds the id: "re" for a failed request, "ev" for a
    /// listener, as in "ev": 7 followed by "err" and "msg".
    /// </summary>
    private static byte[] Error(string kind, long id, string code, string message) => CloudWire.Frame(w =>
    {
        w.WriteNumber(kind, id);
        w.WriteString("err", code);
        w.WriteString("msg", message);
    });

    private sealed class Listener(string? owner)
    {
        /// <summary>
        /// Volatile so that a report running on another thread sees the stop.
        /// </summary>
        private volatile bool stopped;

        /// <summary>The player whose right the listener rests on, or null when anyone may listen.</summary>
        public string? Owner { get; } = owner;

        /// <summary>
        /// Null until the register callback returns, though Deliver may already be called by then.
        /// </summary>
        public IListenerRegistration? Registration { get; set; }

        public bool Stopped => stopped;

        public void Stop()
        {
            // Set before the registration is stopped, so a report that arrives in between is
            // already dropped by Deliver.
            stopped = true;
            Registration?.Stop();
        }
    }
}
