using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.App.Multiplayer;

/// <summary>
/// The local model of one game room's room variables: one member per variable, a reader that merges an update into
/// the model, a writer that sends a chosen group of variables in one request, and seat lookups. The room screen makes
/// one per room visit and hands the same object to the table when the game starts, so both read the same model.
/// Nothing here redraws: a writer changes the model, saves, and every client (the writer too) acts on the update that
/// follows.
/// </summary>
public sealed class RoomHelper : IRoomHelper
{
    /// <summary>The room's name when its organizer set it up.</summary>
    public string? roomName { get; set; }

    /// <summary>The organizer's registry name.</summary>
    public string? organizer { get; set; }

    /// <summary>Seat 1's player name; empty is a free seat, null a seat the room never named.</summary>
    public string? p1 { get; set; }

    /// <summary>Seat 2's player name; empty is a free seat, null a seat the room never named.</summary>
    public string? p2 { get; set; }

    /// <summary>Seat 3's player name; empty is a free seat, null a seat the room never named.</summary>
    public string? p3 { get; set; }

    /// <summary>Seat 4's player name; empty is a free seat, null a seat the room never named.</summary>
    public string? p4 { get; set; }

    /// <summary>The rank text shown in seat 1.</summary>
    public string? p1Rank { get; set; }

    /// <summary>The rank text shown in seat 2.</summary>
    public string? p2Rank { get; set; }

    /// <summary>The rank text shown in seat 3.</summary>
    public string? p3Rank { get; set; }

    /// <summary>The rank text shown in seat 4.</summary>
    public string? p4Rank { get; set; }

    /// <summary>The room's status.</summary>
    public RoomStatus status { get; set; } = RoomStatus.Lobby;

    /// <summary>Seat 2 is a computer player.</summary>
    public bool p2AI { get; set; }

    /// <summary>Seat 3 is a computer player.</summary>
    public bool p3AI { get; set; }

    /// <summary>Seat 4 is a computer player.</summary>
    public bool p4AI { get; set; }

    /// <summary>Seat 1's ready flag.</summary>
    public bool p1Ready { get; set; }

    /// <summary>Seat 2's ready flag.</summary>
    public bool p2Ready { get; set; }

    /// <summary>Seat 3's ready flag.</summary>
    public bool p3Ready { get; set; }

    /// <summary>Seat 4's ready flag.</summary>
    public bool p4Ready { get; set; }

    /// <summary>Voice chat is on at the table.</summary>
    public bool enableVoice { get; set; } = true;

    /// <summary>Spectators may see the cards.</summary>
    public bool enableSpectateCards { get; set; } = true;

    /// <summary>The first game's dealer-first option.</summary>
    public bool enableDealerFirst { get; set; }

    /// <summary>The room becomes a private game when started.</summary>
    public bool enablePrivateRoom { get; set; }

    /// <summary>A model for a room this client organizes.</summary>
    public RoomHelper(string organizerName, string roomName)
    {
        organizer = organizerName;
        this.roomName = roomName;
    }

    /// <summary>A model read from a room this client enters.</summary>
    public RoomHelper(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        loadData(room, null);
    }

    // The seat-less interface reads a seat the room never named as a free one.
    string IRoomHelper.p2 => p2 ?? "";
    string IRoomHelper.p3 => p3 ?? "";
    string IRoomHelper.p4 => p4 ?? "";

