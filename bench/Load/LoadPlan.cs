namespace Cardroom.Bench.Load;

/// <summary>Who is who in a load run: player i is named "Load" and its number; room r seats players 4r to 4r+3;
/// the players after the rooms' sit in the lobbies. Rooms and lobby players go to the three games 60/25/15 %.</summary>
internal static class LoadPlan
{
    /// <summary>The registry name of player <paramref name="i"/> (from 0).</summary>
    public static string Name(int i) => $"Load{i + 1:D5}";

    /// <summary>The game group of room <paramref name="room"/> ("default" is Dorvel).</summary>
    public static string Group(int room) => (room % 20) switch { < 12 => "default", < 17 => "vusk", _ => "gral" };

    /// <summary>The zone of the lobby player <paramref name="i"/> (counted from the first lobby player).</summary>
    public static string LobbyZone(int i) => (i % 20) switch { < 12 => "Dorvel", < 17 => "Vusk", _ => "Gral" };

    /// <summary>The four players of room <paramref name="room"/>.</summary>
    public static string[] Seats(int room) => Enumerable.Range(room * 4, 4).Select(Name).ToArray();
}
