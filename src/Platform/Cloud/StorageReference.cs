namespace Cardroom.Platform.Cloud;

/// <summary>A place in the cloud file storage: a folder ("profiles") or a file in it ("profiles/KEY.jpg").</summary>
public sealed class StorageReference
{
    /// <summary>The reference to <paramref name="path"/> in <paramref name="storage"/>.</summary>
    public StorageReference(IFileStorage storage, string path)
    {
        Storage = storage ?? throw new ArgumentNullException(nameof(storage));
        Path = path ?? throw new ArgumentNullException(nameof(path));
    }

    /// <summary>The storage it lies in.</summary>
    public IFileStorage Storage { get; }

    /// <summary>Its path in the storage.</summary>
    public string Path { get; }

    /// <summary>The file or folder <paramref name="name"/> inside this folder; the name is one path part.</summary>
    public StorageReference Child(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/') || name is "." or "..")
            throw new ArgumentException($"Not one part of a path: '{name}'.", nameof(name));
        return new StorageReference(Storage, Path.Length == 0 ? name : Path + "/" + name);
    }

    /// <summary>The file's bytes; fails when there is none or it is larger than <paramref name="maxBytes"/>.</summary>
    public Task<byte[]> GetBytesAsync(long maxBytes) => Storage.GetBytesAsync(Path, maxBytes);

    /// <summary>Stores <paramref name="bytes"/> as this file, replacing an earlier one.</summary>
    public Task PutBytesAsync(byte[] bytes) => Storage.PutBytesAsync(Path, bytes);

    /// <inheritdoc />
    public override string ToString() => Path;
}
