using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Extensions;

/// <summary>A game room as zone extensions see it: its id and name, its organizer, the name in seat 1, and its
/// players and spectators together in join order.</summary>
public sealed record ZoneRoom(int Id, string Name, int CreatorId, string? FirstSeat, IReadOnlyList<ZoneRoomMember> Members)
{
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

    /// <summary>The room of a summary that carries its members (as a join shows it) and was created by
    /// <paramref name="creatorId"/>.</summary>
    public static ZoneRoom Of(WireRoom summary, int creatorId)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var users = summary.Players.Select(u => (User: u, Spectator: false)).Concat(summary.Spectators.Select(u => (User: u, Spectator: true)))
            .ToDictionary(m => m.User.Id);
        var members = summary.JoinOrder.Where(users.ContainsKey).Select(id => users[id])
            .Select(m => new ZoneRoomMember(m.User.Id, m.User.Name, m.Spectator, Version(m.User))).ToList();
        var firstSeat = summary.Variables.FirstOrDefault(v => v.Name == RoomVariableNames.Seat(1))?.Value as string;
        return new ZoneRoom(summary.Id, summary.Name, creatorId, firstSeat, members);
    }

    private static int Version(WireUser user) => user.Variables.FirstOrDefault(v => v.Name == VersionVariable)?.Value switch
    {
        int number => number,
        string text when int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number) => number,
        _ => 0,
    };
}
