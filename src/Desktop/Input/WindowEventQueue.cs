using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cardroom.Desktop.Native;
using Raylib_cs;

namespace Cardroom.Desktop.Input;

/// <summary>
/// Every press and release of the mouse's left button and every wheel step, as the windowing layer reports them.
/// The window library polls the mouse once a frame and keeps only the button's latest state, so a click that went
/// down and up between two polls (a quick click on a slow frame, a tap on a touchpad) never showed. The windowing
/// layer calls a function for each transition; this queue puts itself in front of the library's own function (and
/// calls it, so the library still works as before) and keeps the transitions until the frame takes them.
/// It also hears when the window's contents were lost (uncovered on a desktop that keeps no copy of it), which the
/// library does not report, so that an unchanged frame is drawn again then.
/// Without the windowing layer's functions (another build of the window library) <see cref="IsInstalled"/> stays
/// false and the input falls back to the polled state.
/// </summary>
internal static unsafe class WindowEventQueue
{
    private const int LeftButton = 0;
    private const int ShiftBit = 0x1;
    private const int ControlBit = 0x2;
    private const string SetButtonFunction = "glfwSetMouseButtonCallback";
    private const string SetScrollFunction = "glfwSetScrollCallback";
    private const string SetRefreshFunction = "glfwSetWindowRefreshCallback";
    private static readonly List<PointerTransition> Transitions = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> libraryButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> libraryScroll;
    private static delegate* unmanaged[Cdecl]<nint, void> libraryRefresh;
    private static float wheel;
    private static bool exposed;

    /// <summary>Whether the queue receives the window's transitions.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the queue in front of the open window's mouse functions; false with <paramref name="why"/> when it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (IsInstalled)
            return true;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "the window has no handle";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.InitWindow), out var exported))
        {
            why = "the window library is not loaded";
            return false;
        }
        if (LibrarySymbols.Find(nameof(Raylib.InitWindow), exported, [SetButtonFunction, SetScrollFunction, SetRefreshFunction], out why) is not { } functions)
            return false;
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)functions[SetButtonFunction];
        var setScroll = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)functions[SetScrollFunction];
        var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)functions[SetRefreshFunction];
        libraryButton = setButton(window, &OnButton);
        libraryScroll = setScroll(window, &OnScroll);
        libraryRefresh = setRefresh(window, &OnRefresh);
        IsInstalled = true;
        return true;
    }

    /// <summary>Moves the transitions since the last call into <paramref name="into"/> (oldest first) and returns the wheel steps.</summary>
    public static float Drain(List<PointerTransition> into)
    {
        into.AddRange(Transitions);
        Transitions.Clear();
        var steps = wheel;
        wheel = 0;
        return steps;
    }

    /// <summary>Whether the window's contents were lost since the last call.</summary>
    public static bool TakeExposed()
    {
        var was = exposed;
        exposed = false;
        return was;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        exposed = true;
        if (libraryRefresh != null)
            libraryRefresh(window);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Nothing may be thrown back into native code.
        try
        {
            if (button == LeftButton && action is 0 or 1)
                Transitions.Add(new PointerTransition(action == 1, Raylib.GetMousePosition(), (mods & ShiftBit) != 0, (mods & ControlBit) != 0));
        }
        catch (Exception)
        {
        }
        if (libraryButton != null)
            libraryButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        wheel += (float)y;
        if (libraryScroll != null)
            libraryScroll(window, x, y);
    }
}
