namespace Cardroom.Platform.Storage;

/// <summary>Creates the app's folders so that only their owner may enter them; folders that exist keep their modes.</summary>
public static class PrivateFolder
{
    /// <summary>Creates <paramref name="path"/> and its missing parents; the ones made here are open to their owner only.</summary>
    public static void Create(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot serve as a folder the app writes in, or null when it can: the folder is
    /// created when missing and a probe file is written and deleted, so a read-only disk or folder, a file where the
    /// folder should be, and a folder the program may not write are all found before anything else is opened.
    /// </summary>
    public static string? WhyUnusable(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        for (var at = full; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
                return at == full ? "it is a file, not a folder" : $"{at} is a file, not a folder";
            if (Directory.Exists(at))
                break;
        }
        var probe = Path.Combine(full, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Create(full);
            using (new FileStream(probe, AtomicFile.OwnerOnly(FileMode.CreateNew, FileAccess.Write)))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "the program may not write there (permission denied)";
        }
        catch (IOException e) when (IsReadOnlyFileSystem(e))
        {
            return "it is on a read-only disk";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    // EROFS is 30 on Linux; .NET reports it as an IOException whose HResult carries the errno.
    private static bool IsReadOnlyFileSystem(IOException e) =>
        OperatingSystem.IsLinux() && (e.HResult & 0xFFFF) == 30 ||
        e.Message.Contains("read-only file system", StringComparison.OrdinalIgnoreCase);
}
