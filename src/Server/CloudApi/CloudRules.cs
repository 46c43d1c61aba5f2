using Cardroom.Cloud;
using Cardroom.Platform.Cloud;

namespace Cardroom.Server.CloudApi;

/// <summary>
/// Who may read and write what through the remote cloud API, collection by collection. Anything not named here is
/// refused: the backend's own collections, other collections and tree nodes, other file folders. "ts", "luTS" and
/// "date" are written only as the server's time stamp.
/// </summary>
public sealed class CloudRules
{
    /// <summary>The largest profile picture, in bytes.</summary>
    public const int MaxPictureBytes = 1_048_576;

    /// <summary>Reports a player may send in a day.</summary>
    public const int ReportsPerDay = 20;

    private static readonly HashSet<string> OwnerFields = ["nm", "uNm", "sort", "iZoom", "pin", "ts", "luTS", "FBid", "Apid"];
    private static readonly HashSet<string> RankFields = ["dRnk", "vRnk", "gRnk", "sRnk"];
    private static readonly HashSet<string> ReportFields = ["Key", "ReportedID", "PlayerName", "Cheat", "Quit", "Lang", "Details", "ts"];
    private static readonly HashSet<string> StatisticTypes = ["DRBS", "DRBM", "VSBS", "VDBM"];
    private static readonly HashSet<string> StampFields = ["ts", "luTS", "date"];
    private const string Replays = "DorvelReplays";
    private const string ReplayList = "DorvelReplaysList";
    private readonly CloudBackend backend;
    private readonly long maxDocumentBytes;

    /// <summary>Rules over <paramref name="backend"/>; a document's wire form is at most <paramref name="maxDocumentBytes"/>.</summary>
    public CloudRules(CloudBackend backend, long maxDocumentBytes)
    {
        this.backend = backend;
        this.maxDocumentBytes = maxDocumentBytes;
    }

    /// <summary>Refused unless <paramref name="caller"/> may read the document (reads of its content are filtered by <see cref="Filter"/>).</summary>
    public void CheckRead(CloudCaller caller, string collection, string id)
    {
        if (collection is not ("Users" or Replays or ReplayList))
            throw Refused($"Documents of {collection} are not read.");
    }

    /// <summary>Refused unless <paramref name="caller"/> is a signed-in player: voice tickets are issued for the
    /// session's own player only.</summary>
    public string CheckVoiceTicket(CloudCaller caller) => caller.Key ?? throw Refused("Sign in first.");

    /// <summary>The external id <paramref name="caller"/> may register an account for: the one the provider vouched for
    /// on this connection; refused without one.</summary>
    public string CheckExternalRegistration(CloudCaller caller) =>
        caller.ExternalId ?? throw Refused("No external account was verified on this connection.");

    /// <summary>The player key that may take <paramref name="externalId"/>: refused unless the caller is signed in and
    /// the id is the one verified on this connection (a client never names an id of its own choosing).</summary>
    public string CheckExternalLink(CloudCaller caller, string externalId)
    {
        var key = caller.RequireKey();
        if (caller.ExternalId is null || externalId != caller.ExternalId)
            throw Refused("Only the external account verified on this connection is linked.");
        return key;
    }

    /// <summary>Refused unless the query is one the app runs on a collection it may read.</summary>
    public void CheckQuery(CloudCaller caller, QuerySpec query)
    {
        var (filters, orders, limit) = (query.Filters, query.Orders, query.Limit);
        var allowed = query.Collection switch
        {
            "Users" => (filters is [{ Field: "uNm", Operator: FilterOperator.EqualTo, Value: string }] && orders.Count == 0)
                || (filters.Count == 0 && orders is [{ Descending: true } rank] && RankFields.Contains(rank.Field) && limit is > 0 and <= 50),
            "Bans" => caller.Key is { } key && filters is [{ Field: "Key", Operator: FilterOperator.EqualTo, Value: string wanted }] && wanted == key && orders.Count == 0,
            ReplayList => limit is > 0 and <= 100 && (
                (filters is [{ Field: "playerIDs", Operator: FilterOperator.ArrayContains, Value: string }] && orders is [{ Field: "date", Descending: true }])
                || (filters.Count == 0 && orders is [{ Field: "date" or "play_count", Descending: true }])),
            _ => false,
        };
        if (!allowed)
            throw Refused($"This query of {query.Collection} is not allowed.");
    }

