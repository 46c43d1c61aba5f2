using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Protocol;

/// <summary>A room as the wire shows it, and what zone users hear when that changes.</summary>
public static class RoomSummary
{
    /// <summary>The room of <paramref name="rules"/> with all its variables; with <paramref name="user"/> (a member's
    /// user as the room keeps it) also its players and spectators in join order, as a join shows it.</summary>
    public static WireRoom Of(RoomRules rules, Func<RoomMember, WireUser>? user = null) => Listing(rules) with
    {
        Variables = rules.Settings.IsGame ? rules.Variables.Select(v => v.ToWire()).ToList() : [],
        Players = user is null ? [] : rules.Players.Select(user).ToList(),
        Spectators = user is null ? [] : rules.Spectators.Select(user).ToList(),
        JoinOrder = user is null ? [] : rules.Members.Select(m => m.UserId).ToList(),
    };

    /// <summary>The room of <paramref name="rules"/> as the zone keeps it in its list: what the lobby reads of a room
    /// it is not in (name, game, counts, limits and the "status" variable), nothing of its members.</summary>
    public static WireRoom Listing(RoomRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var settings = rules.Settings;
        return new WireRoom
        {
            Id = settings.Id,
            Name = rules.Name,
            GroupId = settings.GroupId,
            IsGame = settings.IsGame,
            MaxUsers = settings.IsGame ? settings.MaxUsers : 0,
            MaxSpectators = settings.MaxSpectators,
            UserCount = rules.ShownPlayerCount,
            SpectatorCount = rules.SpectatorCount,
            Variables = settings.IsGame && rules.Variable(RoomVariableNames.Status) is { } status ? [status.ToWire()] : [],
        };
    }

    /// <summary>What the zone's users hear of a room going from <paramref name="before"/> to <paramref name="now"/>:
    /// a new name, new counts, a new "status" (without a variable event).</summary>
    public static IEnumerable<WireMessage> ZoneEvents(WireRoom before, WireRoom now)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(now);
        if (before.Name != now.Name)
            yield return ServerEvents.RoomNameChanged(now.Id, now.Name);
        if (before.UserCount != now.UserCount || before.SpectatorCount != now.SpectatorCount)
            yield return ServerEvents.UserCountChanged(now.Id, now.UserCount, now.SpectatorCount);
        if (Status(before) != Status(now) && Status(now) is { } status)
            yield return ServerEvents.RoomStatus(now.Id, status);
    }

    private static int? Status(WireRoom room) =>
        room.Variables.FirstOrDefault(v => v.Name == RoomVariableNames.Status)?.Value as int?;
}
