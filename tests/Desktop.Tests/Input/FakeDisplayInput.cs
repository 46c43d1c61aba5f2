using System.Runtime.InteropServices;

namespace Cardroom.Desktop.Tests.Input;

/// <summary>A test's own connection to an X display: it reads pixels off the screen and sends the mouse's events
/// through the display's test extension, as a person's hand would.</summary>
internal sealed partial class FakeDisplayInput : IDisposable
{
    private const int AllPlanes = -1;
    private const int ZPixmap = 2;
    private readonly nint display;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

    private FakeDisplayInput(nint display) => this.display = display;

    /// <summary>Connects to <paramref name="name"/>, trying until <paramref name="timeout"/> passes (the server may be starting); null when it never answers.</summary>
    public static FakeDisplayInput? Connect(string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        do
        {
            var display = XOpenDisplay(name);
            if (display != 0)
                return new FakeDisplayInput(display);
            Thread.Sleep(200);
        }
        while (DateTime.UtcNow < until);
        return null;
    }

    /// <summary>The colour of the screen's pixel at <paramref name="x"/>, <paramref name="y"/> (from the top left).</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, AllPlanes, ZPixmap);
        if (image == 0)
            return default;
        var pixel = (ulong)XGetPixel(image, 0, 0);
        XDestroyImage(image);
        return ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
    }

    /// <summary>Waits until the pixel at <paramref name="x"/>, <paramref name="y"/> passes <paramref name="test"/>; false after <paramref name="timeout"/>.</summary>
    public bool WaitFor(int x, int y, Func<(byte R, byte G, byte B), bool> test, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!test(Pixel(x, y)))
        {
            if (DateTime.UtcNow > until)
                return false;
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>Moves the pointer to <paramref name="x"/>, <paramref name="y"/>.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, 0, x, y, 0);
        XFlush(display);
    }

    /// <summary>Presses and releases the left button at once, both in one message to the display.</summary>
    public void QuickClick()
    {
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);
}