    /// <summary>
    /// Merges the variables of <paramref name="room"/> into the model: without <paramref name="changedVars"/> every
    /// variable the room holds; with it only the named ones, where a named variable the room no longer holds empties a
    /// text (a removed seat is a free seat) and leaves a flag or the status as it was. A value of the wrong kind is
    /// not taken.
    /// </summary>
    public void loadData(Room room, IReadOnlyList<string>? changedVars)
    {
        ArgumentNullException.ThrowIfNull(room);
        var vars = room.Variables;
        roomName = ReadText(vars, changedVars, RoomName, roomName);
        organizer = ReadText(vars, changedVars, Organizer, organizer);
        p1 = ReadText(vars, changedVars, Seat(1), p1);
        p2 = ReadText(vars, changedVars, Seat(2), p2);
        p3 = ReadText(vars, changedVars, Seat(3), p3);
        p4 = ReadText(vars, changedVars, Seat(4), p4);
        p1Rank = ReadText(vars, changedVars, SeatRank(1), p1Rank);
        p2Rank = ReadText(vars, changedVars, SeatRank(2), p2Rank);
        p3Rank = ReadText(vars, changedVars, SeatRank(3), p3Rank);
        p4Rank = ReadText(vars, changedVars, SeatRank(4), p4Rank);
        p2AI = ReadBool(vars, changedVars, SeatComputer(2), p2AI);
        p3AI = ReadBool(vars, changedVars, SeatComputer(3), p3AI);
        p4AI = ReadBool(vars, changedVars, SeatComputer(4), p4AI);
        p1Ready = ReadBool(vars, changedVars, SeatReady(1), p1Ready);
        p2Ready = ReadBool(vars, changedVars, SeatReady(2), p2Ready);
        p3Ready = ReadBool(vars, changedVars, SeatReady(3), p3Ready);
        p4Ready = ReadBool(vars, changedVars, SeatReady(4), p4Ready);
        if (Taken(vars, changedVars, Status) && vars.GetInt(Status) is { } s)
            status = (RoomStatus)s;
        enableVoice = ReadBool(vars, changedVars, EnableVoice, enableVoice);
        enableSpectateCards = ReadBool(vars, changedVars, EnableSpectateCards, enableSpectateCards);
        enableDealerFirst = ReadBool(vars, changedVars, EnableDealerFirst, enableDealerFirst);
        enablePrivateRoom = ReadBool(vars, changedVars, EnablePrivateRoom, enablePrivateRoom);
    }

    private static bool Listed(IReadOnlyList<string>? changedVars, string name) => changedVars is null || changedVars.Contains(name);

    private static bool Taken(ServerVariables vars, IReadOnlyList<string>? changedVars, string name) =>
        Listed(changedVars, name) && vars.Contains(name);

    private static string? ReadText(ServerVariables vars, IReadOnlyList<string>? changedVars, string name, string? current)
    {
        if (!Listed(changedVars, name))
            return current;
        if (!vars.Contains(name))
            return changedVars is null ? current : "";
        return vars.GetText(name) ?? current;
    }

    private static bool ReadBool(ServerVariables vars, IReadOnlyList<string>? changedVars, string name, bool current) =>
        Taken(vars, changedVars, name) && vars.GetBool(name) is { } value ? value : current;

    /// <summary>
    /// Sends one room-variables request to the room this client joined last with the groups the letters of
    /// <paramref name="type"/> choose, in the order H, S, 1 to 4 whatever the letters' order: "H" the room's name and
    /// organizer, "S" the status and the four options, a seat number that seat's four variables.
    /// </summary>
    public void saveData(string type, IGameServerClient? pakt)
    {
        ArgumentNullException.ThrowIfNull(type);
        var list = new List<WireVariable>();
        if (type.Contains('H'))
        {
            list.Add(new WireVariable(RoomName, roomName ?? ""));
            list.Add(new WireVariable(Organizer, organizer ?? ""));
        }
        if (type.Contains('S'))
        {
            list.Add(new WireVariable(Status, (int)status));
            list.Add(new WireVariable(EnableVoice, enableVoice));
            list.Add(new WireVariable(EnableSpectateCards, enableSpectateCards));
            list.Add(new WireVariable(EnableDealerFirst, enableDealerFirst));
            list.Add(new WireVariable(EnablePrivateRoom, enablePrivateRoom, isPrivate: false));
        }
        if (type.Contains('1'))
        {
            list.Add(new WireVariable(SeatReady(1), p1Ready));
            list.Add(new WireVariable(SeatRank(1), p1Rank ?? ""));
            list.Add(new WireVariable(Seat(1), p1 ?? ""));
            // Seat 1 is the organizer's and never a computer.
            list.Add(new WireVariable(SeatComputer(1), false));
        }
        for (var seat = 2; seat <= 4; seat++)
        {
            if (!type.Contains((char)('0' + seat)))
                continue;
            list.Add(new WireVariable(Seat(seat), SeatName(seat) ?? ""));
            list.Add(new WireVariable(SeatComputer(seat), IsComputer(seat)));
            list.Add(new WireVariable(SeatReady(seat), IsReady(seat)));
            list.Add(new WireVariable(SeatRank(seat), Rank(seat) ?? ""));
        }
        pakt?.SetRoomVariables(list);
    }

