using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>
/// The latency badge of one seat box: hidden while the seat's ping is good and fresh; otherwise shown, with its
/// orange layer from the high-latency threshold and its red one from the bad-latency threshold or a stale ping.
/// </summary>
public sealed class ConnectionStatus : Component
{
    /// <summary>The badge object, and its two colour layers below it.</summary>
    public const string Badge = "connStatus", Orange = "orange", Red = "red";

    /// <summary>Shows or hides the badge for <paramref name="playerName"/>'s ping <paramref name="ping"/> (ms) of age <paramref name="pingAge"/> (s).</summary>
    public void setLatency(string? playerName, int pingAge, int ping)
    {
        var ui = Utilities.inst;
        var config = ConfigMgr.instance;
        if (string.IsNullOrEmpty(playerName) || ((double)ping < config.goodLatency && (double)pingAge < config.pingAgingTrigger))
        {
            ui?.showObj(GameObject, Badge, false);
            return;
        }
        ui?.showObj(GameObject, Badge, true);
        ui?.showObj(GameObject, Orange, ping >= config.highLatency);
        ui?.showObj(GameObject, Red, ping >= config.badLatency || pingAge >= config.pingAgingTrigger);
    }
}
