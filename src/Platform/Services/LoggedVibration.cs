using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Services;

/// <summary>The desktop's vibration: the desktop cannot vibrate, so it only logs.</summary>
public sealed class LoggedVibration : IVibration
{
    private readonly LogStream log;

    /// <summary>Creates a vibration that logs to <paramref name="log"/>.</summary>
    public LoggedVibration(LogStream log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    /// <inheritdoc />
    public void Vibrate() => log.Log("vibration: (none on the desktop)");
}
