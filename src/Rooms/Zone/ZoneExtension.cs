using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Protocol;

namespace Cardroom.Rooms.Zone;

/// <summary>
/// The zone extension of every zone, on the real server and the fake one alike. "PMSG" relays a private text to the
/// user it names, always from the user who sent the request, whatever its "from" says; "PKIK" removes a user for a
/// kicker with the right to (<see cref="KickRights"/>); "GDTL" answers "gmrt" with a room's users and spectators in
/// join order. It keeps its own view of the zone's game rooms from what its host reports, so every answer is its own.
/// </summary>
public sealed class ZoneExtension : IZoneExtension
{
    /// <summary>The request that relays a private text: "from", "to", "msg".</summary>
    public const string PrivateText = "PMSG";

    /// <summary>The request that removes a user: "player", "message".</summary>
    public const string KickPlayer = "PKIK";

    /// <summary>The request for a room's users: "gameID".</summary>
    public const string RoomDetail = "GDTL";

    /// <summary>The answer to <see cref="RoomDetail"/>: "roomID", "usList", "spList".</summary>
    public const string RoomDetailResponse = "gmrt";

    /// <summary>The longest text <see cref="PrivateText"/> relays.</summary>
    public const int MaxTextLength = 256;

    /// <summary>How texts that travel as direct messages between users of one room begin; never relayed.</summary>
    public const string DirectPrefix = "ZZZ_";

    /// <summary>How an invitation begins; it is followed by ":" and the id of a room its sender is in.</summary>
    public const string InvitePrefix = "*|*Invite";

    /// <summary>How long a removed user has to read the kicker's message before the connection ends.</summary>
    public const double KickDelayMs = 1_000;

    // One text a second; a burst of room details, since a lobby asks for every listed room at once.
    private static readonly Func<double, RateLimiter> TextLimit = now => new RateLimiter(burst: 1, perSecond: 1, now);
    private static readonly Func<double, RateLimiter> DetailLimit = now => new RateLimiter(burst: 60, perSecond: 10, now);

    private readonly IZoneExtensionHost host;
    private readonly TimerGroup timers;
    private readonly KickRights rights = new();
    private readonly Dictionary<int, RoomDetailCache> details = new();
    private readonly Dictionary<int, RateLimiter> textLimits = new();
    private readonly Dictionary<int, RateLimiter> detailLimits = new();
    private readonly HashSet<int> leaving = new();

    /// <summary>Creates the extension of the zone of <paramref name="host"/>.</summary>
    public ZoneExtension(IZoneExtensionHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        timers = new TimerGroup(host.Host.Scheduler);
    }

    /// <summary>Makes the extension of every zone.</summary>
    public static ZoneExtensionFactory Factory() => host => new ZoneExtension(host);

    private double Now => host.Host.Clock.CurrentTime;

    /// <inheritdoc />
    public void Request(ZoneUser sender, string command, PaktObject parameters)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(parameters);
        switch (command)
        {
            case PrivateText:
                Relay(sender, parameters);
                break;
            case KickPlayer:
                Kick(sender, parameters);
                break;
            case RoomDetail:
                Detail(sender, parameters);
                break;
            default:
                Warn($"\"{command}\" from {sender.Name} is no request of the zone");
                break;
        }
    }

    /// <inheritdoc />
    public void RoomChanged(ZoneRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        rights.RoomChanged(room, Now);
        if (details.TryGetValue(room.Id, out var cached))
            cached.Update(room);
        else
            details[room.Id] = new RoomDetailCache(room);
    }

    /// <inheritdoc />
    public void RoomRemoved(int roomId)
    {
        rights.RoomRemoved(roomId);
        details.Remove(roomId);
    }

    /// <inheritdoc />
    public void UserLeft(int userId)
    {
        textLimits.Remove(userId);
        detailLimits.Remove(userId);
    }

    private void Relay(ZoneUser sender, PaktObject parameters)
    {
        if (!Limit(textLimits, sender.UserId, TextLimit))
        {
            Warn($"a text of {sender.Name} came within a second of the last");
            return;
        }
        if (!parameters.TryGetText("to", out var to) || host.FindUser(to) is not { } recipient)
            return;
        if (!parameters.TryGetText("msg", out var text) || text.Length is 0 or > MaxTextLength)
        {
            Warn($"a text of {sender.Name} is empty or longer than {MaxTextLength} characters");
            return;
        }
        if (text.StartsWith(DirectPrefix, StringComparison.Ordinal))
        {
            Warn($"a direct message of {sender.Name} came through the zone");
            return;
        }
        if (text.StartsWith(InvitePrefix, StringComparison.Ordinal) && !rights.IsMember(InvitedRoom(text), sender.UserId))
        {
            Warn($"{sender.Name} invited to a room he is not in");
            return;
        }
        host.SendPrivateMessage(sender, recipient.UserId, text);
    }

    private void Kick(ZoneUser kicker, PaktObject parameters)
    {
        if (!parameters.TryGetText("player", out var name) || host.FindUser(name) is not { } target || leaving.Contains(target.UserId))
            return;
        if (rights.RoomsToLeave(kicker, target, Now) is not { } rooms)
        {
            Warn($"{kicker.Name} may not remove {target.Name}");
            return;
        }
        var message = parameters.TryGetText("message", out var text) ? text : "";
        var userId = target.UserId;
        // The wait starts before the message leaves: the second is counted from no later than its sending.
        leaving.Add(userId);
        timers.After(KickDelayMs, () =>
        {
            leaving.Remove(userId);
            host.Kick(userId, message);
        });
        foreach (var roomId in rooms)
            host.Block(roomId, userId);
        host.SendModeratorMessage(userId, message);
        host.Host.Log.Log($"Zone: {kicker.Name} removes {target.Name}");
    }

    private void Detail(ZoneUser sender, PaktObject parameters)
    {
        if (!parameters.TryGetInt("gameID", out var roomId))
        {
            Warn($"a room detail request of {sender.Name} names no room");
            return;
        }
        if (!Limit(detailLimits, sender.UserId, DetailLimit))
            return;
        host.Send(sender.UserId, RoomDetailResponse, details.TryGetValue(roomId, out var cached) ? cached.Answer : RoomDetailCache.Empty(roomId));
    }

    private bool Limit(Dictionary<int, RateLimiter> limits, int userId, Func<double, RateLimiter> create)
    {
        if (!limits.TryGetValue(userId, out var limiter))
            limits[userId] = limiter = create(Now);
        return limiter.TryTake(Now);
    }

    // "*|*Invite:" + a room id; anything else names no room.
    private static int InvitedRoom(string text)
    {
        var rest = text.AsSpan(InvitePrefix.Length);
        return rest.Length > 1 && rest[0] == ':' && int.TryParse(rest[1..], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : -1;
    }

    private void Warn(string text) => host.Host.Log.Warning("Zone: " + text);
}
