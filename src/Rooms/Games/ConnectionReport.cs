using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The connection report "CONN" of a room: each seat's last relayed ping and when it came; its reply names, for the
/// seats that relayed, the ping and its age in whole seconds, and always the seat the game waits on ("w") and the
/// lowest seat whose player is away ("d"), 0 for none.
/// </summary>
internal sealed class ConnectionReport
{
    /// <summary>The request and reply command.</summary>
    public const string Command = "CONN";

    private static readonly string[] PingKeys = ["", "p1", "p2", "p3", "p4"];
    private static readonly string[] AgeKeys = ["", "p1Age", "p2Age", "p3Age", "p4Age"];
    private readonly int[] pings = new int[5];
    private readonly double?[] heard = new double?[5];

    /// <summary>The key of seat <paramref name="seat"/>'s ping.</summary>
    public static string PingKey(int seat) => PingKeys[seat];

    /// <summary>Seat <paramref name="seat"/> relayed <paramref name="ping"/> ms at <paramref name="now"/>.</summary>
    public void Relay(int seat, int ping, double now)
    {
        pings[seat] = ping;
        heard[seat] = now;
    }

    /// <summary>The reply at <paramref name="now"/>.</summary>
    public PaktObject Reply(double now, int waitingOn, int disconnected)
    {
        var reply = new PaktObject();
        for (var seat = 1; seat <= 4; seat++)
        {
            if (heard[seat] is not { } at)
                continue;
            reply.PutInt(PingKeys[seat], pings[seat]).PutInt(AgeKeys[seat], (int)Math.Floor((now - at) / 1000));
        }
        return reply.PutInt("w", waitingOn).PutInt("d", disconnected);
    }
}
