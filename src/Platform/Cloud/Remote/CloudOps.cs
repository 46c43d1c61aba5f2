namespace Cardroom.Platform.Cloud.Remote;

/// <summary>
/// The operations of the remote cloud API, spelled once for the client and the server. A request frame is
/// {"id": n, "op": name, "a": {arguments}}; its answer {"re": n, "ok": result} or {"re": n, "err": code, "msg": text}
/// (<see cref="CloudErrors"/>); a listener's reports {"ev": n, "v": value} or {"ev": n, "err": code, "msg": text},
/// n being the id of the request that registered it. Values are <see cref="CloudJson"/> with placeholders.
/// </summary>
public static class CloudOps
{
    /// <summary>Opens the session: argument "token" (absent: anonymous); answers {"key"}.</summary>
    public const string SignIn = "auth.token";

    /// <summary>Registers: "name", "pin" (the digest), "sort", "zoom", "key" (proposed); answers {"key", "token"}.</summary>
    public const string Register = "auth.register";

    /// <summary>Signs in with name and PIN digest: "name", "pin"; answers {"key", "token"}.</summary>
    public const string SignInWithPin = "auth.pin";

    /// <summary>Checks an external provider's access token at the provider: "access"; answers {"id", "key"?, "token"?}.
    /// The session is not bound; the id counts as verified for this connection.</summary>
    public const string VerifyExternal = "auth.external";

    /// <summary>Registers the external id verified on this connection: "name", "sort", "zoom", "key" (proposed);
    /// answers {"key", "token"}.</summary>
    public const string RegisterExternal = "auth.external.register";

    /// <summary>Links the external id verified on this connection to the signed-in player: "id".</summary>
    public const string LinkExternal = "auth.external.link";

    /// <summary>Ends the session and revokes its token.</summary>
    public const string EndSession = "auth.end";

    /// <summary>An administrator's ban request: "target", "type", "minutes", "details".</summary>
    public const string RequestBan = "auth.ban";

    /// <summary>Reads a document: "c", "d"; answers {"v": fields or null}.</summary>
    public const string Get = "doc.get";

    /// <summary>Applies writes in one transaction: "w": [{"c", "d", "k" (set, merge, update, create, delete), "v"}].</summary>
    public const string Commit = "doc.commit";

    /// <summary>Runs a query: "q" (<see cref="CloudWire.WriteQuery"/>); answers {"v": [{"d", "v"}]}.</summary>
    public const string Query = "doc.query";

    /// <summary>Listens to a document: "c", "d"; reports its fields or null.</summary>
    public const string ListenDocument = "doc.listen";

    /// <summary>Listens to a query: "q"; reports the whole answer.</summary>
    public const string ListenQuery = "query.listen";

    /// <summary>Stops a listener: "l", the id of the request that registered it.</summary>
    public const string StopListening = "listen.stop";

    /// <summary>Reads a tree node: "p"; answers {"v"}.</summary>
    public const string TreeGet = "tree.get";

    /// <summary>Replaces a tree node: "p", "v".</summary>
    public const string TreeSet = "tree.set";

    /// <summary>Replaces named children of a tree node: "p", "v" (a map).</summary>
    public const string TreeUpdate = "tree.update";

    /// <summary>Listens to a tree node: "p"; reports its value.</summary>
    public const string TreeListen = "tree.listen";

    /// <summary>Stores a file: "p", "b" (base64).</summary>
    public const string FilePut = "file.put";

    /// <summary>Reads a file: "p", "max"; answers {"b"}.</summary>
    public const string FileGet = "file.get";

    /// <summary>Fetches the remote configuration; answers {"v": {key: text}}.</summary>
    public const string ConfigFetch = "config.fetch";

    /// <summary>Asks for a voice ticket for the signed-in player; answers {"ticket", "name"} (the registry name it
    /// admits, once, within 90 seconds).</summary>
    public const string VoiceTicket = "voice.ticket";

    /// <summary>Records an analytics event: "name", "params", "user".</summary>
    public const string AnalyticsEvent = "analytics.event";

    /// <summary>Records a crash report: "fatal", "type", "message", "stack".</summary>
    public const string CrashReport = "crash.report";
}