    /// <summary>What <paramref name="caller"/> gets to see of a document: "pin" never, "FBid" and "Apid" of its own only.</summary>
    public IReadOnlyDictionary<string, object?>? Filter(CloudCaller caller, string collection, string id, IReadOnlyDictionary<string, object?>? fields)
    {
        if (fields is null || collection != "Users")
            return fields;
        var own = caller.Key == id;
        if (!fields.ContainsKey("pin") && (own || !(fields.ContainsKey("FBid") || fields.ContainsKey("Apid"))))
            return fields;
        return fields.Where(f => f.Key != "pin" && (own || f.Key is not ("FBid" or "Apid"))).ToDictionary();
    }

    /// <summary>Refused unless <paramref name="caller"/> may make every write of <paramref name="writes"/>, taken together.</summary>
    public void CheckWrites(CloudCaller caller, IReadOnlyList<DocumentWrite> writes)
    {
        if (writes.Count == 0)
            return;
        foreach (var write in writes)
        {
            if (write.Fields is { } fields)
            {
                foreach (var field in StampFields)
                    if (fields.TryGetValue(field, out var stamp) && !ReferenceEquals(stamp, FieldValue.ServerTimestamp))
                        throw Refused($"\"{field}\" is written only as the server's time stamp.");
                if (Platform.Cloud.Remote.CloudWire.EncodedSize(fields) > maxDocumentBytes)
                    throw new ArgumentException($"A document is limited to {maxDocumentBytes} bytes.");
            }
        }
        if (writes.All(w => w.Collection is Replays or ReplayList))
        {
            CheckReplayWrites(caller, writes);
            return;
        }
        foreach (var write in writes)
        {
            switch (write.Collection)
            {
                case "Users":
                    CheckOwnRecord(caller, write);
                    break;
                case "Reports":
                    CheckReport(caller, write);
                    break;
                default:
                    throw Refused($"Documents of {write.Collection} are not written{(writes.Count > 1 ? " in this transaction" : "")}.");
            }
        }
    }

    /// <summary>Refused unless <paramref name="caller"/> may read or listen to the tree at <paramref name="path"/>.</summary>
    public void CheckTreeRead(CloudCaller caller, string path)
    {
        var segments = CloudPaths.SplitTreePath(path);
        if (segments is ["F", var owner, ..] && owner == caller.Key)
            return;
        throw Refused($"The tree at \"{path}\" is not read.");
    }

    /// <summary>Refused unless <paramref name="caller"/> may set the tree at <paramref name="path"/> to <paramref name="value"/>.</summary>
    public void CheckTreeSet(CloudCaller caller, string path, object? value)
    {
        var key = caller.RequireKey();
        switch (CloudPaths.SplitTreePath(path))
        {
            case ["F", var owner, _] when owner == key && value is null or "T":
                return;
            case ["F", var owner] when owner == key && value is null:
                return;
            case ["AI", var type, var handAndSeat] when StatisticTypes.Contains(type) && handAndSeat[^1] is >= '1' and <= '4' && value is long:
                return;
            default:
                throw Refused($"The tree at \"{path}\" is not written so.");
        }
    }

    /// <summary>Refused unless every child of the update may be set (see <see cref="CheckTreeSet"/>).</summary>
    public void CheckTreeUpdate(CloudCaller caller, string path, IReadOnlyDictionary<string, object?> children)
    {
        foreach (var (child, value) in children)
            CheckTreeSet(caller, path.Length == 0 ? child : $"{path}/{child}", value);
    }

    /// <summary>Refused unless the file at <paramref name="path"/> may be read: profile pictures only.</summary>
    public void CheckFileRead(string path)
    {
        if (!path.StartsWith("profiles/", StringComparison.Ordinal) || path.Count(c => c == '/') != 1)
            throw Refused($"The file \"{path}\" is not read.");
    }

    /// <summary>Refused unless <paramref name="caller"/> may store <paramref name="bytes"/> at <paramref name="path"/>:
    /// the own picture, a JPEG of at most <see cref="MaxPictureBytes"/>.</summary>
    public void CheckFileWrite(CloudCaller caller, string path, byte[] bytes)
    {
        if (path != $"profiles/{caller.RequireKey()}.jpg")
            throw Refused("Only the own picture is stored.");
        if (bytes.Length > MaxPictureBytes)
            throw Refused($"A picture is limited to {MaxPictureBytes} bytes.");
        if (bytes is not [0xFF, 0xD8, 0xFF, ..])
            throw Refused("A picture is stored as JPEG.");
    }

