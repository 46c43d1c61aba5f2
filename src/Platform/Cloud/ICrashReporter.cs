namespace Cardroom.Platform.Cloud;

/// <summary>Crash reporting: once enabled, reports exceptions to the backend's crash sink.</summary>
public interface ICrashReporter
{
    /// <summary>Whether reporting is on.</summary>
    bool IsEnabled { get; }

    /// <summary>Turns reporting on; with <paramref name="reportUncaughtAsFatal"/>, exceptions nobody caught are reported as fatal.</summary>
    void Enable(bool reportUncaughtAsFatal);

    /// <summary>Reports <paramref name="exception"/> when reporting is on.</summary>
    void Report(Exception exception, bool fatal);
}
