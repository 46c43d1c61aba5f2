using System.Runtime.InteropServices;

namespace Cardroom.Desktop;

/// <summary>
/// Checks for an X display before the window library is asked for one, because it ends the process when there is
/// none. The probe's connection is handed back open, to be closed once the window has its own.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>A connection to the display, or null with <paramref name="reason"/> when there is none; on other
    /// systems than Linux, a connection that holds nothing.</summary>
    public static IDisposable? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return new Connection(IntPtr.Zero);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display: DISPLAY is not set";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot open display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
                return null;
            }
            return new Connection(display);
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is not installed";
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero)
                return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
