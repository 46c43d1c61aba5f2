using Cardroom.Platform.Net;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;

namespace Cardroom.Server.Grains;

/// <summary>
/// What a room tells its zone: the room as the zone's list shows it and as the zone's extension sees it, and
/// nothing else. A room sends one only when something in it changed, numbered in its own stream, so the zone keeps
/// the newest one even when two one-way calls arrive out of order.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomReport
{
    [Id(0)] public required int Id { get; init; }
    [Id(1)] public required string Name { get; init; }
    [Id(2)] public string GroupId { get; init; } = "";
    [Id(3)] public bool IsGame { get; init; }
    [Id(4)] public int MaxUsers { get; init; }
    [Id(5)] public int MaxSpectators { get; init; }
    [Id(6)] public int UserCount { get; init; }
    [Id(7)] public int SpectatorCount { get; init; }

    /// <summary>The room's "status" (the room takes only whole numbers for it), or null.</summary>
    [Id(8)] public int? Status { get; init; }

    [Id(9)] public int CreatorId { get; init; }

    /// <summary>The name in seat 1, or null.</summary>
    [Id(10)] public string? FirstSeat { get; init; }

    /// <summary>Players and spectators in join order.</summary>
    [Id(11)] public ReportedMember[] Members { get; init; } = [];

    /// <summary>The seat holders a restored room still awaits.</summary>
    [Id(12)] public string[] AwaitedSeatHolders { get; init; } = [];

    /// <summary>The reporting activation's stream.</summary>
    [Id(13)] public Guid Stream { get; init; }

    /// <summary>The report's number in its stream, from 0.</summary>
    [Id(14)] public long Number { get; init; }

    /// <summary>The report of the room of <paramref name="rules"/>, reading each member's user as the room keeps it.</summary>
    public static RoomReport Of(RoomRules rules, Func<RoomMember, WireUser?> user, Guid stream, long number)
    {
        var listing = RoomSummary.Listing(rules);
        var view = ZoneRoom.Of(rules, user);
        return new RoomReport
        {
            Id = listing.Id, Name = listing.Name, GroupId = listing.GroupId, IsGame = listing.IsGame, MaxUsers = listing.MaxUsers,
            MaxSpectators = listing.MaxSpectators, UserCount = listing.UserCount, SpectatorCount = listing.SpectatorCount,
            Status = listing.Variables.Count > 0 ? listing.Variables[0].Value as int? : null,
            CreatorId = view.CreatorId, FirstSeat = view.FirstSeat,
            Members = view.Members.Select(m => new ReportedMember(m.UserId, m.Name, m.IsSpectator, m.Version)).ToArray(),
            AwaitedSeatHolders = view.AwaitedSeatHolders.ToArray(), Stream = stream, Number = number,
        };
    }

    /// <summary>The room as the zone's list shows it.</summary>
    public WireRoom Listing() => new()
    {
        Id = Id, Name = Name, GroupId = GroupId, IsGame = IsGame, MaxUsers = MaxUsers, MaxSpectators = MaxSpectators,
        UserCount = UserCount, SpectatorCount = SpectatorCount,
        Variables = Status is { } status ? [new WireVariable(RoomVariableNames.Status, status)] : [],
    };

    /// <summary>The room as the zone's extension sees it.</summary>
    public ZoneRoom View() => new(Id, Name, CreatorId, FirstSeat, Members.Select(m => new ZoneRoomMember(m.UserId, m.Name, m.IsSpectator, m.Version)).ToList())
    {
        AwaitedSeatHolders = AwaitedSeatHolders,
    };

    /// <summary>Whether <paramref name="other"/> tells the zone the same, whatever its stream and number.</summary>
    public bool SameAs(RoomReport? other) => other is not null
        && this with { Members = other.Members, AwaitedSeatHolders = other.AwaitedSeatHolders, Stream = other.Stream, Number = other.Number } == other
        && Members.AsSpan().SequenceEqual(other.Members) && AwaitedSeatHolders.AsSpan().SequenceEqual(other.AwaitedSeatHolders);
}
