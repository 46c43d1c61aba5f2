using Cardroom.Cloud.Config;
using Cardroom.Cloud.Documents;
using Cardroom.Cloud.Tree;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Accounts;

/// <summary>
/// Bans and mutes, written only here: an administrator's request is checked against the caller's level in the
/// store and the backend's own configuration ("AdminMode", "AdminEnableChatBlock", "AdminEnableLoginBlock", the
/// longest "AdminBlockDuration"), and never hits an administrator; each ban is deleted once its time is over.
/// </summary>
public sealed class BanService
{
    /// <summary>The collection of bans.</summary>
    public const string Bans = "Bans";

    /// <summary>The legacy tree node of bans, written while the configured "min_server_version" is below 67.</summary>
    public const string LegacyNode = "BN";

    /// <summary>The longest details text of a request.</summary>
    public const int MaxDetailsLength = 500;

    private const long MinutesInADay = 1440;
    private readonly DocumentStore documents;
    private readonly RealtimeTree tree;
    private readonly RemoteConfigFile config;
    private readonly TimeProvider time;

    internal BanService(DocumentStore documents, RealtimeTree tree, RemoteConfigFile config, TimeProvider time)
    {
        this.documents = documents;
        this.tree = tree;
        this.config = config;
        this.time = time;
    }

    /// <summary>Writes the ban that the administrator <paramref name="callerKey"/> asks for; answers its id.</summary>
    /// <exception cref="CloudRefusedException">The caller may not, the switches are off, the length is over the
    /// limit, or the target is an administrator or no player.</exception>
    public string Request(string callerKey, BanRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var values = ReadConfig();
        var isLogin = request.Type == BanRequest.Login;
        if (!isLogin && request.Type != BanRequest.Voice)
            throw new CloudRefusedException($"A ban is of type \"{BanRequest.Login}\" or \"{BanRequest.Voice}\".");
        if (!RemoteConfigValues.Flag(values, "AdminMode", false))
            throw new CloudRefusedException("The administrator tools are off.");
        if (!RemoteConfigValues.Flag(values, isLogin ? "AdminEnableLoginBlock" : "AdminEnableChatBlock", !isLogin))
            throw new CloudRefusedException(isLogin ? "Login bans are off." : "Chat blocks are off.");
        if (AdminLevel(callerKey) < (isLogin ? 2 : 1))
            throw new CloudRefusedException("Not allowed.");
        var target = CloudPaths.IsDocumentId(request.TargetKey) ? documents.Get(AccountService.Users, request.TargetKey) : null;
        if (target?.GetValueOrDefault("nm") is not string targetName)
            throw new CloudRefusedException("No such player.");
        if ((target.GetValueOrDefault("ADM") as long? ?? 0) > 0)
            throw new CloudRefusedException("An administrator is not banned.");
        var days = Math.Truncate(RemoteConfigValues.Number(values, "AdminBlockDuration", 3));
        var maxMinutes = (long)Math.Clamp(days * MinutesInADay * (isLogin ? 1 : 3), 0, long.MaxValue / 2);
        if (request.Minutes < 1 || request.Minutes > maxMinutes)
            throw new CloudRefusedException($"A {request.Type} ban lasts 1 to {maxMinutes} minutes.");
        var details = request.Details ?? "";
        if (details.Length > MaxDetailsLength)
            throw new CloudRefusedException($"The details are limited to {MaxDetailsLength} characters.");

        var message = (isLogin ? "Banned. Please be respectful with language. " : "Chat Blocked: Please be respectful. ") + ". " + details;
        var id = AccountService.NewId();
        documents.Commit([DocumentWrite.Of(Bans, id, DocumentWriteKind.Create, new Dictionary<string, object?>
        {
            ["Key"] = request.TargetKey,
            ["Type"] = request.Type,
            ["Admin"] = callerKey,
            ["PlayerName"] = targetName,
            ["Timer"] = request.Minutes,
            ["Msg"] = message,
            ["ts"] = FieldValue.ServerTimestamp,
        })]);
        if (RemoteConfigValues.Number(values, "min_server_version", 7) < 67)
            tree.Update($"{LegacyNode}/{request.TargetKey}", new Dictionary<string, object?>
            {
                ["Type"] = request.Type,
                ["Admin"] = callerKey,
                ["Timer"] = request.Minutes,
                ["Msg"] = message,
            });
        return id;
    }

    /// <summary>Deletes every ban whose "ts" plus "Timer" minutes has passed on the backend's clock (and the legacy
    /// node of a player left without bans); answers how many went. A ban without a stamp or a length stays.</summary>
    public int ExpireDue()
    {
        var now = CloudTimestamp.FromDateTimeOffset(time.GetUtcNow());
        var bans = documents.Query(QuerySpec.All(Bans));
        var due = bans.Where(b => EndOf(b.Fields) is { } end && end.CompareTo(now) <= 0).ToList();
        if (due.Count == 0)
            return 0;
        documents.Commit(due.Select(b => DocumentWrite.Of(Bans, b.Id, DocumentWriteKind.Delete, null)).ToList());
        var left = bans.Except(due).Select(b => b.Fields.GetValueOrDefault("Key") as string).ToHashSet();
        foreach (var key in due.Select(b => b.Fields.GetValueOrDefault("Key") as string).Distinct())
            if (key is not null && !left.Contains(key) && CloudPaths.IsTreeSegment(key))
                tree.Set($"{LegacyNode}/{key}", null);
        return due.Count;
    }

    private static CloudTimestamp? EndOf(IReadOnlyDictionary<string, object?> ban)
    {
        if (ban.GetValueOrDefault("ts") is not CloudTimestamp start || ban.GetValueOrDefault("Timer") is not long minutes || minutes < 0)
            return null;
        try
        {
            return CloudTimestamp.FromUnixNanoseconds(checked(start.ToUnixNanoseconds() + minutes * 60_000_000_000L));
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    private long AdminLevel(string key) =>
        CloudPaths.IsDocumentId(key) && documents.Get(AccountService.Users, key)?.GetValueOrDefault("ADM") is long level ? level : 0;

    private IReadOnlyDictionary<string, string> ReadConfig()
    {
        try
        {
            return config.Read();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Without a readable configuration the administrator tools stay at their defaults: off.
            return new Dictionary<string, string>();
        }
    }
}