    private void CheckOwnRecord(CloudCaller caller, DocumentWrite write)
    {
        if (write.Id != caller.RequireKey())
            throw Refused("Only the own record is written.");
        if (write.Kind == DocumentWriteKind.Delete)
            return;
        if (write.Kind is not (DocumentWriteKind.Merge or DocumentWriteKind.Update))
            throw Refused("The own record is changed by a merge or an update; the account is made by registration.");
        var stored = backend.Documents.Get("Users", write.Id) ?? throw new CloudNotFoundException($"No record {write.Id}.");
        foreach (var (field, value) in write.Fields!)
        {
            if (!OwnerFields.Contains(field))
                throw Refused($"\"{field}\" is written by the server.");
            if (field is "FBid" or "Apid" && value is not (null or "") && !CloudValue.DeepEquals(value, stored.GetValueOrDefault(field)))
                throw Refused($"\"{field}\" is set by the external sign-in only.");
            if (field == "sort" && value is not string { Length: <= 8 })
                throw Refused("\"sort\" is a short text.");
            if (field == "iZoom" && value is not (double or long))
                throw Refused("\"iZoom\" is a number.");
        }
    }

    private void CheckReport(CloudCaller caller, DocumentWrite write)
    {
        var key = caller.RequireKey();
        if (write.Kind != DocumentWriteKind.Create)
            throw Refused("Reports are only created.");
        var fields = write.Fields!;
        if (fields.Keys.Any(f => !ReportFields.Contains(f)) || !fields.ContainsKey("ts"))
            throw Refused("A report holds its own fields and \"ts\", in one write.");
        if (fields.GetValueOrDefault("ReportedID") as string != key)
            throw Refused("\"ReportedID\" is the sender's own key.");
        if (fields.GetValueOrDefault("Details") is string { Length: > 1000 })
            throw Refused("The details are limited to 1000 characters.");
        var dayAgo = CloudTimestamp.FromDateTimeOffset(backend.Now - TimeSpan.FromDays(1));
        var today = backend.Documents.Query(new QuerySpec("Reports", [new QueryFilter("ReportedID", FilterOperator.EqualTo, key)], [], null))
            .Count(r => r.Fields.GetValueOrDefault("ts") is CloudTimestamp ts && ts.CompareTo(dayAgo) > 0);
        if (today >= ReportsPerDay)
            throw Refused($"At most {ReportsPerDay} reports a day.");
    }

    // A replay is created as a pair under one id by one of its players; later only both counts go up by one, together.
    private void CheckReplayWrites(CloudCaller caller, IReadOnlyList<DocumentWrite> writes)
    {
        var key = caller.RequireKey();
        if (writes is not [var first, var second] || first.Id != second.Id || first.Collection == second.Collection)
            throw Refused("A replay and its summary are written together, under one id.");
        if (first.Kind == DocumentWriteKind.Create && second.Kind == DocumentWriteKind.Create)
        {
            foreach (var write in writes)
            {
                var ids = write.Fields!.GetValueOrDefault("playerIDs") as IReadOnlyList<object?>;
                if (ids is null || !ids.Contains(key))
                    throw Refused("A replay is stored by one of its players.");
                if (!ReferenceEquals(write.Fields!.GetValueOrDefault("date"), FieldValue.ServerTimestamp))
                    throw Refused("A replay carries the server's \"date\".");
                if (write.Fields!.GetValueOrDefault("play_count") is not (null or 0L))
                    throw Refused("A new replay has not been played.");
            }
            if (!CloudValue.DeepEquals(first.Fields!["playerIDs"], second.Fields!["playerIDs"]))
                throw Refused("A replay and its summary have the same players.");
            return;
        }
        if (writes.All(w => w.Kind == DocumentWriteKind.Update && w.Fields is { Count: 1 } f && f.GetValueOrDefault("play_count") is FieldIncrement { By: 1 }))
            return;
        throw Refused("A stored replay changes only by one more play of both documents.");
    }

    private static CloudRefusedException Refused(string message) => new(message);
}
