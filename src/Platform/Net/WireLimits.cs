namespace Cardroom.Platform.Net;

/// <summary>What one frame may hold when it is read. The server reads clients' frames with <see cref="Inbound"/>.</summary>
public sealed record WireLimits(int MaxFrameBytes, int MaxKeys, int MaxTextLength)
{
    /// <summary>Frames a client sends: 64 KiB, 200 keys, texts of 4,096 characters.</summary>
    public static WireLimits Inbound { get; } = new(64 * 1024, 200, 4096);

    /// <summary>Frames the server sends (a zone's room list, a crowded lobby): 16 MiB, no key or text limit.</summary>
    public static WireLimits Outbound { get; } = new(16 * 1024 * 1024, int.MaxValue, int.MaxValue);
}
