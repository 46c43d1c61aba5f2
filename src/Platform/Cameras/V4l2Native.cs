/*
 * Calls libc directly to drive Linux video capture, and supplies the constants, struct sizes and
 * request numbers those calls need. Request wraps ioctl for the cameras, and Code builds the
 * request numbers once, when the type is initialised. Arguments are raw byte blocks that callers
 * fill and read at fixed offsets, so the sizes here and the offsets there must both agree with the
 * kernel's 64-bit layouts.
 */
using System.Runtime.InteropServices;

namespace Cardroom.Platform.Cameras;

/// <summary>The few libc calls and video-capture requests of the Linux video interface that the camera feed makes
/// (64-bit layouts).</summary>
internal static unsafe partial class V4l2Native
{
    public const int O_RDWR = 2;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;
    public const int PROT_READ = 1;
    public const int PROT_WRITE = 2;
    public const int MAP_SHARED = 1;
    public const short POLLIN = 1;
    public const int EINTR = 4;
    public const int EAGAIN = 11;

    public const uint CapVideoCapture = 0x1;
    public const uint CapStreaming = 0x04000000;
    /// <summary>
    /// When this bit is set, the capabilities of the opened node itself are in a second field,
    /// which V4l2Camera then reads instead of the mask for the whole device.
    /// </summary>
    public const uint CapDeviceCaps = 0x80000000;
    public const uint BufTypeVideoCapture = 1;
    public const uint MemoryMmap = 1;
    public const uint FieldAny = 0;

    public static readonly uint Yuyv = FourCc("YUYV");
    public static readonly uint Mjpeg = FourCc("MJPG");

    /// <summary>
    /// Byte sizes of the kernel's structs. Each is also part of its request number, so a wrong size
    /// makes a request the kernel does not recognise, besides a block of the wrong length.
    /// </summary>
    public const int CapabilitySize = 104;
    public const int FormatSize = 208;
    public const int FormatDescriptionSize = 64;
    public const int RequestBuffersSize = 20;
    public const int BufferSize = 88;

    public static readonly ulong QueryCap = Read('V', 0, CapabilitySize);
    public static readonly ulong EnumFormat = ReadWrite('V', 2, FormatDescriptionSize);
    public static readonly ulong SetFormat = ReadWrite('V', 5, FormatSize);
    public static readonly ulong RequestBuffers = ReadWrite('V', 8, RequestBuffersSize);
    public static readonly ulong QueryBuffer = ReadWrite('V', 9, BufferSize);
    public static readonly ulong QueueBuffer = ReadWrite('V', 15, BufferSize);
    public static readonly ulong DequeueBuffer = ReadWrite('V', 17, BufferSize);
    public static readonly ulong StreamOn = Write('V', 18, sizeof(int));
    public static readonly ulong StreamOff = Write('V', 19, sizeof(int));

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    public static partial int Ioctl(int fd, ulong request, void* argument);

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    public static partial nint Mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap", SetLastError = true)]
    public static partial int Munmap(nint address, nuint length);

    /// <summary>
    /// Returns how many entries are ready, 0 on a timeout and -1 on an error.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    public static partial int Poll(PollFd* fds, ulong count, int timeoutMs);

    /// <summary>Runs a request, trying again while a signal interrupts it; false with the error number otherwise.</summary>
    public static bool Request(int fd, ulong request, void* argument, out int error)
    {
        while (true)
        {
            if (Ioctl(fd, request, argument) != -1)
            {
                error = 0;
                return true;
            }
            // Holds ioctl's errno because the import sets SetLastError; it must be read before
            // another such call replaces it.
            error = Marshal.GetLastPInvokeError();
            if (error != EINTR)
                return false;
        }
    }

    /// <summary>
    /// Puts the first character in the lowest byte: "YUYV" gives 0x56595559. The code must have at
    /// least four characters.
    /// </summary>
    public static uint FourCc(string code) => (uint)(code[0] | code[1] << 8 | code[2] << 16 | code[3] << 24);

    /// <summary>The text of a fixed, zero-padded byte field.</summary>
    public static string Text(ReadOnlySpan<byte> field)
    {
        // A field filled to its end has no zero byte, and is then taken whole.
        var end = field.IndexOf((byte)0);
        return System.Text.Encoding.UTF8.GetString(end < 0 ? field : field[..end]).Trim();
    }

    private static ulong Read(char type, int number, int size) => Code(2, type, number, size);

    private static ulong Write(char type, int number, int size) => Code(1, type, number, size);

    private static ulong ReadWrite(char type, int number, int size) => Code(3, type, number, size);

    /// <summary>
    /// Packs direction, size, type and number from the top bits down. QueryCap has direction 2,
    /// size 104, 'V' and 0, which gives 0x80685600.
    /// </summary>
    private static ulong Code(uint direction, char type, int number, int size) =>
        direction << 30 | (uint)size << 16 | (uint)type << 8 | (uint)number;
}
