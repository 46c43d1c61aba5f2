using Cardroom.Platform.Net;

namespace Cardroom.Server.Grains;

/// <summary>
/// Variables and rooms cross grain calls in their wire form, so the server has one codec for them and every
/// frame is written once, by the grain that sends it.
/// </summary>
internal static class GrainWire
{
    public static byte[] Pack(IReadOnlyList<WireVariable> variables) =>
        WireFormat.WriteUtf8(new WireMessage("v") { Variables = variables });

    public static IReadOnlyList<WireVariable> UnpackVariables(byte[] packed) =>
        WireFormat.Read(packed, WireLimits.Outbound).Variables;

    public static byte[] Pack(IReadOnlyList<WireRoom> rooms) =>
        WireFormat.WriteUtf8(new WireMessage("r") { Rooms = rooms });

    public static IReadOnlyList<WireRoom> UnpackRooms(byte[] packed) =>
        WireFormat.Read(packed, WireLimits.Outbound).Rooms;

    /// <summary>Sends one frame to each session, one call per gateway.</summary>
    public static void Send(IEnumerable<SessionRef> sessions, byte[] frame)
    {
        foreach (var group in sessions.GroupBy(s => s.Gateway))
            _ = group.Key.Deliver(group.Select(s => s.ConnectionId).ToArray(), frame);
    }

    public static void Send(IEnumerable<SessionRef> sessions, WireMessage message) => Send(sessions, WireFormat.WriteUtf8(message));

    public static void Send(SessionRef session, WireMessage message) => Send([session], message);
}
