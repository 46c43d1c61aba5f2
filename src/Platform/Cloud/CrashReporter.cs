using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// Crash reporting over some sink: once enabled it records reports, and with uncaught exceptions reported as fatal
/// it also hears what escapes the host's main-thread work and the process. Disposing unhooks it.
/// </summary>
public abstract class CrashReporter : ICrashReporter, IDisposable
{
    private readonly HostContext host;
    private readonly TimeProvider time;
    private Action<Exception>? previousHandler;
    private bool hooked;

    /// <summary>A reporter on <paramref name="host"/>, its records stamped by <paramref name="time"/>.</summary>
    protected CrashReporter(HostContext host, TimeProvider time)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.time = time ?? throw new ArgumentNullException(nameof(time));
    }

    /// <inheritdoc />
    public bool IsEnabled { get; private set; }

    /// <summary>The host whose log takes the reporter's own troubles.</summary>
    protected HostContext Host => host;

    /// <inheritdoc />
    public void Enable(bool reportUncaughtAsFatal)
    {
        IsEnabled = true;
        if (!reportUncaughtAsFatal || hooked)
            return;
        hooked = true;
        previousHandler = host.Scheduler.UnhandledException;
        host.Scheduler.UnhandledException = e =>
        {
            previousHandler?.Invoke(e);
            Report(e, fatal: true);
        };
        AppDomain.CurrentDomain.UnhandledException += OnProcessUnhandled;
    }

    /// <inheritdoc />
    public void Report(Exception exception, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsEnabled)
            return;
        Record(new Dictionary<string, object?>
        {
            ["time"] = time.GetUtcNow().ToString("O"),
            ["fatal"] = fatal,
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.ToString(),
        });
    }

    /// <summary>Unhooks the reporter from the host and the process.</summary>
    public void Dispose()
    {
        if (!hooked)
            return;
        hooked = false;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessUnhandled;
        host.Scheduler.UnhandledException = previousHandler;
        GC.SuppressFinalize(this);
    }

    /// <summary>Keeps one report: "time", "fatal", "type", "message" and "stack". Never throws.</summary>
    protected abstract void Record(IReadOnlyDictionary<string, object?> report);

    private void OnProcessUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e)
            Report(e, fatal: true);
    }
}
