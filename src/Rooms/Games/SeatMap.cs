using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Games;

/// <summary>
/// Who holds each seat of the room's game. Until the creator's "bgM" the room says: the seat holders fixed at its
/// start, before that its seat variables, and a quick-start room that names no seats gives them to its first four
/// players in join order. At "bgM" the map is fixed for the game: each seat a player's name, or a computer where the
/// room seats one and the server allows computer seats.
/// </summary>
internal sealed class SeatMap(RoomRules room)
{
    private string?[] names = new string?[5];
    private bool[] computers = new bool[5];

    /// <summary>Whether the game's seats are fixed.</summary>
    public bool IsFixed { get; private set; }

    /// <summary>The name at seat <paramref name="seat"/> (a computer seat's "Computer 2"), or null for an empty seat.</summary>
    public string? Holder(int seat) => IsFixed ? names[seat] : RoomComputer(seat) ? ComputerSeatName(seat) : RoomHolder(seat);

    /// <summary>Whether the server plays seat <paramref name="seat"/>.</summary>
    public bool IsComputer(int seat) => IsFixed ? computers[seat] : RoomComputer(seat);

    /// <summary>The seat <paramref name="member"/> plays, or 0 (a spectator, a player without a seat).</summary>
    public int SeatOf(RoomMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (member.IsSpectator)
            return 0;
        for (var seat = 1; seat <= 4; seat++)
            if (!IsComputer(seat) && Holder(seat) == member.Name)
                return seat;
        return 0;
    }

    /// <summary>The seat whose player is named <paramref name="name"/>, or 0.</summary>
    public int SeatNamed(string? name)
    {
        for (var seat = 1; seat <= 4; seat++)
            if (name is { Length: > 0 } && !IsComputer(seat) && Holder(seat) == name)
                return seat;
        return 0;
    }

    /// <summary>Whether seat <paramref name="seat"/> is a player's whose player is not in the room.</summary>
    public bool IsAway(int seat) =>
        !IsComputer(seat) && Holder(seat) is { Length: > 0 } name && !room.Players.Any(p => p.Name == name);

    /// <summary>Fixes the seats as the room has them now, when <paramref name="creator"/> holds seat 1 and no seat is
    /// empty; returns whether it did.</summary>
    public bool TryFix(string creator)
    {
        var fixedNames = new string?[5];
        var fixedComputers = new bool[5];
        for (var seat = 1; seat <= 4; seat++)
        {
            fixedComputers[seat] = RoomComputer(seat);
            fixedNames[seat] = fixedComputers[seat] ? ComputerSeatName(seat) : RoomHolder(seat);
            if (string.IsNullOrEmpty(fixedNames[seat]))
                return false;
        }
        if (fixedComputers[1] || fixedNames[1] != creator)
            return false;
        names = fixedNames;
        computers = fixedComputers;
        IsFixed = true;
        return true;
    }

    /// <summary>Fixes the seats as a journal kept them (index 1 to 4).</summary>
    public void Restore(IReadOnlyList<string> fixedNames, IReadOnlyList<bool> fixedComputers)
    {
        for (var seat = 1; seat <= 4; seat++)
        {
            names[seat] = fixedNames[seat];
            computers[seat] = fixedComputers[seat];
        }
        IsFixed = true;
    }

    /// <summary>The name the room's creator gives a computer seat.</summary>
    private static string ComputerSeatName(int seat) => "Computer " + seat;

    private string? RoomHolder(int seat)
    {
        if (room.IsStarted)
            return room.SeatHolder(seat);
        if (SeatVariable(seat) is { Length: > 0 } name)
            return name == ComputerName ? null : name;
        if (Enumerable.Range(1, 4).Any(s => SeatVariable(s) is { Length: > 0 }))
            return null;
        return room.Players.Skip(seat - 1).FirstOrDefault()?.Name;
    }

    private bool RoomComputer(int seat) =>
        room.ComputerSeats && seat > 1 && SeatVariable(seat) == ComputerName && room.Variable(SeatComputer(seat))?.Value is true;

    private string? SeatVariable(int seat) => room.Variable(Seat(seat))?.Value as string;
}
