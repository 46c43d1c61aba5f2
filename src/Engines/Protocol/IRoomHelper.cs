using Cardroom.Platform.Net;

namespace Cardroom.Engines.Protocol;

/// <summary>What the seat clients use of one game room's room-variable model.</summary>
public interface IRoomHelper
{
    /// <summary>Seat 2's player name.</summary>
    string p2 { get; }

    /// <summary>Seat 3's player name.</summary>
    string p3 { get; }

    /// <summary>Seat 4's player name.</summary>
    string p4 { get; }

    /// <summary>Seat 2 is a computer seat.</summary>
    bool p2AI { get; }

    /// <summary>Seat 3 is a computer seat.</summary>
    bool p3AI { get; }

    /// <summary>Seat 4 is a computer seat.</summary>
    bool p4AI { get; }

    /// <summary>The room's status.</summary>
    RoomStatus status { get; set; }

    /// <summary>Sends one room-variables request with the variables that the letters of <paramref name="type"/>
    /// choose ("S": the status and the room options), through <paramref name="pakt"/>.</summary>
    void saveData(string type, IGameServerClient? pakt);
}
