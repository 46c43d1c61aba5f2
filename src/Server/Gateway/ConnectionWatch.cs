using Cardroom.Platform.Net;

namespace Cardroom.Server.Gateway;

/// <summary>
/// Watches one connection's traffic on the server's clock: a connection that sent nothing for 30 seconds is
/// dead, and one that sent only pings for 30 minutes is idle.
/// </summary>
public sealed class ConnectionWatch
{
    /// <summary>Silence after which a connection is dead.</summary>
    public const double DeadAfterMs = 30_000;

    /// <summary>Time with nothing but pings after which a connection is idle.</summary>
    public const double IdleAfterMs = 30 * 60_000;

    private double lastHeard;
    private double lastActive;

    /// <summary>Starts watching at <paramref name="now"/>.</summary>
    public ConnectionWatch(double now)
    {
        lastHeard = lastActive = now;
    }

    /// <summary>When the last frame arrived.</summary>
    public double LastHeard => lastHeard;

    /// <summary>Notes a frame at <paramref name="now"/>; a ping keeps the connection alive but not active.</summary>
    public void Heard(double now, bool isPing)
    {
        lastHeard = Math.Max(lastHeard, now);
        if (!isPing)
            lastActive = Math.Max(lastActive, now);
    }

    /// <summary>The reason to close the connection at <paramref name="now"/>, or null to keep it.</summary>
    public string? Check(double now) =>
        now - lastHeard >= DeadAfterMs ? WireNames.Reason.Unknown
        : now - lastActive >= IdleAfterMs ? WireNames.Reason.Idle
        : null;
}
