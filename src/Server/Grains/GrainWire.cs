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
}
