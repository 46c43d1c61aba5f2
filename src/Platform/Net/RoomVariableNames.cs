namespace Cardroom.Platform.Net;

/// <summary>The room variables of a game room, spelled once for the room model, the server's writer rules and the tables.</summary>
public static class RoomVariableNames
{
    public const string RoomName = "roomName";
    public const string Organizer = "organizer";
    public const string Status = "status";
    public const string EnableVoice = "enableVoice";
    public const string EnableSpectateCards = "enableSpectateCards";
    public const string EnableDealerFirst = "enableDealerFirst";
    public const string EnablePrivateRoom = "enablePrivateRoom";

    /// <summary>The prefix of a spectator's mute variable; the spectator's name follows.</summary>
    public const string MuteSpectatorPrefix = "mutespectator_";

    /// <summary>The seat name of a computer player.</summary>
    public const string ComputerName = "Computer";

    /// <summary>The seat name variable of seat 1 to 4: "p1" to "p4".</summary>
    public static string Seat(int seat) => "p" + seat;

    /// <summary>The rank text of a seat: "p1Rank".</summary>
    public static string SeatRank(int seat) => Seat(seat) + "Rank";

    /// <summary>The computer flag of a seat: "p2AI".</summary>
    public static string SeatComputer(int seat) => Seat(seat) + "AI";

    /// <summary>The ready flag of a seat: "p1Ready".</summary>
    public static string SeatReady(int seat) => Seat(seat) + "Ready";

    /// <summary>The seat (1 to 4) whose four variables include <paramref name="name"/>, with whether it is the
    /// seat's name variable; 0 when it is no seat variable.</summary>
    public static (int Seat, bool IsName) SeatOf(string name)
    {
        if (name.Length < 2 || name[0] != 'p' || name[1] is < '1' or > '4')
            return (0, false);
        var seat = name[1] - '0';
        var rest = name.AsSpan(2);
        return rest switch
        {
            "" => (seat, true),
            "Rank" or "AI" or "Ready" => (seat, false),
            _ => (0, false),
        };
    }
}
