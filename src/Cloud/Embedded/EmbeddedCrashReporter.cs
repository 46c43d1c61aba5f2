using Cardroom.Cloud.Sinks;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Cloud.Embedded;

/// <summary>Crash reports written to the backend's crash sink. With uncaught exceptions reported as fatal, it also
/// hears what escapes the host's main-thread work and the process.</summary>
internal sealed class EmbeddedCrashReporter : ICrashReporter, IDisposable
{
    private readonly JsonLinesSink sink;
    private readonly HostContext host;
    private readonly TimeProvider time;
    private Action<Exception>? previousHandler;
    private bool hooked;

    public EmbeddedCrashReporter(JsonLinesSink sink, HostContext host, TimeProvider time)
    {
        this.sink = sink;
        this.host = host;
        this.time = time;
    }

    public bool IsEnabled { get; private set; }

    private LogStream Log => host.Log;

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

    public void Report(Exception exception, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsEnabled)
            return;
        try
        {
            sink.Append(new Dictionary<string, object?>
            {
                ["time"] = time.GetUtcNow().ToString("O"),
                ["fatal"] = fatal,
                ["type"] = exception.GetType().FullName,
                ["message"] = exception.Message,
                ["stack"] = exception.ToString(),
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Crash reporting: report not written: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!hooked)
            return;
        hooked = false;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessUnhandled;
        host.Scheduler.UnhandledException = previousHandler;
    }

    private void OnProcessUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e)
            Report(e, fatal: true);
    }
}
