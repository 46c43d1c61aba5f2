namespace Cardroom.Bench.Fuzz;

/// <summary>A private temporary folder for one worker, emptied before each input and deleted at the end.</summary>
public sealed class FuzzFolder : IDisposable
{
    /// <summary>Creates the folder.</summary>
    public FuzzFolder(string name) => Path = Directory.CreateTempSubdirectory($"cardroom-fuzz-{name}-").FullName;

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string Of(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Removes everything in the folder.</summary>
    public void Empty()
    {
        foreach (var entry in new DirectoryInfo(Path).EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo folder && folder.LinkTarget is null)
                folder.Delete(recursive: true);
            else
                entry.Delete();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
