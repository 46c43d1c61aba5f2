using System.Runtime.InteropServices;
using System.Text;

namespace Cardroom.Desktop.Native;

/// <summary>
/// Holds what native libraries write straight to the process's standard error while one call runs (the sound
/// system's device search prints some thirty lines when there is no sound card), so that it can go to the log as
/// detail lines instead. Linux only; elsewhere, or when the descriptors cannot be moved, nothing is held.
/// </summary>
internal static partial class StandardErrorCapture
{
    private const int StandardError = 2;
    private const int MaxKeptBytes = 64 * 1024;
    private static int savedError = -1;
    private static int holder = -1;

    [LibraryImport("libc.so.6", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc.so.6", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int descriptor, int into);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int descriptor);

    [LibraryImport("libc.so.6", EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MemfdCreate(string name, uint flags);

    [LibraryImport("libc.so.6", EntryPoint = "lseek")]
    private static partial long Seek(int descriptor, long offset, int whence);

    [LibraryImport("libc.so.6", EntryPoint = "read")]
    private static unsafe partial nint Read(int descriptor, byte* buffer, nuint count);

    /// <summary>Runs <paramref name="call"/> with standard error held, and returns the lines it wrote there.</summary>
    public static IReadOnlyList<string> Around(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var held = Begin();
        try
        {
            call();
        }
        finally
        {
            if (held)
                Console.Error.Flush();
        }
        return held ? End() : [];
    }

    /// <summary>Puts standard error back at once and writes what was held to it: the process is about to end, and
    /// what the libraries said is the explanation.</summary>
    public static void Release()
    {
        var text = End();
        if (text.Count > 0)
            Console.Error.WriteLine(string.Join('\n', text));
    }

    private static bool Begin()
    {
        if (!OperatingSystem.IsLinux() || holder >= 0)
            return false;
        try
        {
            Console.Error.Flush();
            var memory = MemfdCreate("cardroom-stderr", 0);
            if (memory < 0)
                return false;
            var saved = Dup(StandardError);
            if (saved < 0 || Dup2(memory, StandardError) < 0)
            {
                if (saved >= 0)
                    Close(saved);
                Close(memory);
                return false;
            }
            (savedError, holder) = (saved, memory);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static unsafe IReadOnlyList<string> End()
    {
        if (holder < 0)
            return [];
        Dup2(savedError, StandardError);
        Close(savedError);
        var bytes = new byte[MaxKeptBytes];
        var length = 0;
        Seek(holder, 0, 0);
        fixed (byte* buffer = bytes)
        {
            for (nint n; length < bytes.Length && (n = Read(holder, buffer + length, (nuint)(bytes.Length - length))) > 0;)
                length += (int)n;
        }
        Close(holder);
        (savedError, holder) = (-1, -1);
        return Encoding.UTF8.GetString(bytes, 0, length).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
