namespace Cardroom.Platform.Storage;

/// <summary>The app's private file folder for caches and downloads. Names are single file names, never paths.</summary>
public sealed class AppFileFolder
{
    /// <summary>Opens (and creates when missing) the folder at <paramref name="path"/>.</summary>
    public AppFileFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        PrivateFolder.Create(Path);
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>The full path of the file <paramref name="fileName"/> inside the folder.</summary>
    /// <exception cref="ArgumentException">The name is empty, or would leave the folder.</exception>
    public string PathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"Not a plain file name: {fileName}", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>Whether the file exists.</summary>
    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    public byte[]? ReadAllBytes(string fileName)
    {
        var path = PathOf(fileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Writes the file through a temporary file and a rename, so a reader never sees half of it.</summary>
    public void WriteAllBytes(string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.Write(PathOf(fileName), bytes);
    }

    /// <summary>Deletes the file when it exists.</summary>
    public void Delete(string fileName)
    {
        var path = PathOf(fileName);
        if (File.Exists(path))
            File.Delete(path);
    }
}
