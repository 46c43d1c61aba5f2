using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Extensions;

/// <summary>A game room as zone extensions see it: its id and name, its organizer, the name in seat 1, and its
/// players and spectators together in join order.</summary>
public sealed record ZoneRoom(int Id, string Name, int CreatorId, string? FirstSeat, IReadOnlyList<ZoneRoomMember> Members)
{
    /// <summary>After a restart, the seat holders the room still awaits (in seat order): its players, not in it yet.</summary>
    public IReadOnlyList<string> AwaitedSeatHolders { get; init; } = [];

    /// <summary>The user variable that carries a user's app version.</summary>
    public const string VersionVariable = "ver";

    /// <summary>Whether its game has started (the organizer renamed it).</summary>
    public bool IsStarted => RoomNames.IsStarted(Name);

    /// <summary>The member <paramref name="userId"/>, or null.</summary>
    public ZoneRoomMember? Member(int userId)
    {
        foreach (var member in Members)
            if (member.UserId == userId)
                return member;
        return null;
    }

    /// <summary>The room of <paramref name="rules"/>, with each member's app version read from its user as the room
    /// keeps it (<paramref name="user"/>; null when the room has none).</summary>
    public static ZoneRoom Of(RoomRules rules, Func<RoomMember, WireUser?> user)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(user);
        var members = rules.Members.Select(m => new ZoneRoomMember(m.UserId, m.Name, m.IsSpectator, user(m) is { } u ? Version(u) : 0)).ToList();
        return new ZoneRoom(rules.Settings.Id, rules.Name, rules.Settings.CreatorId, rules.Variable(RoomVariableNames.Seat(1))?.Value as string, members)
        {
            AwaitedSeatHolders = rules.AwaitedSeatHolders.ToList(),
        };
    }

    private static int Version(WireUser user) => user.Variables.FirstOrDefault(v => v.Name == VersionVariable)?.Value switch
    {
        int number => number,
        string text when int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number) => number,
        _ => 0,
    };
}
