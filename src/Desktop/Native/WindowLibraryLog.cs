using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cardroom.Platform.Logging;
using Raylib_cs;

namespace Cardroom.Desktop.Native;

/// <summary>
/// Sends the window library's messages to the program's log instead of the console: its start-up report and its
/// warnings (a missing sound device, a display feature it works around) are detail lines, its errors warnings.
/// The renderer's name, which the library reports while the window opens, is kept for <see cref="Renderer"/>.
/// </summary>
internal static unsafe partial class WindowLibraryLog
{
    private const int BufferSize = 1024;
    private const string RendererPrefix = "Renderer:";
    private static LogStream? target;

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int FormatArguments(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    /// <summary>The graphics renderer the window library reported, or "" before the window opened.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>Sends the library's messages of <paramref name="level"/> and above to <paramref name="log"/>.</summary>
    public static void SendTo(LogStream log, TraceLogLevel level)
    {
        target = log;
        Raylib.SetTraceLogLevel(level);
        if (OperatingSystem.IsLinux())
            Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>From now on only messages of <paramref name="level"/> and above.</summary>
    public static void Keep(TraceLogLevel level) => Raylib.SetTraceLogLevel(level);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            var buffer = stackalloc byte[BufferSize];
            var length = FormatArguments(buffer, BufferSize, format, arguments);
            var text = length <= 0 ? "" : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, BufferSize - 1));
            Record((TraceLogLevel)level, text);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code.
        }
    }

    /// <summary>Logs one message of the library at the program's level for it.</summary>
    internal static void Record(TraceLogLevel level, string text)
    {
        // Reported as "    > Renderer: NAME" among the device's details.
        var detail = text.TrimStart(' ', '>');
        if (detail.StartsWith(RendererPrefix, StringComparison.Ordinal))
            Renderer = detail[RendererPrefix.Length..].Trim();
        switch (level)
        {
            case TraceLogLevel.Fatal:
                // The library ends the process after this message: what it and the system said is the explanation.
                StandardErrorCapture.Release();
                Console.Error.WriteLine($"cardroom: window: {text}");
                break;
            case TraceLogLevel.Error:
                target?.Warning($"window: {text}");
                break;
            default:
                target?.Debug($"window: {text}");
                break;
        }
    }
}
