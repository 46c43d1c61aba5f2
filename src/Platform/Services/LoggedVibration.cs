using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Services;

/// <summary>The desktop's vibration: the desktop cannot vibrate, so it only logs, the first time as an ordinary
/// line and after that as a detail line.</summary>
public sealed class LoggedVibration : IVibration
{
    private readonly LogStream log;
    private bool said;

    /// <summary>Creates a vibration that logs to <paramref name="log"/>.</summary>
    public LoggedVibration(LogStream log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    /// <inheritdoc />
    public void Vibrate()
    {
        log.Write(said ? LogType.Debug : LogType.Log, "vibration: (none on the desktop)");
        said = true;
    }
}