    /// <summary>
    /// Changes seat <paramref name="index"/> in the model only: a given name or rank replaces the seat's, null keeps
    /// it; the ready flag is set, and the computer flag on seats 2 to 4 (seat 1 has none). Any other seat changes nothing.
    /// </summary>
    public void updateData(int index, string? name, string? rank, bool isAI, bool isReady)
    {
        switch (index)
        {
            case 1:
                p1 = name ?? p1; p1Rank = rank ?? p1Rank; p1Ready = isReady;
                break;
            case 2:
                p2 = name ?? p2; p2Rank = rank ?? p2Rank; p2Ready = isReady; p2AI = isAI;
                break;
            case 3:
                p3 = name ?? p3; p3Rank = rank ?? p3Rank; p3Ready = isReady; p3AI = isAI;
                break;
            case 4:
                p4 = name ?? p4; p4Rank = rank ?? p4Rank; p4Ready = isReady; p4AI = isAI;
                break;
        }
    }

    /// <summary>The first seat (1 to 4) whose name is exactly <paramref name="name"/>; -1 when none.</summary>
    public int getPlayerIndex(string? name)
    {
        for (var seat = 1; seat <= 4; seat++)
            if (name is not null && SeatName(seat) == name)
                return seat;
        return -1;
    }

    /// <summary>The first seat (1 to 4) that is free (its name absent or empty); -1 when all four are taken.</summary>
    public int getNextOpenPosition(string? name)
    {
        for (var seat = 1; seat <= 4; seat++)
            if (string.IsNullOrEmpty(SeatName(seat)))
                return seat;
        return -1;
    }

    /// <summary>The first seat (1 to 4) the room never named (an empty name does not count); -1 otherwise.</summary>
    public int getNullIndex()
    {
        for (var seat = 1; seat <= 4; seat++)
            if (SeatName(seat) is null)
                return seat;
        return -1;
    }

    /// <summary>
    /// The seat a returning player takes: the seat that holds <paramref name="name"/>, else the first free seat; -1
    /// when neither. Once a game runs its seats stay reserved for their players, so the first free seat alone would
    /// put a returning player at no seat or at another's.
    /// </summary>
    public int getRejoinIndex(string? name)
    {
        var own = getPlayerIndex(name);
        return own > 0 ? own : getNextOpenPosition(name);
    }

    /// <summary>The name in seat <paramref name="seat"/> (1 to 4); null for a seat never named or another number.</summary>
    public string? SeatName(int seat) => seat switch { 1 => p1, 2 => p2, 3 => p3, 4 => p4, _ => null };

    /// <summary>The rank text of seat <paramref name="seat"/> (1 to 4); null for a seat never named or another number.</summary>
    public string? Rank(int seat) => seat switch { 1 => p1Rank, 2 => p2Rank, 3 => p3Rank, 4 => p4Rank, _ => null };

    /// <summary>Whether seat <paramref name="seat"/> is a computer player; seat 1 never is.</summary>
    public bool IsComputer(int seat) => seat switch { 2 => p2AI, 3 => p3AI, 4 => p4AI, _ => false };

    /// <summary>The ready flag of seat <paramref name="seat"/> (1 to 4).</summary>
    public bool IsReady(int seat) => seat switch { 1 => p1Ready, 2 => p2Ready, 3 => p3Ready, 4 => p4Ready, _ => false };
}
