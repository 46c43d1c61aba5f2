using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cardroom.Platform.Voice.Alsa;

/// <summary>The few calls of the system's sound library that voice uses (PCM open, parameters, blocking read and
/// write, recovery), and its error printing turned into our log lines.</summary>
internal static unsafe partial class AlsaNative
{
    private const string Library = "libasound.so.2";

    public const int StreamPlayback = 0;
    public const int StreamCapture = 1;
    public const int FormatS16Le = 2;
    public const int AccessRwInterleaved = 3;

    private static readonly object ErrorGate = new();
    private static Action<string>? errorLog;
    private static bool handlerSet;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_pcm_open(out nint pcm, string name, int stream, int mode);

    [LibraryImport(Library)]
    public static partial int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyUs);

    [LibraryImport(Library)]
    public static partial nint snd_pcm_readi(nint pcm, short* buffer, nuint frames);

    [LibraryImport(Library)]
    public static partial nint snd_pcm_writei(nint pcm, short* buffer, nuint frames);

    [LibraryImport(Library)]
    public static partial int snd_pcm_recover(nint pcm, int error, int silent);

    [LibraryImport(Library)]
    public static partial int snd_pcm_drop(nint pcm);

    [LibraryImport(Library)]
    public static partial int snd_pcm_close(nint pcm);

    [LibraryImport(Library)]
    private static partial nint snd_strerror(int error);

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(nint handler);

    /// <summary>The library's text for an error number.</summary>
    public static string ErrorText(int error) => Marshal.PtrToStringUTF8(snd_strerror(error)) ?? $"error {error}";

    /// <summary>Sends the library's error printing (to standard error by default) to <paramref name="log"/>.</summary>
    public static void RouteErrors(Action<string> log)
    {
        lock (ErrorGate)
        {
            errorLog = log;
            if (handlerSet)
                return;
            snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&OnError);
            handlerSet = true;
        }
    }

    // The library's handler is variadic; its fixed arguments arrive as in a plain call, and the format text (without
    // its arguments) says enough for a log line.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(byte* file, int line, byte* function, int error, byte* format)
    {
        try
        {
            var text = $"ALSA: {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)?.TrimEnd()}"
                + (error != 0 ? $" ({ErrorText(error)})" : "");
            errorLog?.Invoke(text);
        }
        catch
        {
            // Nothing may escape into the native caller.
        }
    }
}
