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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    // The ways an X server lets a program draw on the graphics card itself; one without any draws in software.
    private static readonly string[] DirectRenderingExtensions = ["DRI3", "DRI2", "NV-GLX"];

    /// <summary>A connection to the display, or null with <paramref name="reason"/> when there is none; on other
    /// systems than Linux, a connection that holds nothing.</summary>
    public static Connection? Open(out string reason)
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

    /// <summary>An open connection to the display.</summary>
    public sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        /// <summary>Whether the display offers drawing on the graphics card: an X server with one of the direct
        /// rendering extensions, or any other display (the guess is only made for X). Without it, or when the
        /// graphics library is told to draw in software, the window is drawn by the processor.</summary>
        public bool OffersHardwareDrawing
        {
            get
            {
                if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true" or "yes"
                    || Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swrast")
                    return false;
                if (display == IntPtr.Zero)
                    return true;
                return DirectRenderingExtensions.Any(name => XQueryExtension(display, name, out _, out _, out _));
            }
        }

        public void Dispose()
        {
            if (display == IntPtr.Zero)
                return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
